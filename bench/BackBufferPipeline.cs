using Vexa.Rendering;

namespace Vexa.Bench;

/// <summary>
/// The least a pipeline can do: clear the window and draw the transparent renderers of each camera straight into it.
/// Benchmarks use it to weigh a renderer's own cost without the game pipeline's passes and targets.
/// </summary>
public sealed class BackBufferPipeline : RenderPipeline
{
    static readonly PassTag unlit = new("SRPDefaultUnlit");

    public override void Render(RenderContext context, Camera[] cameras)
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            var camera = cameras[i];
            context.SetCamera(camera);
            if (!context.TryGetCullParams(camera, out var p))
                continue;
            var cull = context.Cull(ref p);
            context.ClearBackBuffer(camera.BackgroundColor);
            var settings = new DrawSettings(unlit, SortFlags.Transparent, camera.Transform.Position);
            var filter = new DrawFilter(QueueRange.Transparent);
            context.DrawRenderers(cull, ref settings, ref filter);
            context.Submit();
        }
    }

    public sealed class Asset : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new BackBufferPipeline();
    }
}
