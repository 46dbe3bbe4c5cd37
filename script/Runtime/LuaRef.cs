using static Vexa.Script.LuaApi;

namespace Vexa.Script;

/// <summary>
/// A host-side reference to a Lua value (registry reference). Disposing releases it at once; a reference
/// that is only dropped is queued by its finalizer and released by the state's per-frame <see cref="LuaState.Collect"/>.
/// </summary>
public abstract unsafe class LuaRef : IDisposable
{
    int reference;

    protected LuaRef(LuaState state, int reference)
    {
        State = state ?? throw new ArgumentNullException(nameof(state));
        this.reference = reference;
    }

    ~LuaRef()
    {
        int r = Interlocked.Exchange(ref reference, 0);
        if (r > 0)
            State.QueueRelease(r);
    }

    public LuaState State { get; }

    /// <summary>The registry reference; 0 once released.</summary>
    public int Reference => reference;

    public bool IsAlive => reference > 0 && !State.IsDisposed;

    /// <summary>Pushes the value (nil once released).</summary>
    public void Push(IntPtr L)
    {
        if (reference <= 0 || State.IsDisposed)
        {
            lua_pushnil(L);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>Whether both refer to the same Lua value.</summary>
    public bool RefersToSameValue(LuaRef? other)
    {
        if (other == null || !IsAlive || !other.IsAlive || other.State != State)
            return false;
        State.Enter();
        var L = State.L;
        Push(L);
        other.Push(L);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same;
    }

    public void Dispose()
    {
        int r = Interlocked.Exchange(ref reference, 0);
        if (r > 0)
            State.Unref(r);
        GC.SuppressFinalize(this);
    }
}
