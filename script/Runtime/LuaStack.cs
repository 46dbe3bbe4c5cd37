using System.Runtime.CompilerServices;
using static Vexa.Script.LuaApi;

namespace Vexa.Script;

/// <summary>
/// Direct access to the Lua 5.1 stack of a call (the state's top and base, 16-byte values, userdata headers),
/// for the few operations every bound call makes. The layout is checked against the C API once, on a scratch
/// state; when anything differs, every operation goes through the API instead.
/// </summary>
public static unsafe class LuaStack
{
    const int TopOffset = 16;
    const int BaseOffset = 24;
    const int ValueSize = 16;
    const int TagOffset = 8;
    const int UdataLengthOffset = 32;
    const int UdataSize = 40;
    const ulong HandleMagic = 0x56584f424a454354UL;
    const int HandleSize = 16;

    /// <summary>Whether the direct path is in use (the layout matched).</summary>
    public static readonly bool Direct = Verify();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetTop(IntPtr L)
    {
        if (!Direct)
            return lua_gettop(L);
        byte* top = *(byte**)((byte*)L + TopOffset);
        byte* bottom = *(byte**)((byte*)L + BaseOffset);
        return (int)((top - bottom) / ValueSize);
    }

    /// <summary>The number at the positive index <paramref name="idx"/>; false when it is none (or the path is off).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryGetNumber(IntPtr L, int idx, out double value)
    {
        if (Direct && idx > 0)
        {
            byte* top = *(byte**)((byte*)L + TopOffset);
            byte* o = *(byte**)((byte*)L + BaseOffset) + (idx - 1) * ValueSize;
            if (o < top && *(int*)(o + TagOffset) == LUA_TNUMBER)
            {
                value = *(double*)o;
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>Pushes a number; the caller is a function called by Lua (which has room for 20 values) or checked the stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value)
    {
        if (!Direct)
        {
            lua_pushnumber(L, value);
            return;
        }
        byte** slot = (byte**)((byte*)L + TopOffset);
        byte* top = *slot;
        *(double*)top = value;
        *(int*)(top + TagOffset) = LUA_TNUMBER;
        *slot = top + ValueSize;
    }

    /// <summary>
    /// The object-table handle of the host-object userdata at <paramref name="idx"/> in the low half and the
    /// generation of its slot in the high half, or -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long HandleAt(IntPtr L, int idx)
    {
        if (!Direct || idx <= 0)
            return vx_tohandlegen(L, idx);
        byte* top = *(byte**)((byte*)L + TopOffset);
        byte* o = *(byte**)((byte*)L + BaseOffset) + (idx - 1) * ValueSize;
        if (o >= top || *(int*)(o + TagOffset) != LUA_TUSERDATA)
            return -1;
        byte* u = *(byte**)o;
        if (*(nuint*)(u + UdataLengthOffset) != HandleSize)
            return -1;
        byte* data = u + UdataSize;
        if (*(ulong*)data != HandleMagic)
            return -1;
        return *(long*)(data + 8);
    }

    static bool Verify()
    {
        if (IntPtr.Size != 8)
            return false;
        IntPtr L = luaL_newstate();
        if (L == IntPtr.Zero)
            return false;
        try
        {
            lua_pushnumber(L, 12.5);
            lua_pushboolean(L, 1);
            vx_newhandle(L, 77, 5);
            lua_newuserdata(L, 3);
            byte* top = *(byte**)((byte*)L + TopOffset);
            byte* bottom = *(byte**)((byte*)L + BaseOffset);
            if ((top - bottom) / ValueSize != lua_gettop(L) || lua_gettop(L) != 4)
                return false;
            if (*(int*)(bottom + TagOffset) != LUA_TNUMBER || *(double*)bottom != 12.5)
                return false;
            if (*(int*)(bottom + ValueSize + TagOffset) != LUA_TBOOLEAN)
                return false;
            for (int i = 2; i <= 3; i++)
            {
                byte* o = bottom + i * ValueSize;
                byte* u = *(byte**)o;
                if (*(int*)(o + TagOffset) != LUA_TUSERDATA || (IntPtr)(u + UdataSize) != lua_touserdata(L, i + 1)
                    || *(nuint*)(u + UdataLengthOffset) != lua_objlen(L, i + 1))
                    return false;
            }
            byte* data = *(byte**)(bottom + 2 * ValueSize) + UdataSize;
            if (*(ulong*)data != HandleMagic || *(long*)(data + 8) != (5L << 32 | 77) || vx_tohandlegen(L, 3) != (5L << 32 | 77))
                return false;
            // A direct push must read back through the API.
            byte** slot = (byte**)((byte*)L + TopOffset);
            *(double*)*slot = 9.25;
            *(int*)(*slot + TagOffset) = LUA_TNUMBER;
            *slot += ValueSize;
            return lua_gettop(L) == 5 && lua_type(L, 5) == LUA_TNUMBER && lua_tonumber(L, 5) == 9.25;
        }
        finally
        {
            lua_close(L);
        }
    }
}
