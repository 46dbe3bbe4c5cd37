namespace Vexa.UI;

/// <summary>A rasterised glyph in a font's atlas: box relative to the pen on the baseline (y up), advance, and atlas coordinates.</summary>
public struct GlyphInfo
{
    public float Advance;
    public int OffsetX;
    public int OffsetY;
    public int Width;
    public int Height;
    public float U0;
    public float V0;
    public float U1;
    public float V1;
}
