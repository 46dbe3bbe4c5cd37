/*
 * Describes which features of the effect shader an element wants and builds the material that
 * provides them. UIEffectMaterials keeps its shared materials in a dictionary under this key: a
 * lookup runs GetHashCode and Equals, and CreateMaterial is called only when no equal key is held.
 * The key is a mutable struct, so code such as UIBlur takes a copy from its holder, changes a
 * field and writes the copy back. A new field must be compared in Equals, join the hash only if it
 * is compared exactly, and be passed to the shader in CreateMaterial.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>
/// One combination of the effect shader's features (blur, still or scrolling overlay, inner bevel, grey): elements
/// with equal keys share one material. Colours and the bevel offset compare within a squared distance of 1e-10,
/// everything else exactly; the hash leaves those near-compared fields out, so equal keys always hash alike.
/// </summary>
public struct UIEffectMaterialKey : IEquatable<UIEffectMaterialKey>
{
    public float BlurDistance;
    public Texture2D? OverlayTexture;
    public ColorModeEnum OverlayColorMode;
    public float OverlaySpeed;
    public bool EnableInnerBevel;
    public Color HighlightColor;
    public ColorModeEnum HighlightColorMode;
    public Color ShadowColor;
    public ColorModeEnum ShadowColorMode;
    public Vector2 HighlightOffset;
    public byte GrayScale;

    /// <summary>No blur, no overlay, no bevel, no grey: no material at all.</summary>
    public readonly bool IsNoEffect => BlurDistance == 0 && OverlayTexture == null && !EnableInnerBevel && GrayScale == 0;

    /// <summary>
    /// Squared differences are summed over all four channels, alpha included. A gap of 0.000005 in
    /// one channel gives 2.5e-11 and still matches; a gap of 0.00002 gives 4e-10 and does not.
    /// </summary>
    static bool Near(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>
    /// Fields of a switched-off feature still count: two keys without a bevel but with different
    /// highlight colours are unequal and get separate materials.
    /// </summary>
    public readonly bool Equals(UIEffectMaterialKey o) =>
        BlurDistance == o.BlurDistance
        && ReferenceEquals(OverlayTexture, o.OverlayTexture)
        && OverlayColorMode == o.OverlayColorMode
        && OverlaySpeed == o.OverlaySpeed
        && EnableInnerBevel == o.EnableInnerBevel
        && Near(HighlightColor, o.HighlightColor)
        && HighlightColorMode == o.HighlightColorMode
        && Near(ShadowColor, o.ShadowColor)
        && ShadowColorMode == o.ShadowColorMode
        && Vector2.DistanceSquared(HighlightOffset, o.HighlightOffset) < 1e-10f
        && GrayScale == o.GrayScale;

    public override readonly bool Equals(object? obj) => obj is UIEffectMaterialKey k && Equals(k);

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int h = FloatHash(BlurDistance);
            if (OverlayTexture != null)
                h = h * 397 ^ OverlayTexture.GetHashCode();
            h = h * 397 ^ (int)OverlayColorMode;
            h = h * 397 ^ FloatHash(OverlaySpeed);
            h = h * 397 ^ (EnableInnerBevel ? 1 : 0);
            h = h * 397 ^ (int)HighlightColorMode;
            h = h * 397 ^ (int)ShadowColorMode;
            h = h * 397 ^ GrayScale;
            return h;
        }
    }

    /// <summary>
    /// Zero and negative zero compare equal but differ in their bits, so both must hash to 0 for
    /// equal keys to hash alike. The various NaN bit patterns are likewise folded into one hash.
    /// </summary>
    static int FloatHash(float f) => f == 0 ? 0 : float.IsNaN(f) ? float.NaN.GetHashCode() : BitConverter.SingleToInt32Bits(f);

    public static bool operator ==(UIEffectMaterialKey a, UIEffectMaterialKey b) => a.Equals(b);

    public static bool operator !=(UIEffectMaterialKey a, UIEffectMaterialKey b) => !a.Equals(b);

    /// <summary>A new material of the effect shader with this key's keywords and properties; none for a key of no effect.</summary>
    public readonly Material? CreateMaterial()
    {
        // Callers must accept null both here and when the shader is not found; only the second
        // case logs an error.
        if (IsNoEffect)
            return null;
        var shader = UIShaders.Find(UIShaders.Effect);
        if (shader == null)
        {
            Log.Error("Can not found shader: 'UI/Effect'");
            return null;
        }
        var m = new Material(shader) { Name = "UIEffect" };
        if (BlurDistance > 0)
        {
            m.EnableKeyword("UIEFFECT_BLUR");
            m.SetFloat("_BlurDistance", BlurDistance);
        }
        if (OverlayTexture != null)
        {
            // A speed of zero or below selects the still overlay; the texture and colour mode are
            // set for either variant.
            if (OverlaySpeed > 0)
            {
                m.EnableKeyword("UIEFFECT_OVERLAY_ANIMATION");
                m.SetFloat("_OverlaySpeed", OverlaySpeed);
            }
            else
            {
                m.EnableKeyword("UIEFFECT_OVERLAY");
            }
            m.SetTexture("_OverlayTex", OverlayTexture);
            m.SetFloat("_OverlayColorMode", (int)OverlayColorMode);
        }
        if (EnableInnerBevel)
        {
            m.EnableKeyword("UIEFFECT_INNER_BEVEL");
            m.SetColor("_HighlightColor", HighlightColor);
            m.SetFloat("_HighlightColorMode", (int)HighlightColorMode);
            m.SetColor("_ShadowColor", ShadowColor);
            m.SetFloat("_ShadowColorMode", (int)ShadowColorMode);
            m.SetVector("_HighlightOffset", new Vector4(HighlightOffset.X, HighlightOffset.Y, 0, 0));
        }
        // Full grey has its own keyword and needs no amount. Values from 1 to 254 pass an amount
        // that falls as the grey grows: 51 gives 1 - 51/255 = 0.8, and 204 gives 0.2.
        if (GrayScale == 255)
        {
            m.EnableKeyword("UIEFFECT_GRAYSCALE");
        }
        else if (GrayScale > 0)
        {
            m.EnableKeyword("UIEFFECT_GRAYSCALE_LERP");
            m.SetFloat("_GrayLerp", 1f - GrayScale / 255f);
        }
        return m;
    }
}
