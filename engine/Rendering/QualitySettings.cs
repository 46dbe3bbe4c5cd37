namespace Vexa.Rendering;

/// <summary>Quality switches: the level's pipeline asset, texture size limit, colour space.</summary>
public static class QualitySettings
{
    /// <summary>The current level's pipeline asset; overrides the default one of <see cref="GraphicsSettings"/>.</summary>
    public static RenderPipelineAsset? PipelineAsset { get; set; }

    /// <summary>0 full, 1 half, 2 quarter resolution textures.</summary>
    public static int MasterTextureLimit { get; set; }

    /// <summary>This build shades in gamma space, so back-buffer blits need no sRGB conversion.</summary>
    public static ColorSpace ColorSpace { get; set; } = ColorSpace.Gamma;

    public static int VSyncCount { get; set; }
}
