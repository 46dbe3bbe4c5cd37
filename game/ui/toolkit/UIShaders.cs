using Glimr;
using Vexa.Rendering;

/// <summary>The UI's own shaders, found by name once the game's shaders are registered.</summary>
public static class UIShaders
{
    /// <summary>Glyphs from the font atlas, emoji and strips from the emoji atlas of the material, flashing runs.</summary>
    public const string EmojiText = "UI/EmojiText";

    /// <summary>Blur, overlay, inner bevel and grey of the shared effect materials, switched by keywords.</summary>
    public const string Effect = "UI/Effect";

    /// <summary>Greyed texts and images.</summary>
    public const string RectGrey = "UI/Rect-Grey";

    public static Shader? Find(string name)
    {
        PipelineShaders.EnsureLoaded();
        return Shader.Find(name);
    }
}
