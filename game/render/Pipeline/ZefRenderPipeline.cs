using Vexa;
using Vexa.Rendering;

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
            return;
        }
        var fr = forwardRender!;
        // A failure of any executer must not leave the target stack and its temporaries to later frames.
        try
        {
            Profilings.Begin("MonitorRenderBegin", 1);
            fr.MonitorRenderBegin(context, cameras);
            Profilings.End("MonitorRenderBegin", 1);
            for (int i = 0; i < cameras.Length; i++)
            {
                var camera = cameras[i];
                RaiseCameraBegan(context, camera);
                Profilings.Begin("CameraRenderBegin", 1);
                fr.CameraRenderBegin(camera);
                Profilings.End("CameraRenderBegin", 1);
                Profilings.Begin("CameraRender", 1);
                fr.CameraRender(camera);
                Profilings.End("CameraRender", 1);
                context.Submit();
                Profilings.Begin("CameraRenderEnd", 1);
                fr.CameraRenderEnd(camera);
                Profilings.End("CameraRenderEnd", 1);
                RaiseCameraEnded(context, camera);
            }
            Profilings.Begin("MonitorRenderEnd", 1);
            fr.MonitorRenderEnd();
            Profilings.End("MonitorRenderEnd", 1);
        }
        catch (Exception e)
        {
            FailedFrames++;
            Log.Error("[ZefRenderPipeline] Render failed, frame abandoned: " + e);
            fr.RecoverFromFailedFrame();
        }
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
