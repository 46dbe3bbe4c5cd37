/*
 * Drives whole frames on a null device and checks what the pipeline does around the drawing: when
 * it starts, which steps reach the registered executers, how it is replaced or disposed, and how
 * it recovers from an exception. Each test builds its scene through `Scene`, registers recorders
 * or features in the process-wide registries, renders with `Frame`, then reads the recorded calls,
 * the device records or the log. The registries are static, so the teardown in `Dispose` is what
 * keeps one test's registrations from reaching the next.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The frame driver on the null device: waiting for the driver, executers at each step, failures.</summary>
public sealed class FrameDriverTests : IDisposable
{
    readonly NullDevice device = new(320, 180);
    PipelineScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Stores the new scene in the field so that `Dispose` can tear it down, even when a test
    /// ignores the return value. Call it once per test: a second call would overwrite the first
    /// scene, which would then never be disposed.
    /// </summary>
    PipelineScene Scene(bool startDriver = true) => scene = new PipelineScene(device, startDriver);

    [Fact]
    public void Before_the_engine_driver_runs_frames_are_cleared_to_black_and_nothing_runs()
    {
        var s = Scene(startDriver: false);
        var rec = new Recorder();
        Executers.Instance.AddExecuter(rec, true);
        s.Camera("cam");
        int began = 0;
        void Began(RenderContext _, Camera __) => began++;
        RenderPipeline.CameraRenderingBegan += Began;
        try
        {
            s.Frame(2);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting cameras of later
            // tests.
            RenderPipeline.CameraRenderingBegan -= Began;
        }
        Assert.Empty(rec.Calls);
        Assert.Equal(0, began);
        Assert.False(s.Pipeline!.isInitialized);
        // Two frames were rendered, yet the records hold a single clear, and it is also the first
        // record. It fills colour with opaque black and clears every buffer.
        var clear = Assert.Single(device.Records, r => r.Kind == DeviceRecordKind.Clear);
        Assert.Equal(new Vector4(0, 0, 0, 1), clear.ClearColor);
        Assert.Equal(ClearFlag.All, clear.ClearFlags);
        Assert.Equal("ClearColor", device.Records[0].Label);
        Assert.Empty(device.Draws());

        // Starting the driver is enough for the existing pipeline to initialise on its next frame;
        // the asset isn't assigned again.
        global::Glimr.Glimr.StartUpEngine();
        Executers.Instance.AddExecuter(rec, true);
        s.Frame();
        Assert.True(s.Pipeline!.isInitialized);
        Assert.NotEmpty(rec.Calls);
    }

    [Fact]
    public void Executers_run_at_every_step_in_order_for_every_camera()
    {
        var s = Scene();
        var first = new Recorder();
        var second = new Recorder();
        Executers.Instance.AddExecuter(first, false);
        Executers.Instance.AddExecuter(second, false);
        var a = s.Camera("a");
        // Depth decides the camera order, so a (0) runs its three steps before b (1).
        a.Depth = 0;
        var b = s.Camera("b", tag: "Untagged");
        b.Depth = 1;
        s.Frame();
        // Each entry is the step and the context's camera. No camera is set yet at the frame's
        // begin, hence the dash, while the frame's end still carries b, the last one rendered.
        string[] expected =
        [
            "MonitorRenderBegin:-",
            "CameraRenderBegin:a", "CamerRender:a", "CamerRenderEnd:a",
            "CameraRenderBegin:b", "CamerRender:b", "CamerRenderEnd:b",
            "MonitorRenderEnd:b",
        ];
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
        // Removal takes effect from the next frame; the old calls are cleared first so that an
        // empty list proves it.
        Executers.Instance.RemoveExectuter(first);
        first.Calls.Clear();
        s.Frame();
        Assert.Empty(first.Calls);
    }

    [Fact]
    public void A_frame_without_cameras_still_runs_frame_begin_and_end()
    {
        var s = Scene();
        var rec = new Recorder();
        Executers.Instance.AddExecuter(rec, true);
        s.Frame();
        Assert.Equal(["MonitorRenderBegin:-", "MonitorRenderEnd:-"], rec.Calls);
    }

    [Fact]
    public void An_executer_is_registered_once()
    {
        Scene();
        var rec = new Recorder();
        // The engine's own modules register at start-up.
        int before = Executers.Instance.Count;
        Executers.Instance.AddExecuter(rec, false);
        int errors = Log.ErrorCount;
        Executers.Instance.AddExecuter(rec, true);
        // The second registration logs one error and doesn't throw. The differing flag doesn't
        // make it a new entry, so the count grows by one in total.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal(before + 1, Executers.Instance.Count);
    }

    [Fact]
    public void Dispose_runs_the_dispose_step_once_and_a_new_pipeline_finds_the_registrations()
    {
        var s = Scene();
        var rec = new Recorder();
        Executers.Instance.AddExecuter(rec, false);
        s.Camera("cam");
        s.Frame();
        // Keep the old instance here, because `s.Pipeline` looks up the active pipeline on each
        // access and would return the new one after the swap.
        var old = s.Pipeline!;
        rec.Calls.Clear();
        var other = ZefRenderPipelineAsset.CreateDefault();
        // The quality asset takes precedence over the graphics asset set by the scene, so the next
        // frame replaces the pipeline. The old one is disposed inside that frame, before the new
        // one begins, which is why the dispose step is the first recorded call and the frame's
        // begin the second. The recorder isn't registered again: the registrations outlive the
        // pipeline.
        QualitySettings.PipelineAsset = other;
        s.Frame();
        Assert.True(old.IsDisposed);
        Assert.False(old.isInitialized);
        Assert.StartsWith("PipelineDispose:", rec.Calls[0]);
        Assert.Single(rec.Calls, c => c.StartsWith("PipelineDispose", StringComparison.Ordinal));
        Assert.Equal("MonitorRenderBegin:-", rec.Calls[1]);
        var fresh = (ZefRenderPipeline)RenderLoop.ActivePipeline!;
        Assert.NotSame(old, fresh);
        Assert.Empty(old.forwardRender!.pipelineContext.sharedMaterials);
        Assert.Equal(0, fresh.forwardRender!.pipelineContext.cameraRenderIndex);
    }

    [Fact]
    public void A_pipeline_that_never_initialised_disposes_silently()
    {
        var s = Scene(startDriver: false);
        // This frame creates the pipeline but can't initialise it, as the driver never started.
        s.Frame();
        var lines = new List<string>();
        void Capture(LogLevel _, string m) => lines.Add(m);
        Log.Message += Capture;
        try
        {
            s.Pipeline!.Dispose();
        }
        finally
        {
            Log.Message -= Capture;
        }
        Assert.DoesNotContain(lines, l => l.Contains("[ZefRenderPipeline] Dispose"));
    }

    [Fact]
    public void A_failing_executer_is_logged_and_leaves_no_stack_or_temporaries_to_later_frames()
    {
        var s = Scene();
        s.Asset.quality.useIntermediate = true;
        s.Camera("cam");
        s.Renderer("box", Mesh.CreateCube(), s.LitMaterial(Color.White), Vector3.Zero);
        s.Frame();
        // Counted after a good frame, so temporaries that the pipeline keeps between frames don't
        // look like a leak.
        int temps = RenderTexture.TemporariesInUse;
        // The feature fails after the camera's target push: without a reset the stack and intermediates would stay.
        Features.Instance.AddFeature(new ThrowingFeature(), CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        int errors = Log.ErrorCount;
        s.Frame();
        Assert.Equal(1, s.Pipeline!.FailedFrames);
        Assert.True(Log.ErrorCount > errors);
        var rt = RenderTarget.Instance!;
        Assert.Equal(0, rt.StackCount);
        Assert.Equal(-1, rt.IntermediateIndex);
        Assert.False(rt.HasFinalBlit);
        Assert.Equal(temps, RenderTexture.TemporariesInUse);
        Assert.False(Features.Instance.isFeaturesExecuing);

        // The throwing feature must leave the registry, or the next frame would fail as well. The
        // count of failed frames then stays at 1, the box is drawn and the last draw lands in the
        // back buffer.
        Features.ResetForTests();
        Features.Instance.Initialize();
        s.Frame();
        Assert.Equal(1, s.Pipeline.FailedFrames);
        Assert.Contains(device.Draws(), d => d.Source == "box");
        Assert.Equal("BackBuffer", device.Draws()[^1].Target);
    }

    /// <summary>
    /// Throws only from the pass event, not from the process steps, so the frame breaks in the
    /// middle of a camera, with its targets already pushed.
    /// </summary>
    sealed class ThrowingFeature : IFeature
    {
        public void Execute(ProcessStep step, PipelineContext context)
        {
        }

        public void Execute(PassEvent passEvent, PipelineContext context) => throw new InvalidOperationException("feature failed");

        public AttributeFlag GetAttributeFlag(PipelineContext context) => AttributeFlag.None;
    }

    [Fact]
    public void Two_main_cameras_are_reported_and_the_later_one_wins()
    {
        var s = Scene();
        var a = s.Camera("a");
        var b = s.Camera("b");
        // Both cameras carry the default MainCamera tag; the higher depth places b after a, so b
        // is the one that remains.
        b.Depth = 1;
        var lines = new List<string>();
        void Capture(LogLevel _, string m) => lines.Add(m);
        Log.Message += Capture;
        try
        {
            s.Frame();
        }
        finally
        {
            Log.Message -= Capture;
        }
        // The logged text says that the pipeline doesn't support more than one MainCamera.
        Assert.Contains("[Camers] SetCameras, 管线不支持多个MainCamera", lines);
        Assert.Same(b, Cameras.mainCamera);
        GC.KeepAlive(a);
    }
}
