namespace Glimr.Feature;

/// <summary>What the planar reflections render and at which sizes (a settings component of the feature profile).</summary>
public sealed class SRPSceneReflectionSetting
{
    public bool active = true;
    public bool isDirty;
    public bool useReflectionTex = true;
    public bool useRefractionTex;
    public bool useDepthTex;
    public RtDimensionSize skyReflectionRtSize = RtDimensionSize.Percent50;
    public RtDimensionSize reflectionRtSize = RtDimensionSize.Percent50;
    public RtDimensionSize refractionRtSize = RtDimensionSize.Percent50;
}
