namespace Vexa;

/// <summary>
/// The main loop: start-up (first scene, start-up hooks), then per frame: input, first runs, fixed steps,
/// per-frame calls, routines, animation, late-frame calls, audio, render, end-of-frame routines, deferred destroys, scene loads.
/// </summary>
public static class Engine
{
    static readonly CallbackList<IFrameHandler> frame = new();
    static readonly CallbackList<ILateFrameHandler> lateFrame = new();
    static readonly CallbackList<IFixedStepHandler> fixedStep = new();
    static readonly CallbackList<IApplicationHandler> appHandlers = new();
    static readonly List<Behaviour> firstRuns = new();
    static readonly List<Behaviour> firstRunsRunning = new();
    static readonly List<VexaObject> destroyQueue = new();
    static readonly List<Action> startupHooks = new();
    static bool started;

    static readonly Action<IFrameHandler> callFrame = static h => h.OnFrame();
    static readonly Action<ILateFrameHandler> callLate = static h => h.OnLateFrame();
    static readonly Action<IFixedStepHandler> callFixed = static h => h.OnFixedStep();

    internal static readonly RoutineRunner Routines = new();

    /// <summary>True from the start of a frame's work to its end.</summary>
    public static bool InFrame { get; private set; }

    public static bool IsStarted => started;

    /// <summary>The host of the running program, when one was given.</summary>
    public static IHost? Host { get; private set; }

    /// <summary>
    /// Called once per frame after the late-frame calls to draw the frame. The render layer installs itself here;
    /// without it the host clears the frame to <see cref="ClearColor"/>.
    /// </summary>
    public static Action? Render { get; set; }

    public static Color ClearColor { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>Runs once per application run, after the first scene's objects exist and before any of them first runs.</summary>
    public static void AddStartupHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (started)
            throw new InvalidOperationException("The engine has started already; start-up hooks must be added before.");
        startupHooks.Add(hook);
    }

    /// <summary>Starts the engine: loads scene 0 of the build list (or an empty scene) and runs the start-up hooks.</summary>
    public static void Start(IHost? host = null)
    {
        if (started)
            throw new InvalidOperationException("The engine is running already.");
        started = true;
        Host = host;
        MainThread.MarkCurrentAsMain();
        if (host != null)
            Screen.SetSize(host.Width, host.Height);
        Application.IsPlaying = true;
        if (SceneManager.SceneCountInBuild > 0)
            SceneManager.LoadScene(0);
        for (int i = 0; i < startupHooks.Count; i++)
        {
            try
            {
                startupHooks[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Runs one frame with the given unscaled delta in seconds.</summary>
    public static void Step(float deltaTime)
    {
        if (!started)
            throw new InvalidOperationException("Engine.Start must run before Engine.Step.");
        if (InFrame)
            throw new InvalidOperationException("Engine.Step is not re-entrant.");
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaTime);
            Host?.PollEvents();
            if (Host != null)
                Screen.SetSize(Host.Width, Host.Height);
            Input.BeginFrame();
            MainThread.Drain();
            RunFirstRuns();
            int steps = Time.TakeFixedSteps();
            if (steps > 0)
            {
                Time.EnterFixedStep();
                try
                {
                    for (int i = 0; i < steps; i++)
                    {
                        fixedStep.Walk(callFixed);
                        WorldSystems.FixedStep();
                    }
                }
                finally
                {
                    Time.LeaveFixedStep();
                }
            }
            WorldSystems.AfterFixedSteps();
            RunFirstRuns();
            frame.Walk(callFrame);
            Routines.Run(endOfFrame: false);
            Animation.AnimationSystem.Step();
            lateFrame.Walk(callLate);
            WorldSystems.AfterLateFrame();
            // The UI lays out and batches after every late-frame change (a list that refilled its cells, a scroll
            // view that moved), so what is drawn is this frame's.
            UI.CanvasUpdateRegistry.PerformUpdateOncePerFrame();
            UpdateAudio();
            DrawFrame();
            Routines.Run(endOfFrame: true);
            FlushDestroys();
            SceneManager.RunPendingLoads();
            FlushDestroys();
        }
        finally
        {
            InFrame = false;
        }
        Host?.Present();
    }

    static void UpdateAudio()
    {
        try
        {
            Audio.AudioSystem.Update(Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void DrawFrame()
    {
        try
        {
            if (Render != null)
                Render();
            else
                Host?.Clear(ClearColor);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Runs frames until the host closes, the application quits, or <paramref name="maxFrames"/> were run (0: no limit).</summary>
    public static void Run(IHost host, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!started)
            Start(host);
        double last = Time.RealtimeSinceStartupAsDouble;
        int n = 0;
        while (!host.CloseRequested && !Application.QuitRequested && (maxFrames <= 0 || n < maxFrames))
        {
            double now = Time.RealtimeSinceStartupAsDouble;
            float dt = n == 0 ? 1f / Math.Max(1, Application.TargetFrameRate) : (float)(now - last);
            last = now;
            bool lastFrame = maxFrames > 0 && n == maxFrames - 1;
            host.CaptureNextFrame = lastFrame;
            Step(dt);
            n++;
            host.WaitForNextFrame(Application.TargetFrameRate);
        }
    }

    /// <summary>Tells focus changes to every behaviour that listens.</summary>
    public static void SetFocus(bool focused)
    {
        if (Application.IsFocused == focused)
            return;
        Application.IsFocused = focused;
        if (focused)
            appHandlers.Walk(static h => h.OnApplicationFocus(true));
        else
            appHandlers.Walk(static h => h.OnApplicationFocus(false));
    }

    public static void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused)
            return;
        Application.IsPaused = paused;
        if (paused)
            appHandlers.Walk(static h => h.OnApplicationPause(true));
        else
            appHandlers.Walk(static h => h.OnApplicationPause(false));
    }

    /// <summary>Quits: tells listeners, destroys every scene and resets the engine's state (tests start clean after it).</summary>
    public static void Shutdown()
    {
        if (!started)
            return;
        appHandlers.Walk(static h => h.OnApplicationQuit());
        Application.RaiseQuitting();
        SettingsStore.Save();
        SceneManager.Reset();
        Audio.AudioSystem.Reset();
        Routines.Clear();
        frame.Clear();
        lateFrame.Clear();
        fixedStep.Clear();
        appHandlers.Clear();
        firstRuns.Clear();
        destroyQueue.Clear();
        startupHooks.Clear();
        Render = null;
        Host = null;
        started = false;
        Application.Reset();
        Time.Reset();
        Input.Reset();
        MainThread.Reset();
        UI.CanvasUpdateRegistry.Reset();
        Animation.AnimationSystem.Reset();
        WorldSystems.Reset();
    }

    internal static void Guard<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void Register(Behaviour b)
    {
        if (b is IFrameHandler f)
            frame.Add(f);
        if (b is ILateFrameHandler l)
            lateFrame.Add(l);
        if (b is IFixedStepHandler x)
            fixedStep.Add(x);
        if (b is IApplicationHandler a)
            appHandlers.Add(a);
    }

    internal static void Unregister(Behaviour b)
    {
        if (b is IFrameHandler f)
            frame.Remove(f);
        if (b is ILateFrameHandler l)
            lateFrame.Remove(l);
        if (b is IFixedStepHandler x)
            fixedStep.Remove(x);
        if (b is IApplicationHandler a)
            appHandlers.Remove(a);
    }

    internal static void QueueFirstRun(Behaviour b) => firstRuns.Add(b);

    internal static void QueueDestroy(VexaObject obj) => destroyQueue.Add(obj);

    /// <summary>Runs pending first-run callbacks, including those of behaviours enabled by them.</summary>
    public static void RunFirstRuns()
    {
        while (firstRuns.Count > 0)
        {
            firstRunsRunning.AddRange(firstRuns);
            firstRuns.Clear();
            for (int i = 0; i < firstRunsRunning.Count; i++)
                firstRunsRunning[i].RunFirstRun();
            firstRunsRunning.Clear();
        }
    }

    static void FlushDestroys()
    {
        // Destroy callbacks may queue more destroys; take them in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            o.destroyQueued = false;
            if (!o.destroyed)
                o.DestroyNow();
        }
        destroyQueue.Clear();
    }
}
