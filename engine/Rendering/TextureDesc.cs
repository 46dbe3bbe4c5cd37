namespace Vexa.Rendering;

/// <summary>Everything that makes two render textures interchangeable in the temporary pool.</summary>
public struct TextureDesc : IEquatable<TextureDesc>
{
    int depthBufferBits;

    public TextureDesc(int width, int height, TargetFormat format = TargetFormat.Default, int depthBufferBits = 0)
    {
        Width = width;
        Height = height;
        Format = format;
        this.depthBufferBits = NormalizeDepthBits(depthBufferBits);
        Samples = 1;
        VolumeDepth = 1;
        Dimension = TextureKind.Flat;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public TargetFormat Format { get; set; }

    /// <summary>0, 16, 24 or 32; other values map to the next supported size.</summary>
    public int DepthBits
    {
        readonly get => depthBufferBits;
        set => depthBufferBits = NormalizeDepthBits(value);
    }

    public int Samples { get; set; }

    public int VolumeDepth { get; set; }

    public TextureKind Dimension { get; set; }

    public bool Mipmaps { get; set; }

    /// <summary>Levels made when <see cref="Mipmaps"/> is on; 0 or less means the full chain down to 1 x 1.</summary>
    public int MipCount { get; set; }

    public bool AutoMipmaps { get; set; }

    public bool RandomWrite { get; set; }

    public bool DynamicScale { get; set; }

    /// <summary>Levels the texture has: 1 without mip maps.</summary>
    public readonly int Levels
    {
        get
        {
            if (!Mipmaps)
                return 1;
            int full = 1 + (int)MathF.Floor(MathF.Log2(Math.Max(1, Math.Max(Width, Height))));
            return MipCount <= 0 ? full : Math.Min(MipCount, full);
        }
    }

    public static int NormalizeDepthBits(int bits) => bits <= 0 ? 0 : bits <= 16 ? 16 : bits <= 24 ? 24 : 32;

    public readonly bool Equals(TextureDesc o) =>
        Width == o.Width && Height == o.Height && Format == o.Format && depthBufferBits == o.depthBufferBits &&
        Samples == o.Samples && Dimension == o.Dimension && Mipmaps == o.Mipmaps && (!Mipmaps || MipCount == o.MipCount) && RandomWrite == o.RandomWrite;

    public override readonly bool Equals(object? obj) => obj is TextureDesc d && Equals(d);

    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, Format, depthBufferBits, Samples, Dimension, Mipmaps, RandomWrite);
}
