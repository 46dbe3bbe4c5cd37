using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Connects the engine driver to the render layer: the pipeline-asset slot, the black clear and the liveness test.</summary>
public static class RenderPipelineHooks
{
    public static void Install()
    {
        Glimr.PipelineAssetGetter = static () => GraphicsSettings.PipelineAsset;
        Glimr.PipelineAssetSetter = static a => GraphicsSettings.PipelineAsset = a as RenderPipelineAsset;
        Glimr.IsOwnPipelineActive = static () => RenderLoop.ActivePipeline is ZefRenderPipeline { IsDisposed: false };
        Glimr.ClearColorAction = static () =>
        {
            var ctx = RenderLoop.Context;
            if (ctx != null)
                ctx.ClearBackBuffer(new Color(0, 0, 0, 1));
        };
    }
}
