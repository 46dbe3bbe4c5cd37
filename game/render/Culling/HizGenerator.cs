/*
 * Keeps one depth pyramid alive across frames and refills it whenever TryGenHizMipmap runs, which
 * Cullings does for the main camera. GetAttributeFlag requests the depth map under the same test
 * that TryGenHizMipmap applies, so the input is requested when a pyramid is going to be built.
 * GetRenderTextureDescriptor decides the format, the level count and, through the computePath
 * field, which of the two builders fills the texture. The result is published on the context
 * together with the camera's view-projection matrix. The textures are rented and owned here; the
 * context only holds a reference.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr.Culling;

/// <summary>
/// Turns the main camera's depth map into a chain of conservative (farthest) depth levels: by compute where it runs,
/// else by blits between the pyramid and a scratch texture.
/// </summary>
public sealed class HizGenerator
{
    static readonly int hizCameraDepthId = Shader.PropertyId("_HizCameraDepthTexture");
    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexParamsId = Shader.PropertyId("_MainTexParams");
    static readonly int sourceMipId = Shader.PropertyId("_SourceMip");

    public RenderTexture? hizMipmap;
    /// <summary>
    /// Rented only on the blit path, with the same descriptor as the pyramid, so mip m has the same
    /// size in both.
    /// </summary>
    public RenderTexture? hizMipmapPingPong;
    public (int x, int y) minSize = (32, 16);
    /// <summary>
    /// Written by GetRenderTextureDescriptor and read by TryGenHizMipmap, so the descriptor must be
    /// made before the builder is chosen.
    /// </summary>
    bool computePath;

    public bool IsNeedGenerateHiz(PipelineContext context)
    {
        var hiz = context.cullingSetting?.hiz;
        // The blit path passes through this test as well, so a device without compute support gets
        // no pyramid. The 32x16 group size matches the rounding used by the dispatches in
        // GenHizMipmapInGPU.
        return hiz != null && hiz.useHiz && SystemInfos.IsSupportComputeShader() && SystemInfos.IsSupportComputeGroupSize(32, 16, 1);
    }

    /// <summary>
    /// Sizes are powers of two with a 2:1 ratio, so halving stays exact down the chain. A value not
    /// listed falls back to 1024x512.
    /// </summary>
    public static (int width, int height) GetResoultion(HizSetting.HizResolution resolution) => resolution switch
    {
        HizSetting.HizResolution.SIZE_512_256 => (512, 256),
        HizSetting.HizResolution.SIZE_256_128 => (256, 128),
        _ => (1024, 512),
    };

    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        context.isMainCamera && IsNeedGenerateHiz(context) ? AttributeFlag.DepthMap : AttributeFlag.None;

    public TextureDesc GetRenderTextureDescriptor(PipelineContext context, HizSetting hiz, int width, int height)
    {
        // Counts levels until the height has shrunk to 32. For 512x256 that is 8 - 5 + 1 = 4
        // levels: 512x256, 256x128, 128x64 and 64x32. The setting's maximum can shorten the chain
        // but not lengthen it, and the descriptor below keeps at least one level.
        int levels = Math.Min(Log2(height) - Log2(minSize.x) + 1, hiz.maxMipmapCount);
        // Automatic mips stay off because the builders write every level themselves.
        var desc = new TextureDesc(width, height, TargetFormat.RHalf, 0) { Mipmaps = true, AutoMipmaps = false, MipCount = Math.Max(1, levels) };
        computePath = false;
        if (hiz.isGPUDriven)
        {
            // Our kernels write without a format qualifier and read through samplers, so any float format the device
            // can render into can also be loaded and stored by them.
            foreach (var f in new[] { TargetFormat.RHalf, TargetFormat.RFloat })
            {
                if (RenderTextures.SupportsRenderTextureFormat(f))
                {
                    desc.Format = f;
                    computePath = true;
                    break;
                }
            }
        }
        // Random write is requested only for compute, since the blit path renders into the levels
        // instead.
        desc.RandomWrite = computePath;
        if (!computePath)
            desc.Format = RenderTextures.SupportsRenderTextureFormat(TargetFormat.RHalf) ? TargetFormat.RHalf : TargetFormat.RFloat;
        return desc;
    }

    /// <summary>
    /// Zero and negative sizes give 0, which keeps the logarithm away from minus infinity and NaN.
    /// </summary>
    static int Log2(int v) => v <= 0 ? 0 : (int)MathF.Floor(MathF.Log2(v));

    public void TryGenHizMipmap(PipelineContext context)
    {
        if (!IsNeedGenerateHiz(context))
        {
            ReleaseHizMipmap();
            return;
        }
        var hiz = context.cullingSetting!.hiz;
        var (w, h) = GetResoultion(hiz.hizResolution);
        // Kept across frames while size and level count stay; the count compared is the one actually made.
        if (hizMipmap != null)
        {
            var expected = GetRenderTextureDescriptor(context, hiz, w, h);
            if (hizMipmap.Width != w || hizMipmap.Height != h || hizMipmap.MipCount != expected.Levels || hizMipmap.Descriptor.Format != expected.Format)
                ReleaseHizMipmap();
        }
        // Made again after the check, so a texture rented now and the path chosen below come from
        // the same descriptor.
        var desc = GetRenderTextureDescriptor(context, hiz, w, h);
        if (hizMipmap == null)
            hizMipmap = Make(desc, "hizMipmap");
        if (computePath)
            GenHizMipmapInGPU(context, hiz, w, h);
        else
        {
            hizMipmapPingPong ??= Make(desc, "hizPingPong");
            GenHizMipmapInCPU(context, hiz, w, h);
        }
        context.lastHizMipmap = hizMipmap;
        // Stored beside the pyramid because its depths belong to this view; a test against them
        // has to project with this matrix.
        context.lastVpMatrix = CameraUtility.GetGpuVpMatrix(context.camera!, false);
    }

    static RenderTexture Make(TextureDesc desc, string name)
    {
        var rt = RenderTexture.Rent(desc);
        rt.Name = name;
        rt.WrapMode = WrapMode.Clamp;
        // Point filtering returns stored depths as they are; blending neighbours would produce
        // depths that no surface has.
        rt.FilterMode = FilterMode.Point;
        return rt;
    }

    public void GenHizMipmapInGPU(PipelineContext context, HizSetting hiz, int width, int height)
    {
        var cs = hiz.genHizMipmapCS;
        var pyramid = hizMipmap!;
        if (cs == null)
            return;
        int k0 = cs.FindKernel("GenHizMipmap0"), k = cs.FindKernel("GenHizMipmap");
        // A kernel that is not found leaves before a buffer is taken, so there is nothing to give
        // back to the pool.
        if (k0 < 0 || k < 0)
            return;
        var cmd = CommandPool.Get("Hiz-GenMipMap(GPUDriven)");
        cmd.SetComputeTextureParam(cs, k0, CullingShaderID.DestTex, pyramid, 0);
        cmd.SetComputeTextureParam(cs, k0, CullingShaderID.DepthMap, DepthMap.GetDepthmapIdentifier(context), 0);
        cmd.SetComputeVectorParam(cs, CullingShaderID.HizMipmapParams, new Vector4(1f / width, 1f / height, width, height));
        // Rounds up so that edge texels are covered: 512x256 needs 16 by 16 groups, and a 40 texel
        // width would need 2 groups, not 1.
        cmd.DispatchCompute(cs, k0, (width + 31) / 32, (height + 15) / 16, 1);
        int w = width, h = height;
        // Each level is read from the one before it, so the dispatches must stay in ascending
        // order. For 512x256, m = 1 reads level 0 and writes 256x128 with 8 by 8 groups.
        for (int m = 1; m < pyramid.MipCount; m++)
        {
            cmd.SetComputeTextureParam(cs, k, CullingShaderID.SourceTex, pyramid, m - 1);
            cmd.SetComputeIntParam(cs, sourceMipId, m - 1);
            cmd.SetComputeTextureParam(cs, k, CullingShaderID.DestTex, pyramid, m);
            w /= 2;
            h /= 2;
            cmd.DispatchCompute(cs, k, (w + 31) / 32, (h + 15) / 16, 1);
        }
        // This device has no separate compute queue: the buffer runs in order with the frame's other work.
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    public void GenHizMipmapInCPU(PipelineContext context, HizSetting hiz, int width, int height)
    {
        var material = context.TryGetSharedMaterial(hiz.genHizMipmap);
        var pyramid = hizMipmap!;
        var scratch = hizMipmapPingPong!;
        if (material == null)
            return;
        var cmd = CommandPool.Get("Hiz-GenMipMap");
        cmd.SetGlobalTexture(hizCameraDepthId, new TargetId(pyramid));
        cmd.Blit(DepthMap.GetDepthmapIdentifier(context), new TargetId(pyramid), material, 0);
        int w = width, h = height;
        for (int m = 1; m < pyramid.MipCount; m++)
        {
            cmd.SetGlobalTexture(mainTexId, new TargetId(pyramid));
            cmd.SetGlobalVector(mainTexParamsId, new Vector4(1f / w, 1f / h, m - 1, 0));
            // Goes through the scratch texture because a draw must not sample the texture it is
            // rendering into. Pass 1 reads pyramid level m - 1 and writes scratch level m; pass 2
            // brings that level back into the pyramid.
            cmd.Blit(new TargetId(pyramid), new TargetId(scratch).WithMip(m), material, 1);
            cmd.SetGlobalVector(mainTexParamsId, new Vector4(1f / w, 1f / h, m, 0));
            cmd.Blit(new TargetId(scratch), new TargetId(pyramid).WithMip(m), material, 2);
            // Halved only after both blits, so the parameters carry the size of level m - 1: for m
            // = 1 at 512x256 they are (1/512, 1/256, 0), then (1/512, 1/256, 1).
            w /= 2;
            h /= 2;
        }
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        // The blits changed the bound target, so the camera's own target is restored for the
        // passes that follow.
        RenderTarget.Instance?.RevertRenderTarget(context);
    }

    public void ReleaseHizMipmap()
    {
        if (hizMipmap != null)
            RenderTexture.Return(hizMipmap);
        if (hizMipmapPingPong != null)
            RenderTexture.Return(hizMipmapPingPong);
        // Cleared so that a second release does nothing and the next build rents new textures.
        hizMipmap = hizMipmapPingPong = null;
    }
}
