namespace Vexa.Rendering;

/// <summary>Scene-wide lighting and atmosphere: ambient light, fog, the sky material and the designated sun.</summary>
public static class RenderSettings
{
    static Color ambientLight = new(0.2f, 0.2f, 0.22f, 1f);
    static Color ambientSky = new(0.21f, 0.23f, 0.26f, 1f);
    static Color ambientEquator = new(0.11f, 0.13f, 0.13f, 1f);
    static Color ambientGround = new(0.05f, 0.04f, 0.03f, 1f);
    static AmbientMode ambientMode = AmbientMode.Flat;
    static float ambientIntensity = 1f;
    static SphericalHarmonicsL2? customProbe;
    static SphericalHarmonicsL2 probe = MakeProbe();

    /// <summary>The flat ambient colour (also the sky mode's, which bakes nothing here).</summary>
    public static Color AmbientLight
    {
        get => ambientLight;
        set => Rebake(ref ambientLight, value);
    }

    public static AmbientMode AmbientMode
    {
        get => ambientMode;
        set => Rebake(ref ambientMode, value);
    }

    public static float AmbientIntensity
    {
        get => ambientIntensity;
        set => Rebake(ref ambientIntensity, value);
    }

    public static Color AmbientSkyColor
    {
        get => ambientSky;
        set => Rebake(ref ambientSky, value);
    }

    public static Color AmbientEquatorColor
    {
        get => ambientEquator;
        set => Rebake(ref ambientEquator, value);
    }

    public static Color AmbientGroundColor
    {
        get => ambientGround;
        set => Rebake(ref ambientGround, value);
    }

    /// <summary>The ambient lighting as spherical harmonics in linear light: made from the mode and colours, or set (custom mode).</summary>
    public static SphericalHarmonicsL2 AmbientProbe
    {
        get => probe;
        set => Rebake(ref customProbe, value);
    }

    /// <summary>Constant term of the ambient probe per channel.</summary>
    public static Color AmbientProbeConstant
    {
        get
        {
            var c = probe[0];
            return new Color(c.X, c.Y, c.Z, 1f);
        }
    }

    /// <summary>The cube map reflections use instead of the sky; none means the sky's.</summary>
    public static Texture? CustomReflection { get; set; }

    // Every ambient input feeds the probe, so a change rebuilds it here rather than on each read.
    static void Rebake<T>(ref T field, T value)
    {
        field = value;
        probe = MakeProbe();
    }

    static SphericalHarmonicsL2 MakeProbe()
    {
        var sh = default(SphericalHarmonicsL2);
        switch (ambientMode)
        {
            case AmbientMode.Custom when customProbe.HasValue:
                return customProbe.Value;
            // Ambient colours are picked as sRGB; the probe holds linear light.
            case AmbientMode.Trilight:
                sh.AddTrilight(ambientSky.Linear, ambientEquator.Linear, ambientGround.Linear);
                break;
            default:
                sh.AddAmbientLight(ambientLight.Linear);
                break;
        }
        return sh * ambientIntensity;
    }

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
        ambientMode = AmbientMode.Flat;
        ambientIntensity = 1f;
        customProbe = null;
        CustomReflection = null;
        AmbientLight = new(0.2f, 0.2f, 0.22f, 1f);
        ReflectionIntensity = 1f;
        SubtractiveShadowColor = new(0.42f, 0.478f, 0.627f, 1f);
        Fog = false;
        Sky = null;
        Sun = null;
    }
}
