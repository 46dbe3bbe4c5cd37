/*
 * Records a whole blur into one pooled command buffer each time the pass event fires. The
 * constructor turns the tag into the shader ids that name the pyramid's temporaries, SetValueAll
 * supplies radius and level count, and Blur then binds the destination through
 * GrabZ8.BindDestination, walks down and up the levels and submits the buffer. BlurBothWays does
 * one vertical and one horizontal blit and hands back the texture that the next step reads.
 * Radius, count and destination are plain fields read when Blur runs, so a change takes effect at
 * the next execution.
 */
using System.Globalization;
using System.Numerics;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Blurs the camera's current colour image into a texture: separable vertical and horizontal passes down a pyramid
/// of half-size 16-bit textures starting at half resolution, then back up, then a copy into the destination.
/// </summary>
public sealed class BlurNewZ8 : IFeature
{
    public const int MaxLevels = 10;

    public struct Level
    {
        public int ver;
        public int hor;
    }

    public int offsetsID = Shader.PropertyId("_Offsets");
    public float gaussianMaxRadius;
    public int count;
    public readonly Level[] m_Pyramid = new Level[MaxLevels];
    public readonly string tag;
    public TargetId overrideDestRt = TargetId.None;
    public RenderTargetHandle rtHandle;
    readonly string cmdName;

    public BlurNewZ8(string? tag)
    {
        this.tag = tag ?? string.Empty;
        for (int i = 0; i < MaxLevels; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // The tag keeps the temporaries of different cameras apart: tag "A" at level 0 gives
            // "A_BlurMipV0" and "A_BlurMipH0".
            m_Pyramid[i].ver = Shader.PropertyId(this.tag + "_BlurMipV" + n);
            m_Pyramid[i].hor = Shader.PropertyId(this.tag + "_BlurMipH" + n);
        }
        // Same name as GrabZ8 builds from this tag, so passes that sample that name find the
        // blurred image when no override is set.
        rtHandle.Init(this.tag + "_GrabZ8Cache");
        cmdName = this.tag + "BlurNewFeature";
    }

    public void SetOverrideDestRt(TargetId destination) => overrideDestRt = destination;

    /// <summary>Radius and pyramid levels; levels beyond the pyramid's ten are held at ten.</summary>
    public void SetValueAll(float radius, int iteration)
    {
        gaussianMaxRadius = radius;
        count = Math.Clamp(iteration, 0, MaxLevels);
    }

    public void Execute(PassEvent passEvent, PipelineContext context) => Blur(context);

    public void Execute(ProcessStep step, PipelineContext context)
    {
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) => AttributeFlag.Intermediate | AttributeFlag.SingleInPassEvent;

    public void Blur(PipelineContext context)
    {
        var rt = RenderTarget.Instance!;
        var cmd = CommandPool.Get(cmdName);
        var format = RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false);
        var source = rt.GetActiveColorRT();
        var dest = GrabZ8.BindDestination(cmd, context, overrideDestRt, rtHandle, RtDimensionSize.Percent50);
        var material = context.resources?.featureMaterials.blur;
        RenderTextures.GetRenderTextureSize(RtDimensionSize.Percent50, out int w0, out int h0);
        w0 = Math.Max(1, w0);
        h0 = Math.Max(1, h0);
        var vertical = new Vector4(0, gaussianMaxRadius / 512f, 0, 0);
        // Dividing by the aspect ratio keeps the blur round on screen. With radius 1.5 at 960x540,
        // vertical is 0.00293 and horizontal 0.00165, and both cover about 1.58 pixels when taken
        // as fractions of the texture.
        var horizontal = new Vector4(gaussianMaxRadius / (w0 / (float)h0) / 512f, 0, 0, 0);
        int u = w0, v = h0;
        var current = source;
        // The field is public and can bypass SetValueAll, so it is clamped again before it indexes
        // the pyramid.
        int levels = Math.Clamp(count, 0, MaxLevels);
        for (int j = 0; j < levels; j++)
        {
            var level = m_Pyramid[j];
            var desc = new TextureDesc(u, v, format, 0);
            cmd.GetTemporary(level.ver, desc, FilterMode.Bilinear);
            cmd.GetTemporary(level.hor, desc, FilterMode.Bilinear);
            current = BlurBothWays(cmd, current, level, material, vertical, horizontal);
            u = Math.Max(1, u / 2);
            v = Math.Max(1, v / 2);
        }
        // The way up starts one below the smallest level, because current already is that level's
        // result. Three levels run 0, 1, 2 and then 1, 0, overwriting the textures of the way
        // down. One level skips this loop, and zero levels copy the source unblurred.
        for (int i = levels - 2; i >= 0; i--)
            current = BlurBothWays(cmd, current, m_Pyramid[i], material, vertical, horizontal);
        cmd.Blit(current, dest);
        for (int j = 0; j < levels; j++)
        {
            cmd.ReleaseTemporary(m_Pyramid[j].ver);
            cmd.ReleaseTemporary(m_Pyramid[j].hor);
        }
        context.Context.Execute(cmd);
        // The buffer goes back to the pool only after it has been submitted.
        CommandPool.Release(cmd);
        rt.RevertRenderTarget(context);
    }

    TargetId BlurBothWays(CommandBuffer cmd, TargetId current, Level level, Material? material, Vector4 vertical, Vector4 horizontal)
    {
        var ver = new TargetId(level.ver);
        var hor = new TargetId(level.hor);
        // Recorded in the buffer between the blits, so each blit sees its own direction although
        // both use one global.
        cmd.SetGlobalVector(offsetsID, vertical);
        cmd.Blit(current, ver, material);
        cmd.SetGlobalVector(offsetsID, horizontal);
        cmd.Blit(ver, hor, material);
        return hor;
    }
}
