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
        // A camera drawing into its own texture runs its effects there.
        if (cam == null || cam.OutputTexture != null)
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
        var output = cam.OutputTexture;
        if (output != null)
        {
            // A camera drawing into its own texture: each effect reads a copy and writes the texture back.
            for (int i = 0; i < effects.Count; i++)
            {
                var copy = RenderTexture.Rent(new TextureDesc(output.Width, output.Height, output.Format, 0));
                Run(context, cam, effects[i], output, copy);
                Run(context, cam, effects[i], copy, output, apply: true);
                RenderTexture.Return(copy);
            }
            rt.RevertRenderTarget(context);
            effects.Clear();
            return;
        }
        var source = rt.GetIntermediateColorRT();
        if (source != null)
        {
            for (int i = 0; i < effects.Count; i++)
            {
                var destination = rt.NextIntermediateColorRT(context, RenderBufferAction.ColorOnlyStore);
                Run(context, cam, effects[i], source, destination, apply: true);
                source = destination;
            }
            rt.RevertRenderTarget(context);
        }
        effects.Clear();
    }

    /// <summary>One effect from source to destination (a plain copy unless <paramref name="apply"/>); a failing effect leaves the picture unprocessed.</summary>
    static void Run(PipelineContext context, Camera cam, ICameraImageEffect effect, RenderTexture source, RenderTexture destination, bool apply = false)
    {
        if (apply)
        {
            try
            {
                effect.RenderImage(context.Context, source, destination);
                return;
            }
            catch (Exception e)
            {
                Log.Error($"[CameraImageEffects] {effect.GetType().Name} on {cam.Name} failed: {e}");
            }
        }
        var copy = CommandPool.Get(apply ? "ImageEffectFallback" : "ImageEffectSource");
        copy.Blit(new TargetId(source), new TargetId(destination));
        context.Context.Execute(copy);
        CommandPool.Release(copy);
    }
}
