namespace Vexa.Rendering;

/// <summary>A light source. Directional lights shine along the object's forward (+Z) axis.</summary>
public sealed class Light : Behaviour
{
    internal int RegistryIndex = -1;
    internal long Sequence;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range { get; set; } = 10f;

    public float SpotAngle { get; set; } = 30f;

    public ShadowMode Shadows { get; set; }

    /// <summary>How dark shadows are: 0 none, 1 full.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Pulls the near plane of the shadow volumes towards the light by this much (casters just behind the view).</summary>
    public float ShadowNearPlane { get; set; } = 0.2f;

    /// <summary>Only renderers sharing a bit with this cast its shadows when a shadow draw asks for the test.</summary>
    public uint RenderingLayerMask { get; set; } = uint.MaxValue;

    public BakeType BakeType { get; set; } = BakeType.Realtime;

    public MixedLighting MixedLighting { get; set; }

    /// <summary>Layers the light affects.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>Colour times intensity, as shaders receive it.</summary>
    public Color FinalColor => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    protected override void OnEnabled()
    {
        Sequence = RenderRegistry.NextSequence();
        RenderRegistry.Add(RenderRegistry.Lights, this, ref RegistryIndex);
    }

    protected override void OnDisabled() =>
        RenderRegistry.Remove(RenderRegistry.Lights, this, ref RegistryIndex, static (l, i) => l.RegistryIndex = i);
}
