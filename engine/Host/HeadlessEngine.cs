namespace Vexa;

/// <summary>
/// Runs the engine headless on a fixed clock, frame by frame: what tests and tools use.
/// <code>HeadlessEngine.Start(); var o = new SceneObject("a"); HeadlessEngine.Step(3);</code>
/// </summary>
public static class HeadlessEngine
{
    public const float DefaultDelta = 1f / 60f;

    /// <summary>Stops any running engine and starts a fresh one with the given build scenes (none: an empty scene).</summary>
    public static void Start(params SceneDefinition[] scenes)
    {
        Engine.Shutdown();
        DropRenderHook();
        Time.ManualClock = true;
        SceneManager.SetBuildScenes(scenes);
        Engine.Start(new HeadlessHost());
    }

    /// <summary>Starts with start-up hooks, added before the first scene loads.</summary>
    public static void Start(IEnumerable<Action> startupHooks, params SceneDefinition[] scenes)
    {
        Engine.Shutdown();
        DropRenderHook();
        Time.ManualClock = true;
        SceneManager.SetBuildScenes(scenes);
        foreach (var h in startupHooks)
            Engine.AddStartupHook(h);
        Engine.Start(new HeadlessHost());
    }

    // A render loop installed while no engine ran (a rendering test) would otherwise draw every frame of this one.
    static void DropRenderHook() => Engine.Render = null;

    public static void Step(int frames = 1, float deltaTime = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(deltaTime);
    }

    public static void Stop()
    {
        Engine.Shutdown();
        SceneManager.SetBuildScenes([]);
    }
}
