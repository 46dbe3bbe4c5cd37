using System.Diagnostics;

namespace Vexa;

/// <summary>Frame clock of the engine: frame count, scaled and unscaled time and deltas, fixed step, real time.</summary>
public static class Time
{
    static readonly Stopwatch realClock = Stopwatch.StartNew();
    static double time;
    static double unscaledTime;
    static double sceneLoadTime;
    static double fixedTime;
    static double manualRealtime;
    static float timeScale = 1f;
    static float fixedDeltaTime = 0.02f;

    /// <summary>Frames run since start-up; 0 before the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds of the last frame (the fixed delta inside fixed steps).</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStart => (float)time;

    internal static double TimeAsDouble => time;

    public static float UnscaledTime => (float)unscaledTime;

    public static float FixedTime => (float)fixedTime;

    public static float TimeSinceSceneLoad => (float)(time - sceneLoadTime);

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Time scale must be finite and not negative.", nameof(TimeScale));
            timeScale = value;
        }
    }

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentException("Fixed delta must be finite and positive.", nameof(FixedDeltaTime));
            fixedDeltaTime = value;
        }
    }

    /// <summary>Longest scaled delta a frame may advance, so one long stall does not run away the fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// When true, real time advances only by each frame's unscaled delta: headless tests get a repeatable clock.
    /// </summary>
    public static bool ManualClock { get; set; }

    /// <summary>Real seconds since start-up (or the manual clock's reading).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => ManualClock ? manualRealtime : realClock.Elapsed.TotalSeconds;

    /// <summary>Advances the manual clock without running a frame (tests of time-outs).</summary>
    public static void AdvanceManualClock(double seconds) => manualRealtime += seconds;

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        if (unscaledDelta < 0 || !float.IsFinite(unscaledDelta))
            unscaledDelta = 0;
        if (ManualClock)
            manualRealtime += unscaledDelta;
        UnscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta * timeScale, MaximumDeltaTime);
        DeltaTime = scaled;
        time += scaled;
    }

    /// <summary>Number of fixed steps due this frame; advances the fixed clock.</summary>
    internal static int TakeFixedSteps()
    {
        int n = 0;
        // The tolerance absorbs float rounding of the deltas summed into the clocks.
        while (fixedTime + fixedDeltaTime <= time + 1e-6 && n < 16)
        {
            fixedTime += fixedDeltaTime;
            n++;
        }
        if (n == 16)
            fixedTime = time;
        return n;
    }

    internal static float frameDeltaBackup;

    internal static void EnterFixedStep()
    {
        InFixedStep = true;
        frameDeltaBackup = DeltaTime;
        DeltaTime = fixedDeltaTime;
    }

    internal static void LeaveFixedStep()
    {
        InFixedStep = false;
        DeltaTime = frameDeltaBackup;
    }

    internal static void OnSceneLoaded() => sceneLoadTime = time;

    internal static void Reset()
    {
        FrameCount = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        time = 0;
        unscaledTime = 0;
        sceneLoadTime = 0;
        fixedTime = 0;
        manualRealtime = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        InFixedStep = false;
    }
}
