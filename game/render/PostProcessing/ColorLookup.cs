/*
 * Holds the lookup texture and its strength, and counts as active only when ValidateLUT accepts
 * both.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>Volume settings of a colour lookup strip (32 texels high).</summary>
public sealed class ColorLookup : VolumeSettings
{
    public VolumeTexture texture = new(null);
    public VolumeRange<float> contribution = new(1f, 0f, 1f);

    public override bool IsActive() => ValidateLUT();

    public bool ValidateLUT()
    {
        // No texture, another height such as 16, or a contribution of 0 gives false.
        var t = texture.value;
        return t != null && t.Height == 32 && contribution.value > 0f;
    }

    public override bool IsTileCompatible() => true;
}
