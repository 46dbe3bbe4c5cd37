/*
 * Checks the frame statistics by stepping a headless engine with a chosen delta time, so expected
 * counts, times and fps can be worked out by hand. The engine reaches AdaptivePerformances through
 * its registration in Executers. The scaler tests mostly bypass the engine: they build a context,
 * set Cameras.s_mainCameraPosition and call Step directly. Statistics, camera position and buffer
 * scales are static and outlive a test, which is why the reset runs both before and after each
 * one.
 */
using System.Numerics;
using Glimr;
using Glimr.Modules;
using Vexa;

namespace Game.Tests.Render;

/// <summary>Frame statistics through the engine driver on a fixed clock, and the dynamic-resolution scaler's steps.</summary>
public sealed class AdaptivePerformanceTests : IDisposable
{
    sealed class Listener : IAdaptivePerformance
    {
        public readonly List<(float total, float dt, int fps, float cpu, float gpu)> Calls = new();

        public void Update(float totalTime, float deltaTime, int fps, float cpuFrameTime, float gpuFrameTime) =>
            Calls.Add((totalTime, deltaTime, fps, cpuFrameTime, gpuFrameTime));
    }

    public AdaptivePerformanceTests()
    {
        // Reset comes before Start, so the startup hook meets cleared state rather than what an
        // earlier test left behind.
        GlimrTestAccess.Reset();
        HeadlessEngine.Start([global::Glimr.Glimr.OnEngineStartupHook]);
    }

    public void Dispose()
    {
        global::Glimr.Glimr.DisposeEngine();
        HeadlessEngine.Stop();
        GlimrTestAccess.Reset();
    }

    /// <summary>
    /// Counts matches rather than stopping at the first, so a duplicate registration shows up as 2.
    /// </summary>
    static int Registrations()
    {
        int n = 0;
        foreach (var item in Executers.Instance.list)
        {
            if (item.executer is AdaptivePerformances)
                n++;
        }
        return n;
    }

    /// <summary>
    /// At 0.02 s a frame, 49 frames make 0.98 s and fps is still 0; the 50th completes the second
    /// and gives 50. Closing a window zeroes its time and frame count, so frame 51 starts the next
    /// one at 1 frame and 0.02 s.
    /// </summary>
    [Fact]
    public void The_frame_rate_is_measured_over_windows_of_a_second()
    {
        var service = AdaptivePerformances.Instance;
        var listener = new Listener();
        service.adaptiveList.Add(listener);
        AdaptivePerformances.FrameTimingSource = () => new FrameTiming { cpuFrameTime = 7f, gpuFrameTime = 3f };

        HeadlessEngine.Step(49, 0.02f);
        Assert.Equal(0, AdaptivePerformances.fps);
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(50, AdaptivePerformances.fps);
        Assert.Equal(0f, service.fpsTimePassed);
        Assert.Equal(0, AdaptivePerformances.fameCount);

        // The listener hears every frame, not just window ends: 51 calls, with a total of 51 ×
        // 0.02 = 1.02 s. Inside the new window it still gets the finished window's 50 fps.
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(1, AdaptivePerformances.fameCount);
        Assert.Equal(0.02f, service.fpsTimePassed, 5);
        Assert.Equal(51, listener.Calls.Count);
        var last = listener.Calls[^1];
        Assert.Equal(1.02f, last.total, 4);
        Assert.Equal(0.02f, last.dt, 5);
        Assert.Equal(50, last.fps);
        Assert.Equal(7f, last.cpu);
        Assert.Equal(3f, last.gpu);
        Assert.Equal(7f, AdaptivePerformances.cpuFrameTime);
    }

    [Fact]
    public void A_long_first_frame_measures_zero()
    {
        _ = AdaptivePerformances.Instance;
        float saved = Time.MaximumDeltaTime;
        // Raises the cap on delta time so that the 1.5 s step arrives whole; finally restores it
        // even if the step throws. One frame in 1.5 s is about 0.67 a second, which the integer
        // fps shows as 0, and the window still closes.
        Time.MaximumDeltaTime = 2f;
        try
        {
            HeadlessEngine.Step(1, 1.5f);
        }
        finally
        {
            Time.MaximumDeltaTime = saved;
        }
        Assert.Equal(0, AdaptivePerformances.fps);
        Assert.Equal(1.5f, AdaptivePerformances.totalTimePassed, 5);
        Assert.Equal(0, AdaptivePerformances.fameCount);
    }

    [Fact]
    public void Initialising_twice_registers_once_and_dispose_unregisters_and_keeps_statistics()
    {
        var service = AdaptivePerformances.Instance;
        Assert.True(service.isInitialized);
        service.Initialize();
        Assert.Equal(1, Registrations());

        HeadlessEngine.Step(3, 0.02f);
        Assert.Equal(3, AdaptivePerformances.fameCount);

        // With the registration gone, the two extra frames go uncounted and the count stays at 3.
        // After the next Initialize it goes on to 4, while the scaler is a new object at scale 1.
        service.Dispose();
        Assert.False(service.isInitialized);
        Assert.Equal(0, Registrations());
        HeadlessEngine.Step(2, 0.02f);
        Assert.Equal(3, AdaptivePerformances.fameCount);
        service.Dispose();
        Assert.False(service.isInitialized);

        var oldScaler = service.dynamicResoluction;
        service.Initialize();
        Assert.NotSame(oldScaler, service.dynamicResoluction);
        Assert.Equal(1f, service.dynamicResoluction!.curScale);
        Assert.Equal(1, Registrations());
        HeadlessEngine.Step(1, 0.02f);
        Assert.Equal(4, AdaptivePerformances.fameCount);
        Assert.Same(service, AdaptivePerformances.Instance);
    }

    static PipelineContext Context(bool dynamic, bool autoScale)
    {
        var modules = new ModulesSetting();
        modules.dynamicResoluction.useDynaimcResoluction = dynamic;
        modules.dynamicResoluction.useAutoScaleInCameraMove = autoScale;
        return new PipelineContext(ZefRenderPipelineAsset.CreateDefault()) { modulesSetting = modules };
    }

    /// <summary>
    /// Both settings are on and a tween is pending, yet Execute leaves the scale at 1, through the
    /// service and on the local scaler alike. The other scaler tests call Step, which does move it.
    /// </summary>
    [Fact]
    public void Without_the_device_capability_the_scaler_changes_nothing()
    {
        var scaler = new DynamicResoluction();
        scaler.TweenScaleTo(0.5f, 0.1f);
        var context = Context(dynamic: true, autoScale: true);
        for (int i = 0; i < 5; i++)
            AdaptivePerformances.Instance.Execute(ProcessStep.MonitorRenderBegin, context);
        scaler.Execute(context);
        Assert.Equal(1f, scaler.curScale);
        Assert.Equal(1f, DynamicResoluction.bufferWidthScale);
    }

    /// <summary>
    /// Targets are held between 0.1 and 1, so 0.05 rises, 2 drops and 0.5 passes; the speed is
    /// stored as given.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Tweening_clamps_the_target(float target, float expected)
    {
        var scaler = new DynamicResoluction();
        scaler.TweenScaleTo(target, 0.2f);
        Assert.Equal(expected, scaler.targetScale);
        Assert.Equal(0.2f, scaler.speed);
    }

    [Fact]
    public void A_moving_camera_steps_the_scale_down_and_a_still_one_steps_it_back()
    {
        var scaler = new DynamicResoluction();
        var context = Context(dynamic: true, autoScale: true);
        Cameras.s_mainCameraPosition = new Vector3(1, 2, 3);
        scaler.Step(context);
        // First sight of the camera: it counts as standing still.
        Assert.Equal(new Vector3(1, 2, 3), scaler.oldMainCameraPosition);
        Assert.Equal(1f, scaler.targetScale);
        Assert.Equal(0.1f, scaler.speed);

        Cameras.s_mainCameraPosition = new Vector3(1, 2, 4);
        scaler.Step(context);
        Assert.Equal(0.7f, scaler.targetScale);
        Assert.Equal(0.01f, scaler.speed);
        Assert.Equal(new Vector3(1, 2, 4), scaler.oldMainCameraPosition);

        // Going from 1 to 0.7 at 0.01 a step takes 30 steps after the one that chose the target.
        // The camera stands still meanwhile, yet the target holds, since the camera is not checked
        // again until the scale arrives. Equality is exact, so the last step must land on the
        // target itself.
        for (int i = 0; i < 29; i++)
            scaler.Step(context);
        Assert.True(scaler.curScale > 0.7f);
        scaler.Step(context);
        Assert.Equal(0.7f, scaler.curScale);
        Assert.Equal(0.7f, DynamicResoluction.bufferWidthScale);
        Assert.Equal(0.7f, DynamicResoluction.bufferHeightScale);

        // Target reached: the next step checks again and finds the camera still.
        scaler.Step(context);
        Assert.Equal(1f, scaler.targetScale);
        // The way back covers 0.3 at 0.1 a step, so two steps fall short and the third arrives.
        for (int i = 0; i < 2; i++)
            scaler.Step(context);
        Assert.True(scaler.curScale < 1f);
        scaler.Step(context);
        Assert.Equal(1f, scaler.curScale);
        Assert.Equal(1f, DynamicResoluction.bufferWidthScale);
    }

    [Fact]
    public void Without_auto_scale_in_camera_move_the_check_leaves_the_target()
    {
        var scaler = new DynamicResoluction();
        var context = Context(dynamic: true, autoScale: false);
        Cameras.s_mainCameraPosition = new Vector3(5, 0, 0);
        scaler.Step(context);
        Cameras.s_mainCameraPosition = new Vector3(6, 0, 0);
        scaler.Step(context);
        Assert.Equal(1f, scaler.targetScale);
        Assert.Equal(0f, scaler.speed);
        Assert.Equal(Vector3.Zero, scaler.oldMainCameraPosition);

        // An explicit tween still runs with the option off: 1 to 0.75 to 0.5 in two steps.
        scaler.TweenScaleTo(0.5f, 0.25f);
        scaler.Step(context);
        scaler.Step(context);
        Assert.Equal(0.5f, scaler.curScale);
    }
}
