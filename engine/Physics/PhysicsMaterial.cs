namespace Vexa.Physics;

/// <summary>Surface of a collider: friction and bounce, and how each combines with the other surface's.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name = "")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; set; }

    /// <summary>Friction while sliding (0 ice, 1 and more rubber).</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest; the physics library has one friction value, which takes the larger of the two.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Bounce, 0 to 1.</summary>
    public float Bounciness { get; set; }

    public CombineMode FrictionCombine { get; set; } = CombineMode.Average;

    public CombineMode BounceCombine { get; set; } = CombineMode.Average;

    internal float Friction => MathF.Max(DynamicFriction, StaticFriction);

    internal static float Combine(CombineMode a, CombineMode b, float x, float y)
    {
        // The stronger mode of the two decides, in the order average < minimum < multiply < maximum.
        var mode = (CombineMode)Math.Max((int)a, (int)b);
        return mode switch
        {
            CombineMode.Minimum => MathF.Min(x, y),
            CombineMode.Multiply => x * y,
            CombineMode.Maximum => MathF.Max(x, y),
            _ => (x + y) * 0.5f,
        };
    }
}
