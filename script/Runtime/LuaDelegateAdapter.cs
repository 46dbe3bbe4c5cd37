namespace Vexa.Script;

/// <summary>
/// Target of a delegate that calls a Lua function (with an optional self table passed first).
/// The generator derives one adapter per delegate type; the references go when the delegate is dropped.
/// </summary>
public abstract class LuaDelegateAdapter : IDisposable
{
    protected LuaDelegateAdapter(LuaFunction function, LuaTable? self)
    {
        Function = function ?? throw new ArgumentNullException(nameof(function));
        Self = self;
    }

    public LuaFunction Function { get; }

    public LuaTable? Self { get; }

    public LuaState State => Function.State;

    /// <summary>
    /// The state was closed (a restart, the end of the game): the delegate's call does nothing (a result is the
    /// default), since host objects that still hold it may fire once more while they are torn down.
    /// </summary>
    protected bool StateClosed => State.IsDisposed;

    /// <summary>1 when a self table goes before the arguments.</summary>
    protected int ArgOffset => Self != null ? 1 : 0;

    /// <summary>Pushes the error handler, the function and the self table; returns the stack top to restore.</summary>
    protected int BeginCall()
    {
        int top = Function.BeginCall();
        Self?.Push(State.L);
        return top;
    }

    public void Dispose()
    {
        Function.Dispose();
        Self?.Dispose();
        GC.SuppressFinalize(this);
    }
}
