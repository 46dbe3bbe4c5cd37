namespace Vexa.Rendering;

/// <summary>One baked lightmap of a scene.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }

    public Texture2D? LightmapDir { get; set; }
}
