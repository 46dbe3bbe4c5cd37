namespace Vexa.Assets;

/// <summary>How an image is meant to be sampled once it is a texture.</summary>
public readonly record struct ImageOptions(ImageFlags Flags)
{
    public bool Srgb => (Flags & ImageFlags.Srgb) != 0;
    public bool MipMaps => (Flags & ImageFlags.MipMaps) != 0;
    public bool Point => (Flags & ImageFlags.Point) != 0;
    public bool Repeat => (Flags & ImageFlags.Repeat) != 0;
}
