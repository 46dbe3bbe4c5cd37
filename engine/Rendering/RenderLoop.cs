namespace Vexa.Rendering;

/// <summary>
/// The engine's render step, called once per frame by the main loop: hands the running cameras, in depth order,
/// to the pipeline of the active pipeline asset, or clears the frame to the engine's clear colour when none is set.
/// </summary>
public static class RenderLoop
{
    static readonly List<Camera> sorted = new();
    static readonly int timeId = ShaderProperties.ToId("_Time");
    static Camera[] cameraArray = [];
    static RenderPipeline? pipeline;
    static RenderPipelineAsset? pipelineAsset;

    public static IRenderDevice? Device { get; private set; }

    public static RenderContext? Context { get; private set; }

    /// <summary>The pipeline made from the active asset, once a frame has been rendered with it.</summary>
    public static RenderPipeline? ActivePipeline => pipeline;

    public static int FrameCount { get; private set; }

    /// <summary>Frames whose pipeline failed (logged each time).</summary>
    public static int FailedFrames { get; private set; }

    /// <summary>
    /// Makes <paramref name="device"/> the device of every draw and hooks the render step into the main loop.
    /// A device installed before is not disposed (its owner does that); the pipeline is made anew for the new device.
    /// </summary>
    public static void Install(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(Device, device) && Context != null)
        {
            Engine.Render = Render;
            return;
        }
        var old = pipeline;
        pipeline = null;
        pipelineAsset = null;
        old?.Dispose();
        Device = device;
        Context = new RenderContext(device);
        EngineShaders.EnsureLoaded();
        Engine.Render = Render;
    }

    /// <summary>The GL device on the window's context, or the null device for a headless host.</summary>
    public static IRenderDevice InstallForHost(IHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // A headless run keeps no records: nothing reads them, and they would cost an object per draw.
        IRenderDevice device = host.IsHeadless
            ? new NullDevice(host.Width, host.Height) { Recording = false }
            : new GLDevice(GLLoader.GetProcAddress, () => (Math.Max(1, host.Width), Math.Max(1, host.Height)));
        Install(device);
        return device;
    }

    /// <summary>One frame: the pipeline gets the cameras, or the frame is cleared.</summary>
    public static void Render()
    {
        var device = Device;
        var context = Context;
        if (device == null || context == null)
            return;
        device.BeginFrame();
        // Shaders that animate read the scene time: (t / 20, t, 2t, 3t) in seconds.
        float t = Time.TimeSinceSceneLoad;
        ShaderGlobals.Properties.SetVector(timeId, new System.Numerics.Vector4(t / 20f, t, t * 2f, t * 3f));
        try
        {
            var asset = GraphicsSettings.ActivePipelineAsset;
            if (!ReferenceEquals(asset, pipelineAsset))
                SwitchPipeline(asset);
            if (pipeline == null)
            {
                context.ClearBackBuffer(Engine.ClearColor);
                UI.UIRenderer.Shared.RenderOverlay(context);
            }
            else
                pipeline.Render(context, CollectCameras());
        }
        catch (Exception e)
        {
            FailedFrames++;
            Log.Error("[RenderLoop] frame failed: " + e);
        }
        finally
        {
            context.EndFrame();
            device.EndFrame();
            RenderTexture.EndFrame();
            FrameCount++;
        }
    }

    static void SwitchPipeline(RenderPipelineAsset? asset)
    {
        var old = pipeline;
        pipeline = null;
        pipelineAsset = asset;
        old?.Dispose();
        if (asset != null)
            pipeline = asset.CreatePipeline();
    }

    /// <summary>The running cameras by ascending depth, then by the order they started running.</summary>
    static Camera[] CollectCameras()
    {
        sorted.Clear();
        var all = RenderRegistry.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            int at = sorted.Count;
            while (at > 0 && (sorted[at - 1].Depth > c.Depth || (sorted[at - 1].Depth == c.Depth && sorted[at - 1].Sequence > c.Sequence)))
                at--;
            sorted.Insert(at, c);
        }
        if (cameraArray.Length != sorted.Count)
            cameraArray = new Camera[sorted.Count];
        sorted.CopyTo(cameraArray);
        return cameraArray;
    }

    /// <summary>Reads the window's pixels (RGBA8, top row first) after the frame was drawn.</summary>
    public static byte[] ReadBackBuffer(out int width, out int height)
    {
        var device = Device ?? throw new InvalidOperationException("No render device is installed.");
        width = device.BackBufferWidth;
        height = device.BackBufferHeight;
        var pixels = new byte[width * height * 4];
        var b = new TargetBinding { ColorIsBackBuffer = true };
        device.BindTarget(in b, "ReadBackBuffer");
        device.ReadPixels(new IntRect(0, 0, width, height), pixels);
        return pixels;
    }

    /// <summary>Drops the pipeline and the device's resources; the main loop's render hook is removed.</summary>
    public static void Shutdown()
    {
        var old = pipeline;
        pipeline = null;
        pipelineAsset = null;
        old?.Dispose();
        RenderTexture.ClearPool();
        Shader.ReleaseAllVariants();
        if (Engine.Render == Render)
            Engine.Render = null;
        Device?.Dispose();
        Device = null;
        Context = null;
    }
}
