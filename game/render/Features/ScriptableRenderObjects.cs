/*
 * Draws the culled objects a second time in the order opaque, optional sky, transparent. Execute
 * first refreshes the pass tags, texture handle and pass indices if the feature is dirty, then
 * either draws straight into the current target or wraps the same Render call in a push and pop of
 * a named texture. Both queues go through Draw, which applies the filters and the override
 * material.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// A second draw of layer- and rendering-layer-filtered objects, with override materials or pass names, into the
/// current target or into a named texture.
/// </summary>
public sealed class ScriptableRenderObjects : BaseScriptableRender
{
    /// <summary>
    /// The two ranges meet without overlapping: queue 2500 is drawn as opaque and 2501 as
    /// transparent, so no object is drawn by both.
    /// </summary>
    static readonly QueueRange opaqueRange = new(0, 2500);
    static readonly QueueRange transparentRange = new(2501, 5000);

    public int layer = 1;
    public RenderingLayerMask renderingLayerMask = RenderingLayerMask.Default;
    public bool isDrawkybox;
    public Material? overrideOpaqueMaterial;
    public string overrideOpaquePassName = "Forward";
    public Material? overrideTransparentMaterial;
    public string overrideTransparentPassName = "Forward";
    public string cmdName = "ScriptableRenderObjects";
    public bool isOffPerObjectData;
    public bool isRenderToRT;
    public string renderTextureName = "ScriptableRenderFeatureRT";
    public RtDimensionSize rtDimensionSize = RtDimensionSize.Full;
    public ColorRtForamt colorRtForamt = ColorRtForamt.RGB565;
    public List<PassTag> shaderTagIdList = new();
    public RenderTargetHandle rtHandle;
    public int opaquePassIndex;
    public int transparentPassIndex;
    bool opaqueWarned;
    bool transparentWarned;

    public override AttributeFlag GetAttributeFlag(PipelineContext context) =>
        isRenderToRT ? attributeFlag | AttributeFlag.Intermediate : attributeFlag;

    /// <summary>
    /// A null or empty name falls back to "Forward", so a tag is never built from an empty string.
    /// </summary>
    static string OrForward(string name) => string.IsNullOrEmpty(name) ? "Forward" : name;

    void TryUpdateData()
    {
        if (!isDirty)
            return;
        isDirty = false;
        // A refresh may follow a changed material or pass name, so a name that is still missing is
        // reported anew.
        opaqueWarned = transparentWarned = false;
        // Emptied first, or each refresh would append its tags to the old ones.
        shaderTagIdList.Clear();
        shaderTagIdList.Add(new PassTag(OrForward(overrideOpaquePassName)));
        // Equal names need one tag only: "Forward" twice gives a single entry, "Forward" and
        // "Outline" give two.
        if (overrideTransparentPassName != overrideOpaquePassName)
            shaderTagIdList.Add(new PassTag(OrForward(overrideTransparentPassName)));
        rtHandle.Init(renderTextureName);
        // Without an override material the index keeps its old value, which does no harm because
        // Draw looks at it only together with a material.
        if (overrideOpaqueMaterial != null)
            opaquePassIndex = FindPass(overrideOpaqueMaterial, overrideOpaquePassName, ref opaqueWarned);
        if (overrideTransparentMaterial != null)
            transparentPassIndex = FindPass(overrideTransparentMaterial, overrideTransparentPassName, ref transparentWarned);
    }

    public override void Execute(PassEvent passEvent, PipelineContext context)
    {
        TryUpdateData();
        if (isRenderToRT)
            RenderToRT(context);
        else
            Render(context);
    }

    void Render(PipelineContext context)
    {
        // The sky comes after the opaque objects, where their depth can hide it, and before the
        // transparent ones, which have to blend over it.
        DrawOpaque(context);
        if (isDrawkybox)
            DrawSkybox(context);
        DrawTransparent(context);
    }

    public void DrawOpaque(PipelineContext context) =>
        Draw(context, opaqueRange, SortFlags.Opaque, overrideOpaqueMaterial, opaquePassIndex);

    public void DrawTransparent(PipelineContext context) =>
        Draw(context, transparentRange, SortFlags.Transparent, overrideTransparentMaterial, transparentPassIndex);

    void Draw(PipelineContext context, QueueRange range, SortFlags sort, Material? overrideMaterial, int overridePass)
    {
        if (context.cullingResults == null || shaderTagIdList.Count == 0)
            return;
        // A pass that was not found skips this queue alone; the other queue and the sky are still
        // drawn.
        if (overrideMaterial != null && overridePass < 0)
            return;
        var d = RenderPipelineUtil.CreateDrawingSettings(context, shaderTagIdList, sort);
        if (isOffPerObjectData)
            d.PerObject = PerObjectFlags.None;
        if (overrideMaterial != null)
        {
            d.OverrideMaterial = overrideMaterial;
            d.OverridePass = overridePass;
        }
        var f = RenderPipelineUtil.CreateFilteringSettings(context, range, layer, (uint)renderingLayerMask);
        context.Context.DrawRenderers(context.cullingResults, ref d, ref f);
    }

    /// <summary>The override sky of <see cref="Features"/> for every camera role; the scene's sky only for a camera clearing with it.</summary>
    public void DrawSkybox(PipelineContext context)
    {
        var cam = context.camera;
        if (cam == null)
            return;
        var sky = Features.Instance.GetOVerrideSkybox();
        if (sky != null)
            sky.Draw(context);
        else if (cam.ClearMode == CameraClearMode.Sky)
            context.Context.DrawSky(cam);
    }

    void RenderToRT(PipelineContext context)
    {
        var cmd = CommandPool.Get("Reflection");
        var desc = RenderTextures.GetColorRtDescriptor(context, rtDimensionSize, false);
        desc.Format = RenderTextures.GetRenderTextureFormat(colorRtForamt, false);
        // The objects need a depth buffer of their own in this texture to hide one another
        // correctly.
        desc.DepthBits = 16;
        cmd.GetTemporary(rtHandle.id, desc);
        // The allocation is executed before the push, which makes the texture the current target.
        context.Context.Execute(cmd);
        var rt = RenderTarget.Instance!;
        // The old content is not loaded, so everything is cleared; texels no object covers end up
        // black with alpha 0.
        rt.PushColorRt(context, rtHandle.Identifier(),
            new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.All, new Color(0, 0, 0, 0)));
        Render(context);
        rt.Pop(context);
        CommandPool.Release(cmd);
    }
}
