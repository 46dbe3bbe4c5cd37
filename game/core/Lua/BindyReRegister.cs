/*
 * Binds two classes into a Lua state: Register opens each class, attaches static callbacks by
 * function pointer and closes it with End. Lua then calls those callbacks with its stack pointer
 * and a state handle, which LuaState.FromHandle turns back into the managed state. A callback
 * returns how many results it pushed, or the value of a raise helper on failure. The name
 * accessors share Receiver to fetch a live object before going to ObjectNameMgr.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vexa;
using Vexa.Script;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

/// <summary>
/// Re-registrations run while each Lua state is built, after the binding layer's base types: the no-op
/// profiling class, and the "name" property of the engine's base object type through <see cref="ObjectNameMgr"/>.
/// </summary>
public static unsafe class BindyReRegister
{
    /// <summary>
    /// Raised by both accessors whenever Receiver gives null, which covers a destroyed object or a
    /// value of another type as well as nil.
    /// </summary>
    const string NilName = "attempt to index name on a nil value";

    public static void Register(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // The empty string and "Vexa" passed to the two BeginClass calls are the namespaces;
        // members must be attached before End.
        var profile = state.BeginClass(typeof(BindyProfile), string.Empty, nameof(BindyProfile), null);
        profile.Constructor(&NewProfile);
        profile.Method("AddProfileBeginSample", &AddProfileBeginSample);
        profile.Method("AddProfileEndSample", &AddProfileEndSample);
        profile.End();

        var obj = state.BeginClass(typeof(VexaObject), "Vexa", nameof(VexaObject), null);
        obj.Getter("name", &GetName);
        obj.Setter("name", &SetName);
        obj.End();
    }

    /// <summary>
    /// Unmanaged code enters here directly, so the signature must stay blittable and match the
    /// pointer Register passes; managed code cannot call such a method.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int NewProfile(IntPtr L, IntPtr st)
    {
        try
        {
            LuaState.FromHandle(st).PushObject(L, new BindyProfile());
            return 1;
        }
        catch (Exception e)
        {
            // A managed exception must not escape into the native caller, so it is handed to Lua
            // as an error instead.
            return LuaState.RaiseException(L, st, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int AddProfileBeginSample(IntPtr L, IntPtr st)
    {
        try
        {
            // Called either on the class or on an instance; the text is the last argument.
            BindyProfile.AddProfileBeginSample(CheckString(L, lua_gettop(L), 1, "BindyProfile.AddProfileBeginSample") ?? string.Empty);
            return 0;
        }
        catch (Exception e)
        {
            return LuaState.RaiseException(L, st, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int AddProfileEndSample(IntPtr L, IntPtr st)
    {
        // Needs no try block while the called method is empty; a body that can throw would need
        // the same catch as its neighbours.
        BindyProfile.AddProfileEndSample();
        return 0;
    }

    static VexaObject? Receiver(IntPtr L, IntPtr st)
    {
        // A destroyed engine object reads as nil to the scripts.
        var o = LuaState.FromHandle(st).ToObject(L, 1) as VexaObject;
        // The null test comes first because the cast yields null for nil and for unrelated types.
        return o != null && o.IsAlive ? o : null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int GetName(IntPtr L, IntPtr st)
    {
        try
        {
            var o = Receiver(L, st);
            if (o == null)
                return LuaState.RaiseMessage(L, NilName);
            PushString(L, ObjectNameMgr.Instance.GetObjectName(o));
            return 1;
        }
        catch (Exception e)
        {
            return LuaState.RaiseException(L, st, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int SetName(IntPtr L, IntPtr st)
    {
        try
        {
            var o = Receiver(L, st);
            if (o == null)
                return LuaState.RaiseMessage(L, NilName);
            // The receiver sits at stack index 1 and the assigned value at 2; a null string is
            // stored as empty.
            ObjectNameMgr.Instance.SetObjectName(o, CheckString(L, 2, 1, "name") ?? string.Empty);
            return 0;
        }
        catch (Exception e)
        {
            return LuaState.RaiseException(L, st, e);
        }
    }
}
