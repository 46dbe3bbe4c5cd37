/*
 * Plain data that QualityConfig.ApplyLevel copies into the engine's global settings when the level
 * is applied. Changing a field therefore has no effect until the level is applied again. The
 * initial values below hold for whatever the authored data does not set.
 */
using System.Numerics;
using Glimr;
using Vexa.Rendering;
using Vexa.Script;

namespace Corvane;

/// <summary>One graphics quality level: the engine's quality knobs, a shader LOD, a shadow override and a pipeline asset per platform kind.</summary>
[LuaBind]
[Serializable]
public sealed class QualityLevel
{
    /// <summary>
    /// Key for the lookup by name in QualityConfig; with duplicates the first in the array is
    /// found.
    /// </summary>
    public string? name;
    public int pixelLightCount = 1;
    public int masterTextureLimit;
    public AnisotropicFiltering anisotropicFiltering = AnisotropicFiltering.Enable;
    public int antiAliasing;
    public bool softParticles;
    public bool softVegetation;
    public bool realtimeReflectionProbes;
    public bool billboardsFaceCameraPosition = true;
    public ShadowMode shadows = ShadowMode.Soft;
    public ShadowResolution shadowResolution = ShadowResolution.VeryHigh;
    public ShadowProjection shadowProjection = ShadowProjection.CloseFit;
    public float shadowDistance = 20f;
    public float shadowNearPlaneOffset = 2f;
    public int shadowCascades;
    public float shadowCascade2Split = 0.33f;
    /// <summary>
    /// Three split values stand for four cascades, the last one taking the remaining distance.
    /// </summary>
    public Vector3 shadowCascade4Split = new(0.067f, 0.2f, 0.467f);
    public SkinWeights blendWeights = SkinWeights.FourBones;
    public int vSyncCount = 1;
    public float lodBias = 2f;
    public int maximumLODLevel;
    public int particleRaycastBudget = 4096;
    public int maxQueuedFrames = 2;
    public int asyncUploadTimeSlice = 2;
    public int asyncUploadBufferSize = 4;
    public int shaderMaximumLOD;

    /// <summary>Replaces <see cref="shadows"/> when not -1.</summary>
    public int overrideShadowQuality = -1;

    /// <summary>
    /// Used when none of the three platform checks in ApplyLevel matches; it does not stand in for
    /// a platform asset that is null.
    /// </summary>
    [LuaHide]
    public ZefRenderPipelineAsset? renderPipeline;

    [LuaHide]
    public ZefRenderPipelineAsset? appRenderPipeline;

    [LuaHide]
    public ZefRenderPipelineAsset? pcWebRenderPipeline;

    [LuaHide]
    public ZefRenderPipelineAsset? iosWebRenderPipeline;

    public string? Name => name;

    /// <summary>
    /// Only stores the number; unlike QualityConfig.SetOverrideShadowQuality it does not reapply
    /// the level when that is the current one.
    /// </summary>
    public int OverrideShadows
    {
        set => overrideShadowQuality = value;
    }
}
