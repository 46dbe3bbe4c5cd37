using Vexa.Rendering;

namespace Glimr.Feature;

/// <summary>What the planar reflections render and at which sizes: the feature-profile component of that feature.</summary>
public sealed class SRPSceneReflectionSetting : SrpFeaturesComponent
{
    public VolumeBool useReflectionTex = new(true);
    public VolumeBool useRefractionTex = new(false);
    public VolumeBool useDepthTex = new(false);
    public RtDimensionSizeParameter skyReflectionRtSize = new(RtDimensionSize.Percent50);
    public RtDimensionSizeParameter reflectionRtSize = new(RtDimensionSize.Percent50);
    public RtDimensionSizeParameter refractionRtSize = new(RtDimensionSize.Percent50);

    public SRPSceneReflectionSetting()
    {
        typeFeatureFullName = typeof(SRPScenePlanarReflections).FullName;
    }
}
