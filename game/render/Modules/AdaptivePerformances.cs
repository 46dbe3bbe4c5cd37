using Vexa;

namespace Glimr.Modules;

/// <summary>
/// Measures the frame rate and frame times once per engine frame for its listeners, and runs the dynamic-resolution
/// scaler at the start of every rendered frame. Started and stopped by the engine driver; the statistics are
/// process-wide and carry on across restarts.
/// </summary>
public sealed class AdaptivePerformances : IExecute
{
    const float WindowSlack = 1e-5f;

    static AdaptivePerformances? impl;

    public static int fameCount;
    public static float totalTimePassed;
    public static int fps;
    public static float cpuFrameTime;
    public static float gpuFrameTime;

    /// <summary>Where frame times come from; the default takes the CPU time from the frame clock and knows no GPU time.</summary>
    public static Func<FrameTiming>? FrameTimingSource { get; set; }

    public bool isInitialized;
    public float fpsTimePassed;
    public LinkedListNode<Action>? updateHandle;
    public readonly FrameTiming[] frameTimings = new FrameTiming[3];
    public readonly List<IAdaptivePerformance> adaptiveList = new();
    public DynamicResoluction? dynamicResoluction;

    readonly Action update;

    AdaptivePerformances() => update = Update;

    public static AdaptivePerformances Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new AdaptivePerformances();
                impl.Initialize();
            }
            return impl;
        }
    }

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        dynamicResoluction = new DynamicResoluction();
        updateHandle = SRPScheduler.Instance.AddFrameListener(update);
        Executers.Instance.AddExecuter(this, false);
    }

    public void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        SRPScheduler.Instance.RemoveFrameListener(updateHandle);
        updateHandle = null;
        Executers.Instance.RemoveExectuter(this);
    }

    public void Update()
    {
        fameCount++;
        float dt = Time.DeltaTime;
        fpsTimePassed += dt;
        totalTimePassed += dt;
        // The slack absorbs float rounding of the summed deltas (fifty 0.02 s frames make a second).
        if (fpsTimePassed >= 1f - WindowSlack)
        {
            fps = (int)MathF.Floor(fameCount / fpsTimePassed);
            fpsTimePassed = 0f;
            fameCount = 0;
        }
        CaptureFrameTimings();
        cpuFrameTime = frameTimings[0].cpuFrameTime;
        gpuFrameTime = frameTimings[0].gpuFrameTime;
        for (int i = 0; i < adaptiveList.Count; i++)
            adaptiveList[i].Update(totalTimePassed, dt, fps, cpuFrameTime, gpuFrameTime);
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.MonitorRenderBegin)
            dynamicResoluction?.Execute(context);
    }

    /// <summary>Keeps the latest two frames, newest first.</summary>
    void CaptureFrameTimings()
    {
        var latest = FrameTimingSource != null
            ? FrameTimingSource()
            : new FrameTiming { cpuFrameTime = Time.UnscaledDeltaTime * 1000f };
        frameTimings[1] = frameTimings[0];
        frameTimings[0] = latest;
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        impl = null;
        fameCount = 0;
        totalTimePassed = 0f;
        fps = 0;
        cpuFrameTime = 0f;
        gpuFrameTime = 0f;
        FrameTimingSource = null;
        DynamicResoluction.ResetBufferScale();
    }
}
