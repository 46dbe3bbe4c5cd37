/*
 * Picks a way to provide scene depth and carries it out. CalcDepthDrawMode turns the depth option
 * and the camera's attribute flags into drawMode, which must be settled before drawing because it
 * gates both PreDrawDepthMap and CopyDepthMap: at most one of them works in a given mode. DrawPass
 * calls CopyDepthMap after its opaque objects and DrawTransparentDepth after its transparent ones.
 * The compute path keeps its result in gpuDepthMap, a rented texture that lives across cameras
 * until the size changes, the blit path runs or the pipeline is disposed.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Makes "_CameraDepthTexture" for the main camera: drawn up front in a depth-only pass, or copied from the
/// intermediate depth target after the opaque objects (by a compute copy into a float texture when GPU-driven depth is
/// on and compute runs); on request also "_CameraDepthTexture2", which includes the transparent objects.
/// </summary>
public sealed class DepthMap : IExecute
{
    public enum DrawMode
    {
        None = 0,
        PreDraw = 1,
        DelayBlit = 2,
    }

    /// <summary>
    /// The instance constructed last; the static GetDepthmapIdentifier reads its texture, and null
    /// there just selects the temporary.
    /// </summary>
    public static DepthMap? impl;

    public DrawMode drawMode = DrawMode.DelayBlit;
    public readonly List<PassTag> shaderTagIdList = [ShaderTagIds.DepthOnly];
    public RenderTargetHandle rtHandle;
    public RenderTargetHandle rtHandle2;
    public RenderTexture? gpuDepthMap;
    public readonly List<PassTag> transparentDepthShaderTagIdList = [ShaderTagIds.DepthOnly];

    /// <summary>
    /// The two ranges adjoin: queue 2500 still counts as opaque, 2501 is the first transparent one.
    /// </summary>
    static readonly QueueRange opaqueRange = new(0, 2500);
    static readonly QueueRange transparentRange = new(2501, 5000);
    static readonly int destTexId = Shader.PropertyId(ComputeParamNames.DestTex);
    static readonly int sourceTexId = Shader.PropertyId(ComputeParamNames.SourceTex);

    public DepthMap()
    {
        impl = this;
        rtHandle.Init("_CameraDepthTexture");
        rtHandle2.Init("_CameraDepthTexture2");
    }

    /// <summary>
    /// The delayed copy reads the intermediate depth target, so Intermediate has to be requested
    /// together with DepthMap. Under Auto this method asks for nothing, and the request must come
    /// from elsewhere.
    /// </summary>
    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        context.depthMapOption == ZefRenderPipelineAsset.DepthMapOption.DelayBlit && !context.isUIcamera
            ? AttributeFlag.Intermediate | AttributeFlag.DepthMap
            : AttributeFlag.None;

    public void CalcDepthDrawMode(PipelineContext context)
    {
        var flags = context.curCameraAtrributeFlag;
        switch (context.depthMapOption)
        {
            case ZefRenderPipelineAsset.DepthMapOption.Auto:
                // The pre-pass wins when both bits are set: flags 2 | 16 give PreDraw, 2 alone
                // gives DelayBlit, and neither gives None.
                drawMode = (flags & AttributeFlag.ExpensivePreDepthMap) != 0 ? DrawMode.PreDraw
                    : (flags & AttributeFlag.DepthMap) != 0 ? DrawMode.DelayBlit
                    : DrawMode.None;
                break;
            case ZefRenderPipelineAsset.DepthMapOption.PerDraw:
                drawMode = DrawMode.PreDraw;
                break;
            case ZefRenderPipelineAsset.DepthMapOption.DelayBlit:
                drawMode = DrawMode.DelayBlit;
                break;
        }
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.PipelineDispose)
            ReleaseGPUDepthMap(context);
        else if (step == ProcessStep.CamerRender && (context.isMainCamera || context.isEditModeCamera))
            PreDrawDepthMap(context);
    }

    /// <summary>
    /// Returns true only if the map was drawn, which takes both the PreDraw mode and the main
    /// camera.
    /// </summary>
    public bool PreDrawDepthMap(PipelineContext context)
    {
        if (drawMode != DrawMode.PreDraw || !context.isMainCamera)
            return false;
        var cmd = CommandPool.Get("PerDrawDepthmap");
        cmd.GetTemporary(rtHandle.id, RenderTextures.GetDepthRtDescriptor(context, 16), FilterMode.Point);
        // The allocation is executed now because the temporary must exist before it is pushed as a
        // render target.
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        var rt = RenderTarget.Instance!;
        // NoLoad leaves the old contents undefined, so the target is cleared in full before
        // anything is drawn.
        rt.PushColorRt(context, rtHandle.Identifier(), new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.NoLoad_Store, ClearFlag.All, new Color(0, 0, 0, 0)));
        var d = RenderPipelineUtil.CreateDrawingSettings(context, shaderTagIdList, SortFlags.Opaque);
        var f = RenderPipelineUtil.CreateFilteringSettings(context, opaqueRange, -1, 9u);
        context.Context.DrawRenderers(context.cullingResults!, ref d, ref f);
        // Every push needs its pop, or the later passes would go on drawing into the depth map.
        rt.Pop(context);
        return true;
    }

    /// <summary>
    /// Needs an intermediate depth target; without one there is nothing to copy and the call
    /// returns quietly.
    /// </summary>
    public void CopyDepthMap(PipelineContext context)
    {
        if (drawMode != DrawMode.DelayBlit)
            return;
        var source = RenderTarget.Instance?.GetIntermediateDepthRT();
        if (source == null)
            return;
        if (SystemInfos.IsSupportComputeShader() && (context.gpuDrivenFlag & GPUDrivenFlag.GenDepthMap) != 0)
            CopyDepthMapInGPU(context, source);
        else
            CopyDepthMapInCPU(context, source);
    }

    public void CopyDepthMapInCPU(PipelineContext context, RenderTexture source)
    {
        // The temporary below takes over the same texture name, so the texture rented by the
        // compute path is given back first.
        ReleaseGPUDepthMap(context);
        var cmd = CommandPool.Get("CopyDetphMap");
        cmd.GetTemporary(rtHandle.id, RenderTextures.GetDepthRtDescriptor(context, 16), FilterMode.Point);
        cmd.Blit(new TargetId(source), rtHandle.Identifier(), context.TryGetSharedMaterial(context.resources?.builtinShaders.copyDepth));
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        // The blit changed the bound target, so the intermediate pair is bound again with its
        // contents loaded. Depth is stored afterwards only if DrawTransparentDepth will copy it
        // later; otherwise nothing here needs it once the pass ends, and the store is saved.
        bool again = (context.curCameraAtrributeFlag & AttributeFlag.IncludeTransparentDepthMap) != 0;
        RenderTarget.Instance!.RevertRenderTarget(context,
            new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.Load_Store, ClearFlag.None, new Color(0, 0, 0, 1)),
            new RenderBufferAction(RenderBufferType.Depth, again ? RenderBufferActionType.Load_Store : RenderBufferActionType.Load_NoStore, ClearFlag.None, new Color(0, 0, 0, 1)));
    }

    /// <summary>
    /// A dispatch binds no render target, so unlike the blit path this one has nothing to revert.
    /// </summary>
    public void CopyDepthMapInGPU(PipelineContext context, RenderTexture source)
    {
        TryCreateGPUDepthMap(context);
        var cs = context.resources?.builtinShaders.copyDepthCS;
        var dest = gpuDepthMap;
        if (cs == null || dest == null)
            return;
        int kernel = cs.FindKernel("CopyDepth");
        if (kernel < 0)
            return;
        // For a 1334 x 768 target the dispatch below is (1334 + 31) / 32 = 42 groups across and
        // (768 + 15) / 16 = 48 down, which covers 1344 x 768 pixels.
        int w = dest.Width, h = dest.Height;
        var cmd = CommandPool.Get("CopyDetphMap(GPUDriven)");
        cmd.SetComputeTextureParam(cs, kernel, destTexId, dest);
        cmd.SetComputeTextureParam(cs, kernel, sourceTexId, source);
        // Whole groups of 32 x 16, rounded up: the right and bottom edges are written too (the kernel skips what lies outside).
        cmd.DispatchCompute(cs, kernel, (w + 31) / 32, (h + 15) / 16, 1);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>
    /// Reuses the texture while it matches the current camera's scaled size, so SetCurrentCamera
    /// must have run before; a different size returns the old texture and rents a new one.
    /// </summary>
    public void TryCreateGPUDepthMap(PipelineContext context)
    {
        if (gpuDepthMap != null && (gpuDepthMap.Width != Cameras.cameraWidth || gpuDepthMap.Height != Cameras.camerHeight))
            ReleaseGPUDepthMap(context);
        if (gpuDepthMap != null)
            return;
        var rt = RenderTexture.Rent(RenderTextures.GetGPUDepthRtDescriptor(context, RtDimensionSize.Full, 16));
        rt.Name = "_CameraDepthTexture";
        rt.WrapMode = WrapMode.Clamp;
        rt.FilterMode = FilterMode.Point;
        gpuDepthMap = rt;
        // The global binding is made only when a texture is rented; a reused texture relies on it
        // still being in place.
        Shader.SetGlobalTexture(rtHandle.id, rt);
    }

    /// <summary>
    /// Harmless to call twice: the field is cleared after the return, so a texture cannot go back
    /// to the pool a second time.
    /// </summary>
    public void ReleaseGPUDepthMap(PipelineContext context)
    {
        if (gpuDepthMap == null)
            return;
        RenderTexture.Return(gpuDepthMap);
        gpuDepthMap = null;
    }

    /// <summary>
    /// Draws into the target bound at the moment, so the intermediate depth must be current; the
    /// copy then holds opaque and transparent depth together.
    /// </summary>
    public void DrawTransparentDepth(PipelineContext context)
    {
        if ((context.curCameraAtrributeFlag & AttributeFlag.IncludeTransparentDepthMap) == 0)
            return;
        var source = RenderTarget.Instance?.GetIntermediateDepthRT();
        if (source == null)
            return;
        var d = RenderPipelineUtil.CreateDrawingSettings(context, transparentDepthShaderTagIdList, SortFlags.Transparent);
        // A depth-only draw needs no per-object lighting data.
        d.PerObject = PerObjectFlags.None;
        var f = RenderPipelineUtil.CreateFilteringSettings(context, transparentRange, context.camera!.LayerMask, 9u);
        context.Context.DrawRenderers(context.cullingResults!, ref d, ref f);
        var cmd = CommandPool.Get("CopyDetphMap2 (Include Transparent)");
        cmd.GetTemporary(rtHandle2.id, RenderTextures.GetDepthRtDescriptor(context, 16), FilterMode.Point);
        cmd.Blit(new TargetId(source), rtHandle2.Identifier(), context.TryGetSharedMaterial(context.resources?.builtinShaders.copyDepth));
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        // The blit left the temporary bound, and the features that follow expect the camera's own
        // targets.
        RenderTarget.Instance!.RevertRenderTarget(context);
    }

    /// <summary>Where this camera's depth can be read: the GPU copy when that path runs, else the temporary.</summary>
    public static TargetId GetDepthmapIdentifier(PipelineContext context)
    {
        var gpu = impl?.gpuDepthMap;
        // The same test CopyDepthMap uses to choose the compute path, so readers look where that
        // path wrote.
        if (gpu != null && SystemInfos.IsSupportComputeShader() && (context.gpuDrivenFlag & GPUDrivenFlag.GenDepthMap) != 0)
            return new TargetId(gpu);
        return new TargetId(Shader.PropertyId("_CameraDepthTexture"));
    }
}
