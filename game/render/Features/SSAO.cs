/*
 * Builds the occlusion texture in one command buffer by passing an image back and forth between
 * two temporaries through material passes 0 to 3. The result is then published through a global
 * texture, a colour and a keyword, which shaders of later passes read. When the feature is off or
 * lacks its material or camera, the only command recorded is the one that disables the keyword.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Screen-space ambient occlusion of the main camera: occlusion from the pre-drawn depth into a texture, blurred
/// both ways, published as "_ScreenSpaceOcclusionTexture" with "_SCREEN_SPACE_OCCLUSION" on. Switched off, it
/// still runs and turns the keyword off.
/// </summary>
public sealed class SSAO : BaseScriptableRender
{
    public const string Keyword = "_SCREEN_SPACE_OCCLUSION";

    static readonly int occlusionTextureId = Shader.PropertyId("_ScreenSpaceOcclusionTexture");
    static readonly int occlusionColorId = Shader.PropertyId("_ScreenSpaceOcclusionColor");
    static readonly int matrixVpId = Shader.PropertyId("_SSAO_MatrixVP");
    static readonly int matrixInvVpId = Shader.PropertyId("_SSAO_MatrixInvVP");
    static readonly int cameraPositionId = Shader.PropertyId("_SSAO_CameraPosition");

    public bool useSSAO;
    public float intensity;
    public float samleRadius;
    public int sampleCount;
    public RtDimensionSize rtSize = RtDimensionSize.Full;
    public Color color = new(0, 0, 0, 0);
    public int paramsId = Shader.PropertyId("_SSAOParams");
    public RenderTargetHandle rtHandle1;
    public RenderTargetHandle rtHandle2;
    /// <summary>
    /// Never reset, so a missing material is reported once per object and not every frame.
    /// </summary>
    bool missingWarned;

    public SSAO()
    {
        rtHandle1.Init("_SSAO_OcclusionTexture1");
        rtHandle2.Init("_SSAO_OcclusionTexture2");
    }

    /// <summary>
    /// The depth pre-pass is asked for only while the effect is on, so switching it off saves that
    /// cost too.
    /// </summary>
    public override AttributeFlag GetAttributeFlag(PipelineContext context) => useSSAO ? AttributeFlag.ExpensivePreDepthMap : AttributeFlag.None;

    public override void Execute(PassEvent passEvent, PipelineContext context)
    {
        // Nothing of this feature is refreshed: once registered it is applied, so the asset need not register its list again.
        isDirty = false;
        var cmd = CommandPool.Get("SSAO");
        var material = context.resources?.featureMaterials.ssao;
        if (!useSSAO || material == null || context.camera == null)
        {
            if (useSSAO && material == null && !missingWarned)
            {
                missingWarned = true;
                Log.Warning("[SSAO] the pipeline resources have no ssao material; occlusion stays off");
            }
            // The keyword is global and outlives the frame; left on, shaders would go on sampling
            // occlusion that is no longer updated.
            cmd.DisableKeyword(Keyword);
            context.Context.Execute(cmd);
            CommandPool.Release(cmd);
            return;
        }
        var cam = context.camera;
        var vp = CameraUtility.GetGpuVpMatrix(cam, true);
        // The third component is the size's numeric value over 100, so 50 arrives as 0.5; dividing
        // by an integer would give 0.
        material.SetVector(paramsId, new Vector4(intensity, samleRadius, (int)rtSize / 100f, sampleCount));
        cmd.SetGlobalMatrix(matrixVpId, vp);
        // Invert fills its result with NaN when it fails, hence the identity as fallback.
        cmd.SetGlobalMatrix(matrixInvVpId, Matrix4x4.Invert(vp, out var inv) ? inv : Matrix4x4.Identity);
        cmd.SetGlobalVector(cameraPositionId, new Vector4(cam.Transform.Position, 1f));
        var desc = RenderTextures.GetColorRtDescriptor(context, rtSize, false);
        var t1 = rtHandle1.Identifier();
        var t2 = rtHandle2.Identifier();
        cmd.GetTemporary(rtHandle1.id, desc);
        // The chain runs colour target to t1, t1 to t2, back to t1 and again to t2, so t2 holds
        // the final image and is the one published.
        cmd.Blit(RenderTarget.Instance!.GetActiveColorRT(), t1, material, 0);
        cmd.GetTemporary(rtHandle2.id, desc);
        cmd.Blit(t1, t2, material, 1);
        cmd.Blit(t2, t1, material, 2);
        cmd.GetTemporary(rtHandle1.id, desc);
        cmd.Blit(t1, t2, material, 3);
        cmd.SetGlobalTexture(occlusionTextureId, t2);
        cmd.SetGlobalVector(occlusionColorId, color.ToVector4());
        cmd.EnableKeyword(Keyword);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
        RenderTarget.Instance!.RevertRenderTarget(context);
    }
}
