namespace Vexa.Rendering;

/// <summary>The few shaders the engine itself needs (blits, the default sky, unlit, UI), shipped inside the engine.</summary>
public static class EngineShaders
{
    static bool loaded;

    public static Shader Blit => Get("Vexa/Blit");

    public static Shader Sky => Get("Vexa/Sky");

    public static Shader Unlit => Get("Vexa/Unlit");

    /// <summary>Camera-facing particle and trail quads in the transparent pass.</summary>
    public static Shader Particle => Get("Vexa/Particle");

    /// <summary>The default shader of UI graphics.</summary>
    public static Shader UI => Get("Vexa/UI");

    /// <summary>Registers the engine's shaders once.</summary>
    public static void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        Shader.LoadEmbedded(typeof(EngineShaders).Assembly);
    }

    static Shader Get(string name)
    {
        EnsureLoaded();
        return Shader.Find(name) ?? throw new InvalidOperationException($"Engine shader '{name}' is missing.");
    }
}
