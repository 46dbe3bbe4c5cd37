using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>One kind of footprint: its material, the texture corners of the print, its size, lifetime, fade and lift.</summary>
public sealed class Footprint
{
    [AuthoredField]
    internal Material? material;

    [AuthoredField]
    internal Vector2 uv1 = new(0, 0);

    [AuthoredField]
    internal Vector2 uv2 = new(1, 0);

    [AuthoredField]
    internal Vector2 uv3 = new(0, 1);

    [AuthoredField]
    internal Vector2 uv4 = new(1, 1);

    [AuthoredField]
    internal Vector2 size = new(0.15f, 0.5f);

    [AuthoredField]
    internal float duration = 5f;

    [AuthoredField]
    internal float fadeout = 1f;

    [AuthoredField]
    internal float groundOffset = 0.02f;

    public Material? Material { get => material; set => material = value; }

    /// <summary>Texture coordinate of the front-left corner.</summary>
    public Vector2 UV1 { get => uv1; set => uv1 = value; }

    /// <summary>Front-right.</summary>
    public Vector2 UV2 { get => uv2; set => uv2 = value; }

    /// <summary>Back-left.</summary>
    public Vector2 UV3 { get => uv3; set => uv3 = value; }

    /// <summary>Back-right.</summary>
    public Vector2 UV4 { get => uv4; set => uv4 = value; }

    /// <summary>Width across the step (x) and length along it (y), in metres.</summary>
    public Vector2 Size { get => size; set => size = value; }

    /// <summary>Seconds from placing until the print expires.</summary>
    public float Duration { get => duration; set => duration = value; }

    /// <summary>Fade length stored with each print, in seconds.</summary>
    public float Fadeout { get => fadeout; set => fadeout = value; }

    /// <summary>Lift above the ground point along world up, in metres.</summary>
    public float GroundOffset { get => groundOffset; set => groundOffset = value; }
}
