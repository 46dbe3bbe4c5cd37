using System.Numerics;

namespace Vexa.Rendering;

/// <summary>The scene's fog as shader globals, published for every camera.</summary>
public sealed partial class RenderContext
{
    static readonly int fogColorId = ShaderProperties.ToId("vexa_FogColor");
    static readonly int fogParamsId = ShaderProperties.ToId("vexa_FogParams");
    static readonly int fogLinearKeyword = ShaderKeyword.GetId("FOG_LINEAR");
    static readonly int fogExpKeyword = ShaderKeyword.GetId("FOG_EXP");
    static readonly int fogExp2Keyword = ShaderKeyword.GetId("FOG_EXP2");

    /// <summary>
    /// "vexa_FogColor" (in the active colour space) and "vexa_FogParams" = (density / √ln 2, density / ln 2,
    /// −1 / (end − start), end / (end − start)), with one of the fog-mode keywords on while the scene's fog is on.
    /// </summary>
    static void PublishSceneFog()
    {
        var keywords = ShaderGlobals.Keywords;
        bool on = RenderSettings.Fog;
        var mode = RenderSettings.FogMode;
        keywords.Set(fogLinearKeyword, on && mode == FogMode.Linear);
        keywords.Set(fogExpKeyword, on && mode == FogMode.Exponential);
        keywords.Set(fogExp2Keyword, on && mode == FogMode.ExponentialSquared);
        if (!on)
            return;
        // Fog colours are picked as sRGB.
        var color = RenderSettings.FogColor;
        if (QualitySettings.ColorSpace == ColorSpace.Linear)
            color = color.Linear;
        ShaderGlobals.Properties.SetVector(fogColorId, color.ToVector4());
        float d = RenderSettings.FogDensity;
        float start = RenderSettings.FogStartDistance, end = RenderSettings.FogEndDistance;
        float range = MathF.Max(end - start, 1e-4f);
        ShaderGlobals.Properties.SetVector(fogParamsId, new Vector4(d * 1.2011224f, d * 1.442695f, -1f / range, end / range));
    }
}
