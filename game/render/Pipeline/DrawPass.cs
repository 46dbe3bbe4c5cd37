/*
 * Draws one camera during the CamerRender step. Execute registers this object as the final
 * blitter, draws the opaque part according to the camera's role and then the transparent part for
 * every role. In DrawScene the order matters: a depth pre-pass must come before the opaque draws
 * that test for equal depth, and the depth copy after all of them. Transparent objects go either
 * straight to the current target, interleaved with the UI canvases, or through a smaller temporary
 * pair that is blended back. GetAttributeFlag requests the intermediate targets that scaled
 * drawing depends on.
 */
using Glimr.Culling;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Glimr;

/// <summary>
/// Draws everything a camera shows, in an order that depends on its role: depth pre-pass, plain and alpha-tested
/// opaque objects, the sky, transparent objects (optionally at a lower resolution) and the feature events between.
/// Also the final blitter of the render-target stack.
/// </summary>
public sealed class DrawPass : IExecute, IBlit
{
    Material? blitMaterial;
    readonly List<PassTag> depthOnlyTagIdList = [ShaderTagIds.DepthOnly];
    readonly List<PassTag> depthOnlyMidTagIdList = [ShaderTagIds.DepthOnly_Mid];
    readonly List<PassTag> shaderTagIdList = [ShaderTagIds.Forward, ShaderTagIds.SRPDefaultUnlit];
    readonly List<PassTag> shaderMidTagIdList = [ShaderTagIds.Forward_Mid];
    readonly DepthMap depthMap;
    readonly RenderTargetHandle rtColorHandle;
    readonly RenderTargetHandle rtDepthHandle;
    /// <summary>
    /// Overrides nothing, so objects keep the render state of their own shaders.
    /// </summary>
    readonly StateOverride defaultRenderStateBlock = new(OverrideMask.None);
    /// <summary>
    /// For objects whose depth is already in the buffer: only the fragment that wrote the stored
    /// depth passes, and depth is not written again.
    /// </summary>
    readonly StateOverride equalDepthBlock = new(OverrideMask.Depth) { DepthWrite = false, DepthTest = CompareOp.Equal };
    /// <summary>
    /// Adjoins alphaTestQueue without overlap: queue 2449 is drawn as plain opaque and 2450 as
    /// alpha-tested, so no object is shaded by both draws.
    /// </summary>
    static readonly QueueRange opaqueNoAlpahTestQueue = new(1000, 2449);
    static readonly QueueRange alphaTestQueue = new(2450, 2500);
    static readonly QueueRange opaqueRange = new(0, 2500);
    static readonly QueueRange transparentRange = new(2501, 5000);

    public DrawPass(DepthMap depthMap)
    {
        // Should be the instance on which CalcDepthDrawMode is called, because CopyDepthMap obeys
        // that object's own drawMode.
        this.depthMap = depthMap ?? throw new ArgumentNullException(nameof(depthMap));
        rtColorHandle.Init("_TransparentTexture");
        rtDepthHandle.Init("_TransparentTextureDepth");
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.PipelineDispose)
        {
            if (blitMaterial != null)
                VexaObject.DestroyImmediate(blitMaterial);
            blitMaterial = null;
            return;
        }
        if (step != ProcessStep.CamerRender)
            return;
        RenderTarget.Instance!.SetFinalBlit(this);
        switch (context.cameraTag)
        {
            // UI scene cameras get a single opaque draw, without pre-pass, sky or depth copy.
            case CameraTag.UISceneCamera:
                Draw(context, opaqueRange, 9, shaderTagIdList, SortFlags.Opaque, defaultRenderStateBlock);
                Features.Instance.Execute(PassEvent.AfterRenderingOpaques, context);
                break;
            // A UI camera has no opaque part; its content comes entirely from DrawTransparent
            // below.
            case CameraTag.UICamera:
                break;
            default:
                DrawScene(context);
                break;
        }
        DrawTransparent(context);
    }

    /// <summary>
    /// Without an optimize object the defaults mean no pre-pass and no separate mid-LOD draws.
    /// </summary>
    void DrawScene(PipelineContext context)
    {
        var opt = context.optimize;
        bool preZ = opt?.preZSetting.usePreZ ?? false;
        bool onlyAlphaTest = opt?.preZSetting.onlyAlphaTest ?? true;
        bool midLod = opt?.useForwardMidLod ?? false;
        if (preZ)
        {
            // The pre-pass must select objects just as the shading draws do, so with mid LOD on it
            // is split in two in the same way.
            PreDrawOpaque(context, onlyAlphaTest, midLod);
            if (midLod)
                PreDrawOpaqueMid(context, onlyAlphaTest);
        }
        var plainBlock = GetRenderStateBlock(context, false);
        // Plain objects go before alpha-tested ones, so their depth can already reject hidden
        // alpha-tested fragments.
        DrawOpaque(context, opaqueNoAlpahTestQueue, plainBlock, midLod);
        DrawOpaqueMid(context, opaqueNoAlpahTestQueue, plainBlock, midLod);
        // After the pre-pass the depth buffer already holds the cut-out shapes and the equal test
        // rejects the holes, so the alpha test need not run again. The keyword is global to the
        // draws that follow and has to be switched off right after these two.
        if (preZ)
            RenderPipelineUtil.SetKeyword(context, "OffAlphaTest(On)", ShaderKeywordStrings.OffAlphaTest, true);
        var alphaBlock = GetRenderStateBlock(context, true);
        DrawOpaque(context, alphaTestQueue, alphaBlock, midLod);
        DrawOpaqueMid(context, alphaTestQueue, alphaBlock, midLod);
        if (preZ)
            RenderPipelineUtil.SetKeyword(context, "OffAlphaTest(On)", ShaderKeywordStrings.OffAlphaTest, false);
        // Coming after the opaque objects, the sky finds their depth already in place.
        DrawSkybox(context);
        Profilings.Begin("GPUInstances", 2);
        Modules.GPUInstances.Instance.Draw(context);
        Profilings.End("GPUInstances", 2);
        Profilings.Begin("Clusters", 2);
        Profilings.End("Clusters", 2);
        Profilings.Begin("Terrains", 2);
        Profilings.End("Terrains", 2);
        // Placed after the last opaque draw, GPU instances included, so that the copy holds all
        // their depth, and before the AfterRenderingOpaques features, which may read it.
        depthMap.CopyDepthMap(context);
        MainShadowmap.ResolveScreenSpaceShadow(context);
        Features.Instance.Execute(PassEvent.AfterRenderingOpaques, context);
    }

    /// <summary>
    /// With onlyAlphaTest just queues 2450 to 2500 are drawn here, otherwise the whole opaque
    /// range; GetRenderStateBlock has to follow the same choice.
    /// </summary>
    void PreDrawOpaque(PipelineContext context, bool onlyAlphaTest, bool midLod)
    {
        var d = RenderPipelineUtil.CreateDrawingSettings(context, depthOnlyTagIdList, SortFlags.Opaque);
        d.PerObject = PerObjectFlags.None;
        var f = RenderPipelineUtil.CreateFilteringSettings(context, onlyAlphaTest ? alphaTestQueue : opaqueRange, context.camera!.LayerMask, midLod ? 1u : 9u);
        context.Context.DrawRenderers(context.cullingResults!, ref d, ref f);
    }

    /// <summary>
    /// The counterpart of PreDrawOpaque for mask 8, which that method leaves out when mid LOD is
    /// on.
    /// </summary>
    void PreDrawOpaqueMid(PipelineContext context, bool onlyAlphaTest)
    {
        var d = RenderPipelineUtil.CreateDrawingSettings(context, depthOnlyMidTagIdList, SortFlags.Opaque);
        d.PerObject = PerObjectFlags.None;
        var f = RenderPipelineUtil.CreateFilteringSettings(context, onlyAlphaTest ? alphaTestQueue : opaqueRange, context.camera!.LayerMask, 8u);
        context.Context.DrawRenderers(context.cullingResults!, ref d, ref f);
    }

    /// <summary>After a depth pre-pass, objects that went through it are shaded only where their depth won.</summary>
    StateOverride GetRenderStateBlock(PipelineContext context, bool isAlphaTest)
    {
        var opt = context.optimize;
        bool preZ = opt?.preZSetting.usePreZ ?? false;
        // With onlyAlphaTest set, plain objects skipped the pre-pass and must keep their own
        // state: under an equal test they would find no matching depth and vanish. Alpha-tested
        // objects get the equal test whenever the pre-pass is on; plain ones only when
        // onlyAlphaTest is off.
        if (!preZ || (!isAlphaTest && (opt?.preZSetting.onlyAlphaTest ?? true)))
            return defaultRenderStateBlock;
        return equalDepthBlock;
    }

    /// <summary>
    /// Mask 9 is 1 | 8. Without mid LOD one draw covers both bits; with it this draw takes bit 1
    /// and DrawOpaqueMid takes bit 8 with its own pass tags.
    /// </summary>
    void DrawOpaque(PipelineContext context, QueueRange range, StateOverride block, bool midLod) =>
        Draw(context, range, midLod ? 1u : 9u, shaderTagIdList, SortFlags.Opaque, block);

    void DrawOpaqueMid(PipelineContext context, QueueRange range, StateOverride block, bool midLod)
    {
        if (midLod)
            Draw(context, range, 8u, shaderMidTagIdList, SortFlags.Opaque, block);
    }

    /// <summary>
    /// The shared path of the shaded draws: tags choose the shader passes, while range, camera
    /// layers and mask choose the objects. The interleave, when given, is merged in by sorting
    /// order.
    /// </summary>
    void Draw(PipelineContext context, QueueRange range, uint mask, List<PassTag> tags, SortFlags sort, StateOverride block, ISortingInterleave? interleave = null)
    {
        var d = RenderPipelineUtil.CreateDrawingSettings(context, tags, sort);
        // With no usable pass there is nothing to draw, so filtering and submission are skipped.
        if (d.PassCount == 0)
            return;
        var f = RenderPipelineUtil.CreateFilteringSettings(context, range, context.camera!.LayerMask, mask);
        context.Context.DrawRenderers(context.cullingResults!, ref d, ref f, ref block, interleave);
    }

    /// <summary>
    /// An override sky replaces the engine's sky on a camera that clears to sky. With any other
    /// clear mode only the main camera draws the override, and without an override nothing is
    /// drawn.
    /// </summary>
    void DrawSkybox(PipelineContext context)
    {
        var sky = Features.Instance.GetOVerrideSkybox();
        var cam = context.camera!;
        if (cam.ClearMode == CameraClearMode.Sky)
        {
            if (sky == null)
                context.Context.DrawSky(cam);
            else
                sky.Draw(context);
        }
        else if (sky != null && context.isMainCamera)
            sky.Draw(context);
    }

    void DrawTransparent(PipelineContext context)
    {
        Features.Instance.Execute(PassEvent.BeforeRenderingTransparents, context);
        // The camera's canvases go in among its transparent renderers by sorting order, so that effects and models
        // inside a panel draw between the panel's graphics; a lower-resolution transparent target takes none of them.
        var cam = context.camera;
        Profilings.Begin("UI", 2);
        // A non-null result opens a UI section that EndCamera must close below; it stays open
        // during the transparent draw because that draw consumes the canvases.
        var canvases = cam != null ? UIRenderer.Shared.BeginCamera(context.Context, cam) : null;
        Profilings.End("UI", 2);
        // A true result means the transparent objects are already drawn and blended back, so
        // drawing them here as well would double them.
        if (!TryDrawTransparentyInLowfResolution(context))
            Draw(context, transparentRange, 9u, shaderTagIdList, SortFlags.Transparent, defaultRenderStateBlock, canvases);
        if (canvases != null)
        {
            Profilings.Begin("UI", 2);
            UIRenderer.Shared.EndCamera();
            Profilings.End("UI", 2);
        }
        // Has to wait until the transparent colour is drawn: it writes transparent depth into the
        // live buffer, which would otherwise hide transparent objects lying behind others.
        depthMap.DrawTransparentDepth(context);
        Cullings.Instance.TryGenerateHizMap(context);
        Features.Instance.Execute(PassEvent.AfterRenderingTransparents, context);
    }

    /// <summary>
    /// Compares the enum values as numbers: transparent 50 against main 100 takes the smaller
    /// target, while equal values do not.
    /// </summary>
    bool IsApplyDiffMainTransparentResolution(PipelineContext context) =>
        context.isMainCamera && (int)context.quality.mainCameraTransparentResolution < (int)context.quality.mainCameraResolution;

    /// <summary>
    /// Each false return comes before anything is drawn or pushed, so the caller can safely draw at
    /// normal size instead.
    /// </summary>
    bool TryDrawTransparentyInLowfResolution(PipelineContext context)
    {
        if (!IsApplyDiffMainTransparentResolution(context))
            return false;
        var rt = RenderTarget.Instance!;
        var source = rt.GetIntermediateDepthRT();
        if (source == null)
            return false;
        var blendBlit = context.TryGetSharedMaterial(context.resources?.builtinShaders.blendBlit);
        var copyDepth = context.TryGetSharedMaterial(context.resources?.builtinShaders.copyDepth);
        var size = context.quality.mainCameraTransparentResolution;
        var cmd = CommandPool.Get("BlitDepthToTransprent");
        cmd.GetTemporary(rtColorHandle.id, RenderTextures.GetHDRColorRtDescriptor(context, size, true));
        cmd.GetTemporary(rtDepthHandle.id, RenderTextures.GetDepthRtDescriptor(context, size, source.DepthBits), source.FilterMode);
        cmd.Blit(new TargetId(source), rtDepthHandle.Identifier(), copyDepth);
        // Executed before the push because both temporaries must exist by the time they are bound
        // as targets.
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        // Colour starts at zero with zero alpha, so areas no transparent object touches carry no
        // colour into the blend.
        rt.PushColorAndDepthRt(context, rtColorHandle.Identifier(), rtDepthHandle.Identifier(),
            new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.Color, new Color(0, 0, 0, 0)),
            new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.NoLoad_NoStore, ClearFlag.None, new Color(0, 0, 0, 1)));
        Draw(context, transparentRange, 9u, shaderTagIdList, SortFlags.Transparent, defaultRenderStateBlock);
        // Popped before the blend, since the small colour target is about to be read as a texture
        // and must no longer be bound for drawing.
        rt.Pop(context);
        cmd = CommandPool.Get("BlitBackFromTransprent");
        var target = rt.GetIntermediateColorRT();
        if (target != null && blendBlit != null)
            cmd.Blit(rtColorHandle.Identifier(), new TargetId(target), blendBlit, 0);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        return true;
    }

    /// <summary>
    /// A camera drawn below full size cannot go straight to its output and needs an intermediate
    /// target to be scaled from. A full-size main camera asks for one too if its transparent
    /// objects are smaller, because that path reads the intermediate depth and blends into the
    /// intermediate colour.
    /// </summary>
    public AttributeFlag GetAttributeFlag(PipelineContext context)
    {
        if (context.isUIcamera)
            return context.quality.uiCameraResolution != RtDimensionSize.Full ? AttributeFlag.Intermediate : AttributeFlag.None;
        if (context.isMainCamera && (IsApplyDiffMainTransparentResolution(context) || context.quality.mainCameraResolution != RtDimensionSize.Full))
            return AttributeFlag.Intermediate;
        return AttributeFlag.None;
    }

    /// <summary>
    /// Reached through IBlit after Execute has registered this object. Without a finalBlit material
    /// it logs an error and returns, so nothing is copied to the back buffer.
    /// </summary>
    public void BlitToBackBuffer(PipelineContext context, TargetId colorRT)
    {
        var material = context.TryGetSharedMaterial(context.resources?.builtinShaders.finalBlit);
        if (material == null)
        {
            Log.Error("[DrawPass] FinalBlit: the pipeline resources have no finalBlit shader");
            return;
        }
        var cmd = CommandPool.Get("FinalBlit");
        RenderPipelineUtil.BlitToBackBuffer(context, cmd, colorRT, material);
        CommandPool.Release(cmd);
    }
}
