namespace Vexa.Rendering;

/// <summary>Everything that makes two render textures interchangeable in the temporary pool.</summary>
public struct TextureDesc : IEquatable<TextureDesc>
{
    int depthBufferBits;

    public TextureDesc(int width, int height, TargetFormat format = TargetFormat.Default, int depthBufferBits = 0)
    {
        Width = width;
        Height = height;
        ColorFormat = format;
        this.depthBufferBits = NormalizeDepthBits(depthBufferBits);
        MsaaSamples = 1;
        VolumeDepth = 1;
        Dimension = TextureDimension.Tex2D;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public TargetFormat ColorFormat { get; set; }

    /// <summary>0, 16, 24 or 32; other values map to the next supported size.</summary>
    public int DepthBufferBits
    {
        readonly get => depthBufferBits;
        set => depthBufferBits = NormalizeDepthBits(value);
    }

    public int MsaaSamples { get; set; }

    public int VolumeDepth { get; set; }

    public TextureDimension Dimension { get; set; }

    public bool UseMipMap { get; set; }

    public bool AutoGenerateMips { get; set; }

    public bool EnableRandomWrite { get; set; }

    public bool UseDynamicScale { get; set; }

    public static int NormalizeDepthBits(int bits) => bits <= 0 ? 0 : bits <= 16 ? 16 : bits <= 24 ? 24 : 32;

    public readonly bool Equals(TextureDesc o) =>
        Width == o.Width && Height == o.Height && ColorFormat == o.ColorFormat && depthBufferBits == o.depthBufferBits &&
        MsaaSamples == o.MsaaSamples && Dimension == o.Dimension && UseMipMap == o.UseMipMap && EnableRandomWrite == o.EnableRandomWrite;

    public override readonly bool Equals(object? obj) => obj is TextureDesc d && Equals(d);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, ColorFormat, depthBufferBits, MsaaSamples, Dimension, UseMipMap, EnableRandomWrite);
}
