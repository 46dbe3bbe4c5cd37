using static Vexa.Script.LuaApi;

namespace Vexa.Script;

/// <summary>
/// A host-side reference to a Lua function. Calls are protected: a Lua error becomes a <see cref="LuaException"/>
/// with the Lua message and traceback.
/// </summary>
public sealed unsafe class LuaFunction : LuaRef
{
    public LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Calls with no arguments and no results.</summary>
    public void Call()
    {
        int top = BeginCall();
        State.Call(top, 0, 0);
        State.EndCall(top);
    }

    public void Call<T1>(T1 a1)
    {
        int top = BeginCall();
        var L = State.L;
        State.PushValue(L, a1);
        State.Call(top, 1, 0);
        State.EndCall(top);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        int top = BeginCall();
        var L = State.L;
        State.PushValue(L, a1);
        State.PushValue(L, a2);
        State.Call(top, 2, 0);
        State.EndCall(top);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        int top = BeginCall();
        var L = State.L;
        State.PushValue(L, a1);
        State.PushValue(L, a2);
        State.PushValue(L, a3);
        State.Call(top, 3, 0);
        State.EndCall(top);
    }

    public TResult? Invoke<TResult>()
    {
        int top = BeginCall();
        State.Call(top, 0, 1);
        var r = State.ToValue<TResult>(State.L, LuaState.ResultIndex(top));
        State.EndCall(top);
        return r;
    }

    public TResult? Invoke<T1, TResult>(T1 a1)
    {
        int top = BeginCall();
        State.PushValue(State.L, a1);
        State.Call(top, 1, 1);
        var r = State.ToValue<TResult>(State.L, LuaState.ResultIndex(top));
        State.EndCall(top);
        return r;
    }

    public TResult? Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        int top = BeginCall();
        State.PushValue(State.L, a1);
        State.PushValue(State.L, a2);
        State.Call(top, 2, 1);
        var r = State.ToValue<TResult>(State.L, LuaState.ResultIndex(top));
        State.EndCall(top);
        return r;
    }

    /// <summary>Calls with any arguments and returns every result as host values.</summary>
    public object?[] CallAll(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int top = BeginCall();
        var L = State.L;
        for (int i = 0; i < args.Length; i++)
            State.PushAny(L, args[i]);
        State.Call(top, args.Length, LUA_MULTRET);
        int first = LuaState.ResultIndex(top);
        int n = lua_gettop(L) - first + 1;
        var results = new object?[n];
        for (int i = 0; i < n; i++)
            results[i] = State.ToAny(L, first + i);
        State.EndCall(top);
        return results;
    }

    /// <summary>Pushes the error handler and this function; pair with <see cref="LuaState.Call"/> and <see cref="LuaState.EndCall"/>.</summary>
    public int BeginCall()
    {
        if (!IsAlive)
            throw new ObjectDisposedException(nameof(LuaFunction));
        return State.BeginCall(Reference);
    }
}
