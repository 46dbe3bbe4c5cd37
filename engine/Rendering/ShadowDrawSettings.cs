namespace Vexa.Rendering;

/// <summary>What a shadow-caster draw needs: the culling results, the light, the cascade's culling primitive and the bias state.</summary>
public struct ShadowDrawSettings
{
    public ShadowDrawSettings(CullResult cullResult, int lightIndex)
    {
        CullResult = cullResult ?? throw new ArgumentNullException(nameof(cullResult));
        LightIndex = lightIndex;
        SplitData = default;
        UseRenderingLayerMaskTest = false;
        DepthBiasSlope = 2f;
        DepthBiasUnits = 2f;
    }

    public CullResult CullResult;

    /// <summary>Index of the light among the visible lights.</summary>
    public int LightIndex;

    public ShadowSplitData SplitData;

    /// <summary>Only renderers whose rendering-layer mask shares a bit with the light's cast.</summary>
    public bool UseRenderingLayerMaskTest;

    /// <summary>Polygon offset of the caster draws (slope-scaled and constant), against acne on sloped receivers.</summary>
    public float DepthBiasSlope;
    public float DepthBiasUnits;
}
