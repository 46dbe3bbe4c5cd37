/*
 * Converts values between C# and Lua in both directions for a state. PushAny picks the Lua form
 * from the runtime type of a boxed value, and PushValue is its generic front, which takes common
 * types directly and hands the rest to PushAny. In the other direction ToAny picks the C# form
 * from the Lua type, and ToValue reads common types itself before it falls back on ToAny. Pushers
 * added through RegisterValuePusher extend PushAny, and so PushValue too. The metatable references
 * are filled by CacheValueMetatables, which needs the Lua tables at those paths to exist already.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Keyed by exact runtime type: a pusher registered for a base class or interface is not found
    /// for a derived type.
    /// </summary>
    readonly Dictionary<Type, Action<LuaState, IntPtr, object>> valuePushers = new();

    /// <summary>Registry reference of the metatable given to pushed 2-vectors (0 before <see cref="Start"/>).</summary>
    public int Vector2Meta { get; private set; }

    public int Vector3Meta { get; private set; }

    public int Vector4Meta { get; private set; }

    public int QuaternionMeta { get; private set; }

    public int ColorMeta { get; private set; }

    /// <summary>
    /// The references hold the tables themselves: if a script later assigns another table to
    /// Vexa.Vector3, the cached one stays in use, while fields added to the same table are seen.
    /// </summary>
    void CacheValueMetatables()
    {
        Vector2Meta = RefPath("Vexa.Vector2");
        Vector3Meta = RefPath("Vexa.Vector3");
        Vector4Meta = RefPath("Vexa.Vector4");
        QuaternionMeta = RefPath("Vexa.Quaternion");
        ColorMeta = RefPath("Vexa.Color");
    }

    /// <summary>
    /// Returns 0 when the path holds no table. luaL_ref does not hand out 0 for a table, so 0 can
    /// stand for "none".
    /// </summary>
    int RefPath(string path)
    {
        PushPath(L, path);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            // Both exits leave the stack as it was: here the non-table is popped by hand, below
            // luaL_ref pops the table it stores.
            lua_pop(L, 1);
            return 0;
        }
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>How a value type of another assembly (a colour, say) is pushed by <see cref="PushAny"/> (written by the generator).</summary>
    public void RegisterValuePusher(Type type, Action<LuaState, IntPtr, object> push)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(push);
        // Registering a type again replaces its earlier pusher.
        valuePushers[type] = push;
    }

    /// <summary>Pushes any host value: numbers, texts, booleans, byte arrays as strings, vectors as tables, references, host objects.</summary>
    public void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                return;
            case string s:
                PushString(L, s);
                return;
            case double d:
                lua_pushnumber(L, d);
                return;
            case float f:
                lua_pushnumber(L, f);
                return;
            case int i:
                lua_pushnumber(L, i);
                return;
            // Lua 5.1 numbers are doubles, so integers beyond 2^53 may lose their low digits:
            // 9007199254740993 arrives as 9007199254740992. The same holds for ulong.
            case long l:
                lua_pushnumber(L, l);
                return;
            case uint u:
                lua_pushnumber(L, u);
                return;
            case ulong ul:
                lua_pushnumber(L, ul);
                return;
            case short sh:
                lua_pushnumber(L, sh);
                return;
            case ushort us:
                lua_pushnumber(L, us);
                return;
            case byte by:
                lua_pushnumber(L, by);
                return;
            case sbyte sb:
                lua_pushnumber(L, sb);
                return;
            case char c:
                PushChar(L, c);
                return;
            // A boxed enum does not match the integer cases above, even with an int underneath, so
            // it needs its own case to arrive as a number.
            case Enum e:
                lua_pushnumber(L, ((IConvertible)e).ToInt64(null));
                return;
            case byte[] bytes:
                PushBytes(L, bytes);
                return;
            case Vector2 v2:
                PushVector2(this, L, v2);
                return;
            case Vector3 v3:
                PushVector3(this, L, v3);
                return;
            case Vector4 v4:
                PushVector4(this, L, v4);
                return;
            case Quaternion q:
                PushQuaternion(this, L, q);
                return;
            // Must come before the fallback below, or Lua would get a host object around the
            // wrapper instead of the value it refers to.
            case LuaRef r:
                PushRef(L, r);
                return;
        }
        // Reached only by types without a case above, so a pusher registered for, say, Vector3 is
        // not consulted here. The count test saves the type lookup while nothing is registered.
        if (valuePushers.Count > 0 && valuePushers.TryGetValue(value.GetType(), out var pusher))
        {
            pusher(this, L, value);
            return;
        }
        PushObject(L, value);
    }

    /// <summary>
    /// The Lua value at <paramref name="idx"/> as a host value: null, bool, double, string, <see cref="LuaTable"/>,
    /// <see cref="LuaFunction"/>, the host object of a userdata, or the address of any other userdata.
    /// </summary>
    public object? ToAny(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER:
                return lua_tonumber(L, idx);
            case LUA_TSTRING:
                return ToStringRaw(L, idx);
            case LUA_TTABLE:
                // Each read builds a new wrapper, so reading one table twice gives two distinct C#
                // objects.
                return new LuaTable(this, Ref(idx));
            case LUA_TFUNCTION:
                return new LuaFunction(this, Ref(idx));
            case LUA_TUSERDATA:
                // A userdata that yields no host object comes back as a boxed IntPtr, as light
                // userdata does.
                return ToObject(L, idx) ?? (object)lua_touserdata(L, idx);
            case LUA_TLIGHTUSERDATA:
                return lua_touserdata(L, idx);
            // Covers nil, an index past the top of the stack, and coroutines.
            default:
                return null;
        }
    }

    /// <summary>Pushes a value of a static type without boxing the common ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushValue<T>(IntPtr L, T value)
    {
        // For value types the JIT settles these typeof tests per instantiation and drops the other
        // branches. Unsafe.As then only reinterprets the value, which is sound because T has just
        // been shown to be that very type. Types not listed, such as Vector2 or short, are boxed
        // for PushAny.
        if (typeof(T) == typeof(int))
            lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float))
            lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double))
            lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(long))
            lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool))
            lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(Vector3))
            PushVector3(this, L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Quaternion))
            PushQuaternion(this, L, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(string))
            PushString(L, Unsafe.As<T, string>(ref value));
        else
            PushAny(L, value);
    }

    /// <summary>Reads a value of a static type (default when the Lua value does not fit).</summary>
    public T? ToValue<T>(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (typeof(T) == typeof(int))
        {
            // Only real Lua numbers count: the string "12" gives 0. The cast cuts toward zero, so
            // 3.9 becomes 3 and -3.9 becomes -3.
            int v = t == LUA_TNUMBER ? (int)lua_tonumber(L, idx) : 0;
            return Unsafe.As<int, T>(ref v);
        }
        if (typeof(T) == typeof(long))
        {
            long v = t == LUA_TNUMBER ? (long)lua_tonumber(L, idx) : 0;
            return Unsafe.As<long, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            float v = t == LUA_TNUMBER ? (float)lua_tonumber(L, idx) : 0;
            return Unsafe.As<float, T>(ref v);
        }
        if (typeof(T) == typeof(double))
        {
            double v = t == LUA_TNUMBER ? lua_tonumber(L, idx) : 0;
            return Unsafe.As<double, T>(ref v);
        }
        if (typeof(T) == typeof(bool))
        {
            // Follows Lua truth: only nil, false and a missing value are false, so 0 and the empty
            // string read as true.
            bool v = lua_toboolean(L, idx) != 0;
            return Unsafe.As<bool, T>(ref v);
        }
        if (typeof(T) == typeof(string))
        {
            string? v = t == LUA_TSTRING || t == LUA_TNUMBER ? ToStringRaw(L, idx) : null;
            return Unsafe.As<string?, T>(ref v);
        }
        if (typeof(T) == typeof(Vector3))
        {
            float* f = stackalloc float[3];
            Vector3 v = vx_tovalue(L, idx, ValueKindVector, 3, f, 0f) != 0 ? new Vector3(f[0], f[1], f[2]) : default;
            return Unsafe.As<Vector3, T>(ref v);
        }
        object? o = ToAny(L, idx);
        if (o is T typed)
            return typed;
        // ToAny returns numbers as double, so T such as short or byte is converted here. Unlike
        // the casts above, ChangeType rounds to nearest, ties to even (2.5 gives 2, 3.5 gives 4),
        // and throws OverflowException when out of range, as with 300 for a byte. Enums and
        // decimal are not primitive and get the default.
        if (o is double d && typeof(T).IsPrimitive)
            return (T)Convert.ChangeType(d, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        return default;
    }
}
