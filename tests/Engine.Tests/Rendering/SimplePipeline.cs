/*
 * Renders each camera in the order given, as one closed sequence: begin event, culling, clear,
 * opaque draws, sky, transparent draws, submit, end event. One cull result feeds both draw calls,
 * which differ only in queue range and sorting. SimplePipelineAsset creates it for the tests.
 */
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The smallest pipeline over the render context: per camera clear, opaque front to back, transparent back to front.</summary>
public sealed class SimplePipeline : RenderPipeline
{
    static readonly PassTag unlit = new("SRPDefaultUnlit");

    /// <summary>
    /// Counts calls to Render, not cameras, so a test can tell how many frames this instance has
    /// run.
    /// </summary>
    public int Frames;

    public override void Render(RenderContext context, Camera[] cameras)
    {
        Frames++;
        foreach (var camera in cameras)
        {
            RaiseCameraBegan(context, camera);
            context.SetCamera(camera);
            context.TryGetCullParams(camera, out var p);
            var cull = context.Cull(ref p);
            var cmd = CommandPool.Get("Camera");
            cmd.SetTarget(TargetId.CameraTarget);
            // Depth is cleared for every camera; a DepthOnly camera keeps the colour already in
            // the target.
            cmd.ClearTarget(true, camera.ClearMode != CameraClearMode.DepthOnly, camera.BackgroundColor);
            context.Execute(cmd);
            CommandPool.Release(cmd);
            var pos = camera.Transform.Position;
            var opaque = new DrawSettings(unlit, SortFlags.Opaque, pos);
            var filter = new DrawFilter(QueueRange.Opaque, camera.LayerMask);
            context.DrawRenderers(cull, ref opaque, ref filter);
            // The sky comes after the opaque objects and before the transparent ones, which have
            // to blend over it.
            if (camera.ClearMode == CameraClearMode.Sky)
                context.DrawSky(camera);
            var transparent = new DrawSettings(unlit, SortFlags.Transparent, pos);
            filter = new DrawFilter(QueueRange.Transparent, camera.LayerMask);
            context.DrawRenderers(cull, ref transparent, ref filter);
            context.Submit();
            RaiseCameraEnded(context, camera);
        }
    }
}
