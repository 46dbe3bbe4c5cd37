/*
 * Holds the main light's shadow options and corrects the cascade splits. The pipeline asset calls
 * Update at the end of GetSetting, and Update writes into the split fields themselves, so the
 * corrected numbers replace the authored ones.
 */
namespace Glimr;

/// <summary>Main-light shadow block; its splits are validated every frame.</summary>
public sealed class PipelineShadowSetting
{
    public bool isSupportShadow;
    public bool isSupportSoftShadow;
    public RenderingLayerMask renderingLayerMask = RenderingLayerMask.ShadowCaster;
    public float shadowDepthBias = 1f;
    public float shadowNormalBias = 1f;
    public float shadowDistance = 70f;
    public ShadowCascadesOption shadowCascades = ShadowCascadesOption.FourCascades;
    public float csSplit1 = 3.35f;
    public float csSplit2 = 10f;
    public float csSplit3 = 23.35f;
    public bool useScreenShadow;
    public Vexa.Rendering.Shader? screenShadowShader;
    public float screenShadowIntensity = 0.5f;

    /// <summary>
    /// Any option other than two or four cascades counts as one.
    /// </summary>
    public int GetCascadesCount() => shadowCascades switch
    {
        ShadowCascadesOption.TwoCascades => 2,
        ShadowCascadesOption.FourCascades => 4,
        _ => 1,
    };

    /// <summary>Keeps the splits ordered and in range, in place (lower bound tested first).</summary>
    public void Update(PipelineContext context)
    {
        switch (shadowCascades)
        {
            case ShadowCascadesOption.FourCascades:
                // Each split is bounded by its neighbours with a gap of 0.1, working from near to
                // far. With 12, 10 and 23.35 the first drops to 9.9, and the other two stay.
                csSplit1 = Clamp(csSplit1, 0.01f, csSplit2 - 0.1f);
                csSplit2 = Clamp(csSplit2, csSplit1 + 0.1f, csSplit3 - 0.1f);
                csSplit3 = Clamp(csSplit3, csSplit2 + 0.1f, 50f);
                break;
            case ShadowCascadesOption.TwoCascades:
                csSplit1 = Clamp(csSplit1, 0.01f, 50f);
                // Two cascades need a single split, so the other two are zeroed.
                csSplit2 = csSplit3 = 0f;
                break;
            default:
                csSplit1 = 1f;
                csSplit2 = csSplit3 = 0f;
                break;
        }
    }

    /// <summary>
    /// Accepts lo above hi, where Math.Clamp would throw: a value below lo gives lo, any other
    /// gives hi.
    /// </summary>
    static float Clamp(float v, float lo, float hi)
    {
        if (v < lo)
            return lo;
        if (v > hi)
            return hi;
        return v;
    }
}
