namespace Vexa.Rendering;

/// <summary>Scene-wide lighting and atmosphere: ambient light, fog, the sky material and the designated sun.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.22f, 1f);

    /// <summary>Constant term of the ambient probe per channel; the ambient colour until probes are baked.</summary>
    public static Color AmbientProbeConstant => AmbientLight;

    public static float ReflectionIntensity { get; set; } = 1f;

    public static Color SubtractiveShadowColor { get; set; } = new(0.42f, 0.478f, 0.627f, 1f);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Color.Gray;

    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Drawn by cameras that clear with the sky; none means the camera's background colour shows.</summary>
    public static Material? Sky { get; set; }

    /// <summary>The light that counts as the sun (main light) when it is directional.</summary>
    public static Light? Sun { get; set; }

    public static void Reset()
    {
        AmbientLight = new(0.2f, 0.2f, 0.22f, 1f);
        ReflectionIntensity = 1f;
        SubtractiveShadowColor = new(0.42f, 0.478f, 0.627f, 1f);
        Fog = false;
        Sky = null;
        Sun = null;
    }
}
