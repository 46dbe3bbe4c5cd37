using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The smallest pipeline over the render context: per camera clear, opaque front to back, transparent back to front.</summary>
public sealed class SimplePipeline : RenderPipeline
{
    static readonly PassTag unlit = new("SRPDefaultUnlit");

    public int Frames;

    public override void Render(RenderContext context, Camera[] cameras)
    {
        Frames++;
        foreach (var camera in cameras)
        {
            BeginCameraRendering(context, camera);
            context.SetupCameraProperties(camera);
            context.TryGetCullParams(camera, out var p);
            var cull = context.Cull(ref p);
            var cmd = CommandPool.Get("Camera");
            cmd.SetRenderTarget(TargetId.CameraTarget);
            cmd.ClearRenderTarget(true, camera.ClearMode != CameraClearMode.Depth, camera.BackgroundColor);
            context.ExecuteCommandBuffer(cmd);
            CommandPool.Release(cmd);
            var pos = camera.Transform.Position;
            var opaque = new DrawSettings(unlit, SortFlags.CommonOpaque, pos);
            var filter = new DrawFilter(QueueRange.Opaque, camera.CullingMask);
            context.DrawRenderers(cull, ref opaque, ref filter);
            if (camera.ClearMode == CameraClearMode.Skybox)
                context.DrawSkybox(camera);
            var transparent = new DrawSettings(unlit, SortFlags.CommonTransparent, pos);
            filter = new DrawFilter(QueueRange.Transparent, camera.CullingMask);
            context.DrawRenderers(cull, ref transparent, ref filter);
            context.Submit();
            EndCameraRendering(context, camera);
        }
    }
}
