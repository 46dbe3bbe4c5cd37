/*
 * Keeps keyword names in one place for code that switches shader variants. Each text must match
 * the keyword declared in the shaders exactly, because a misspelt name raises no compile error
 * here and simply selects no variant.
 */
namespace Glimr;

/// <summary>Shader keywords the pipeline switches.</summary>
public static class ShaderKeywordStrings
{
    public static readonly string MainLightShadows = "_MAIN_LIGHT_SHADOWS";
    public static readonly string MainLightShadowCascades = "_MAIN_LIGHT_SHADOWS_CASCADE";
    public static readonly string MainLightShadowScreen = "_MAIN_LIGHT_SHADOWS_SCREEN";
    public static readonly string SoftShadows = "_SHADOWS_SOFT";
    public static readonly string AdditionalLightsPixel = "_ADDITIONAL_LIGHTS";
    public static readonly string MixedLightingSubtractive = "_MIXED_LIGHTING_SUBTRACTIVE";
    public static readonly string LinearToSRGBConversion = "_LINEAR_TO_SRGB_CONVERSION";
    public static readonly string OffAlphaTest = "_OFF_ALPHA_TEST";
}
