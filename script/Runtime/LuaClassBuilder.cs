using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

namespace Vexa.Script;

/// <summary>
/// Fills the class table of one bound type while it sits on the Lua stack (used by the generated binders
/// and by re-registrations). Registering a type again reuses its table: earlier members stay, members of
/// the same name are replaced.
/// </summary>
public unsafe ref struct LuaClassBuilder
{
    internal const int SlotGet = 1;
    internal const int SlotSet = 2;
    internal const int SlotBase = 3;
    internal const int SlotStaticGet = 4;
    internal const int SlotStaticSet = 5;
    internal const int SlotIndexGet = 6;
    internal const int SlotIndexSet = 7;
    internal const int SlotName = 8;
    internal const int SlotMethods = 9;
    internal const int SlotKeyGet = 14;
    internal const int SlotCount = 15;

    readonly LuaState state;
    readonly IntPtr L;
    readonly int top;
    readonly int cls;
    readonly Type? type;

    /// <param name="type">The bound type (null for an enumeration's table): its members are folded into its subclasses at the end.</param>
    internal LuaClassBuilder(LuaState state, int top, int cls, Type? type)
    {
        this.state = state;
        L = state.L;
        this.top = top;
        this.cls = cls;
        this.type = type;
    }

    /// <summary>A method (static or instance) under <paramref name="name"/>.</summary>
    public readonly void Method(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        PushAscii(L, name);
        vx_pushmanaged(L, (IntPtr)fn, state.Handle);
        lua_rawset(L, cls);
    }

    /// <summary>A constructor: T.New(...) and T(...).</summary>
    public readonly void Constructor(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => Method("New", fn);

    public readonly void Getter(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => SetInSlot(SlotGet, name, fn);

    public readonly void Setter(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => SetInSlot(SlotSet, name, fn);

    public readonly void StaticGetter(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => SetInSlot(SlotStaticGet, name, fn);

    public readonly void StaticSetter(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => SetInSlot(SlotStaticSet, name, fn);

    /// <summary>obj[i] for a number i.</summary>
    public readonly void IndexGetter(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        vx_pushmanaged(L, (IntPtr)fn, state.Handle);
        lua_rawseti(L, cls, SlotIndexGet);
    }

    /// <summary>obj[i] = v for a number i.</summary>
    public readonly void IndexSetter(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        vx_pushmanaged(L, (IntPtr)fn, state.Handle);
        lua_rawseti(L, cls, SlotIndexSet);
    }

    /// <summary>obj[key] for a key that names no member (a map's entries).</summary>
    public readonly void KeyGetter(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        vx_pushmanaged(L, (IntPtr)fn, state.Handle);
        lua_rawseti(L, cls, SlotKeyGet);
    }

    /// <summary>A metamethod such as "__len", "__eq" or "__tostring".</summary>
    public readonly void Metamethod(string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn) => Method(name, fn);

    /// <summary>A constant number under <paramref name="name"/> (enumerations).</summary>
    public readonly void Constant(string name, double value)
    {
        PushAscii(L, name);
        lua_pushnumber(L, value);
        lua_rawset(L, cls);
    }

    readonly void SetInSlot(int slot, string name, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> fn)
    {
        lua_rawgeti(L, cls, slot);
        PushAscii(L, name);
        vx_pushmanaged(L, (IntPtr)fn, state.Handle);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Folds the members into the flat tables of the class and its registered subclasses; leaves the stack as it was.</summary>
    public readonly void End()
    {
        if (type != null)
            state.Flatten(type, cls);
        lua_settop(L, top);
    }
}
