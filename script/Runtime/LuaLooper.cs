namespace Vexa.Script;

/// <summary>
/// The binding layer's per-frame driver: raises the scripts' beats. The per-frame step is called by the
/// host (<see cref="ScriptStep"/>); the late-frame and fixed-step beats come from the engine's callbacks.
/// </summary>
public sealed class LuaLooper : Behaviour, ILateFrameHandler, IFixedStepHandler
{
    LuaState? state;
    LuaFunction? update;
    LuaFunction? lateUpdate;
    LuaFunction? fixedUpdate;

    /// <summary>The state whose beats this looper raises.</summary>
    public LuaState? LuaState
    {
        get => state;
        set
        {
            if (ReferenceEquals(state, value))
                return;
            DropReferences();
            state = value;
        }
    }

    /// <summary>The scripts' beat events (Lua tables), fetched when the looper first runs.</summary>
    public LuaTable? UpdateEvent { get; private set; }

    public LuaTable? LateUpdateEvent { get; private set; }

    public LuaTable? FixedUpdateEvent { get; private set; }

    /// <summary>"GameUpdate", fetched when the looper first runs; null before that or when the scripts lack it.</summary>
    public LuaFunction? GameUpdate { get; private set; }

    /// <summary>True once the looper fetched its functions.</summary>
    public bool Fetched { get; private set; }

    protected override void OnFirstRun() => Fetch();

    /// <summary>Fetches the beat events and "GameUpdate" (done at the looper's first run).</summary>
    public void Fetch()
    {
        if (state == null || state.IsDisposed || Fetched)
            return;
        UpdateEvent = state.GetTable("UpdateBeat");
        LateUpdateEvent = state.GetTable("LateUpdateBeat");
        FixedUpdateEvent = state.GetTable("FixedUpdateBeat");
        GameUpdate = state.GetFunction("GameUpdate");
        Fetched = true;
    }

    /// <summary>
    /// The per-frame script step: the binding layer's update with the frame's scaled and unscaled delta (seconds),
    /// the release of dropped references, then "GameUpdate". A script error surfaces as <see cref="LuaException"/>.
    /// </summary>
    public void ScriptStep(float deltaTime, float unscaledDeltaTime)
    {
        if (state == null || state.IsDisposed)
            return;
        update ??= state.GetFunction("Update");
        update?.Call(deltaTime, unscaledDeltaTime);
        state.Collect();
        GameUpdate?.Call();
    }

    public void OnLateFrame()
    {
        if (state == null || state.IsDisposed)
            return;
        try
        {
            lateUpdate ??= state.GetFunction("LateUpdate");
            lateUpdate?.Call();
        }
        catch (LuaException e)
        {
            Log.Error("[LuaLooper] " + e.Message);
        }
    }

    public void OnFixedStep()
    {
        if (state == null || state.IsDisposed)
            return;
        try
        {
            fixedUpdate ??= state.GetFunction("FixedUpdate");
            fixedUpdate?.Call(Time.FixedDeltaTime);
        }
        catch (LuaException e)
        {
            Log.Error("[LuaLooper] " + e.Message);
        }
    }

    protected override void OnDestroyed() => DropReferences();

    void DropReferences()
    {
        update?.Dispose();
        lateUpdate?.Dispose();
        fixedUpdate?.Dispose();
        UpdateEvent?.Dispose();
        LateUpdateEvent?.Dispose();
        FixedUpdateEvent?.Dispose();
        GameUpdate?.Dispose();
        update = lateUpdate = fixedUpdate = null;
        UpdateEvent = LateUpdateEvent = FixedUpdateEvent = null;
        GameUpdate = null;
        Fetched = false;
    }
}
