using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Quality switches: the level's pipeline asset, texture size limit, colour space, and the per-level knobs a
/// game's quality levels set. Most knobs are stored for whoever reads them; the device itself uses few.
/// </summary>
public static class QualitySettings
{
    /// <summary>The current level's pipeline asset; overrides the default one of <see cref="GraphicsSettings"/>.</summary>
    public static RenderPipelineAsset? PipelineAsset { get; set; }

    /// <summary>0 full, 1 half, 2 quarter resolution textures.</summary>
    public static int MasterTextureLimit { get; set; }

    /// <summary>This build shades in gamma space, so back-buffer blits need no sRGB conversion.</summary>
    public static ColorSpace ColorSpace { get; set; } = ColorSpace.Gamma;

    public static int VSyncCount { get; set; }

    public static int PixelLightCount { get; set; } = 1;

    public static AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    public static int AntiAliasing { get; set; }

    public static bool SoftParticles { get; set; }

    public static bool SoftVegetation { get; set; }

    public static bool RealtimeReflectionProbes { get; set; }

    public static bool BillboardsFaceCameraPosition { get; set; } = true;

    public static ShadowMode Shadows { get; set; } = ShadowMode.Soft;

    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.VeryHigh;

    public static ShadowProjection ShadowProjection { get; set; } = ShadowProjection.CloseFit;

    public static float ShadowDistance { get; set; } = 20f;

    public static float ShadowNearPlaneOffset { get; set; } = 2f;

    public static int ShadowCascades { get; set; }

    public static float ShadowCascade2Split { get; set; } = 0.33f;

    public static Vector3 ShadowCascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);

    public static SkinWeights SkinWeights { get; set; } = SkinWeights.FourBones;

    public static float LodBias { get; set; } = 2f;

    public static int MaximumLODLevel { get; set; }

    public static int ParticleRaycastBudget { get; set; } = 4096;

    public static int MaxQueuedFrames { get; set; } = 2;

    /// <summary>Milliseconds per frame given to background uploads.</summary>
    public static int AsyncUploadTimeSlice { get; set; } = 2;

    /// <summary>Upload ring size in megabytes.</summary>
    public static int AsyncUploadBufferSize { get; set; } = 4;
}
