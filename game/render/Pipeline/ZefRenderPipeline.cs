using Glimr.Analyze;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Glimr;

/// <summary>
/// The system's forward pipeline as the engine sees it. Waits for the engine driver; then each frame runs frame
/// begin, three steps per camera and frame end over the forward renderer's execute list.
/// </summary>
public sealed class ZefRenderPipeline : RenderPipeline
{
    public readonly ZefRenderPipelineAsset pipelineAsset;
    public ForwardRender? forwardRender;
    public bool isInitialized;

    public ZefRenderPipeline(ZefRenderPipelineAsset asset)
    {
        pipelineAsset = asset ?? throw new ArgumentNullException(nameof(asset));
    }

    /// <summary>Frames whose work failed and was cut short (each is logged).</summary>
    public int FailedFrames { get; private set; }

    public override void Render(RenderContext context, Camera[] cameras)
    {
        if (!TryInitialize())
        {
            ClearColor(context);
            DrawOverlay(context);
            return;
        }
        var fr = forwardRender!;
        // A failure of any executer must not leave the target stack and its temporaries to later frames.
        try
        {
            Profilings.Begin("MonitorRenderBegin", ProfilingLevel.Level1);
            fr.MonitorRenderBegin(context, cameras);
            Profilings.End("MonitorRenderBegin", ProfilingLevel.Level1);
            for (int i = 0; i < cameras.Length; i++)
            {
                var camera = cameras[i];
                RaiseCameraBegan(context, camera);
                Profilings.Begin("CameraRenderBegin", ProfilingLevel.Level1);
                fr.CameraRenderBegin(camera);
                Profilings.End("CameraRenderBegin", ProfilingLevel.Level1);
                Profilings.Begin("CameraRender", ProfilingLevel.Level1);
                fr.CameraRender(camera);
                Profilings.End("CameraRender", ProfilingLevel.Level1);
                context.Submit();
                Profilings.Begin("CameraRenderEnd", ProfilingLevel.Level1);
                fr.CameraRenderEnd(camera);
                Profilings.End("CameraRenderEnd", ProfilingLevel.Level1);
                RaiseCameraEnded(context, camera);
            }
            Profilings.Begin("MonitorRenderEnd", ProfilingLevel.Level1);
            fr.MonitorRenderEnd();
            Profilings.End("MonitorRenderEnd", ProfilingLevel.Level1);
            DrawOverlay(context);
        }
        catch (Exception e)
        {
            FailedFrames++;
            Log.Error("[ZefRenderPipeline] Render failed, frame abandoned: " + e);
            fr.RecoverFromFailedFrame();
        }
    }

    /// <summary>Overlay canvases go on the window after every camera and the final blit.</summary>
    static void DrawOverlay(RenderContext context)
    {
        Profilings.Begin("UIOverlay", ProfilingLevel.Level1);
        UIRenderer.Shared.RenderOverlay(context);
        Profilings.End("UIOverlay", ProfilingLevel.Level1);
    }

    /// <summary>Clears the camera target, colour and depth, to opaque black.</summary>
    internal static void ClearColor(RenderContext context)
    {
        var cmd = CommandPool.Get("ClearColor");
        cmd.SetTarget(TargetId.CameraTarget);
        cmd.ClearTarget(true, true, new Color(0, 0, 0, 1));
        context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    bool TryInitialize()
    {
        if (!Glimr.isEngineRunning)
            return false;
        if (isInitialized)
            return true;
        Log.Info("[ZefRenderPipeline] Initialize");
        isInitialized = true;
        forwardRender = new ForwardRender(pipelineAsset);
        GraphicsSettings.UsePipelineBatching = pipelineAsset.useSRPBatch;
        GraphicsSettings.LightsUseLinearIntensity = QualitySettings.ColorSpace == ColorSpace.Linear;
        QualitySettings.MasterTextureLimit = (int)pipelineAsset.quality.masterTextureLimit;
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (!isInitialized)
            return;
        Log.Info("[ZefRenderPipeline] Dispose");
        base.Dispose(disposing);
        forwardRender?.Dispose();
        isInitialized = false;
    }
}
