/*
 * Supplies the quality choices as plain fields with defaults; the pipeline asset passes the block
 * by reference into the frame context on each GetSetting call.
 */
namespace Glimr;

/// <summary>Quality block of the pipeline asset: level, HDR, intermediate targets, formats, resolutions, depth bits.</summary>
public sealed class PipelineQualitySetting
{
    public enum MasterTextureLimit
    {
        FullRes = 0,
        HalfRes = 1,
        QuarterRes = 2,
    }

    /// <summary>
    /// C# names are case-sensitive, so this SRPQualityLevel is not the SrpQualityLevel enum that
    /// feature profiles are authored for; check which of the two is needed before assigning or
    /// comparing.
    /// </summary>
    public SRPQualityLevel qualityLevel = SRPQualityLevel.Perfect;
    public bool isHDR;
    public bool useIntermediate;
    public ColorRtForamt hdrColorFormat = ColorRtForamt.DefaultHDR;
    public ColorRtForamt colorFormat = ColorRtForamt.Default;
    public ShaderQuality shaderQuality = ShaderQuality.Default;
    public MasterTextureLimit masterTextureLimit = MasterTextureLimit.FullRes;
    public RtDimensionSize mainCameraResolution = RtDimensionSize.Full;
    public RtDimensionSize mainCameraTransparentResolution = RtDimensionSize.Full;
    public RtDimensionSize uiCameraResolution = RtDimensionSize.Full;
    public DepthBit mainCameraDepthBit = DepthBit.DepthStencil32;
    public DepthBit uiCameraDepthBit = DepthBit.DepthStencil32;
}
