using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Runs a camera's image effects after its own drawing: each gets the current intermediate colour as source and
/// the other intermediate texture as destination, so the next camera and the final blit see the result.
/// </summary>
public static class CameraImageEffects
{
    static readonly List<ICameraImageEffect> effects = new();

    /// <summary>A camera with an image effect running draws into the intermediate targets.</summary>
    public static AttributeFlag GetAttributeFlag(PipelineContext context)
    {
        var cam = context.camera;
        if (cam == null)
            return AttributeFlag.None;
        effects.Clear();
        cam.GetImageEffects(effects);
        bool any = effects.Count > 0;
        effects.Clear();
        return any ? AttributeFlag.Intermediate : AttributeFlag.None;
    }

    public static void Apply(PipelineContext context)
    {
        var cam = context.camera;
        var rt = RenderTarget.Instance;
        if (cam == null || rt == null)
            return;
        effects.Clear();
        cam.GetImageEffects(effects);
        if (effects.Count == 0)
            return;
        var source = rt.GetIntermediateColorRT();
        if (source != null)
        {
            for (int i = 0; i < effects.Count; i++)
            {
                var destination = rt.NextIntermediateColorRT(context, RenderBufferAction.ColorOnlyStore);
                try
                {
                    effects[i].RenderImage(context.Context, source, destination);
                }
                catch (Exception e)
                {
                    // The picture goes on unprocessed rather than leaving the destination unfilled.
                    Log.Error($"[CameraImageEffects] {effects[i].GetType().Name} on {cam.Name} failed: {e}");
                    var copy = CommandPool.Get("ImageEffectFallback");
                    copy.Blit(new TargetId(source), new TargetId(destination));
                    context.Context.Execute(copy);
                    CommandPool.Release(copy);
                }
                source = destination;
            }
            rt.RevertRenderTarget(context);
        }
        effects.Clear();
    }
}
