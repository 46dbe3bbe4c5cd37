/*
 * Refreshes its cached handle and pass index when dirty, then takes one of two paths by
 * renderType. GenerateRT allocates the named texture, blits the active colour into it and binds
 * the camera's target again. ProcessIRT reads the current intermediate texture and writes the next
 * one, which then is the current colour. Either path needs a material and a pass index of zero or
 * more.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// A full-screen material pass: either copies the current colour into a named texture that later shaders of the
/// camera sample, or processes the intermediate colour in place by switching to the other intermediate texture.
/// </summary>
public sealed class ScriptableRenderFeature : BaseScriptableRender
{
    public enum RenderType
    {
        GenerateRT = 0,
        ProcessIRT = 1,
    }

    public RenderType renderType = RenderType.GenerateRT;
    public Material? material;
    public string passName = "Forward";
    public string cmdName = "ScriptableRenderFeature";
    public string renderTextureName = "ScriptableRenderFeatureRT";
    public RtDimensionSize rtDimensionSize = RtDimensionSize.Full;
    public ColorRtForamt colorRtForamt = ColorRtForamt.RGB565;
    public RenderTargetHandle rtHandle;
    public int passIndex;
    bool passWarned;

    public override AttributeFlag GetAttributeFlag(PipelineContext context) => attributeFlag | AttributeFlag.Intermediate;

    void TryUpdateData()
    {
        // Without a material the dirty mark stays set, so the pass is looked up once a material is
        // there.
        if (!isDirty || material == null)
            return;
        isDirty = false;
        passWarned = false;
        rtHandle.Init(renderTextureName);
        passIndex = FindPass(material, passName, ref passWarned);
    }

    public override void Execute(PassEvent passEvent, PipelineContext context)
    {
        var mat = material;
        if (mat == null)
            return;
        TryUpdateData();
        if (passIndex < 0)
            return;
        var rt = RenderTarget.Instance!;
        if (renderType == RenderType.GenerateRT)
        {
            var cmd = CommandPool.Get(cmdName);
            cmd.GetTemporary(rtHandle.id, RenderTextures.GetColorRtDescriptor(context, rtDimensionSize, false));
            cmd.Blit(rt.GetActiveColorRT(), rtHandle.Identifier(), mat, passIndex);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
            rt.RevertRenderTarget(context);
            return;
        }
        // The source must be fetched before the switch: asked for afterwards, it would be the
        // destination, and the blit would read the texture it writes. The old content of the
        // destination need not be loaded, as the full-screen blit replaces it.
        var source = rt.GetIntermediateColorRT();
        if (source == null)
            return;
        var dest = rt.NextIntermediateColorRT(context, new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store));
        var blit = CommandPool.Get(cmdName);
        blit.Blit(new TargetId(source), new TargetId(dest), mat, passIndex);
        context.Context.Execute(blit);
        CommandPool.Release(blit);
    }
}
