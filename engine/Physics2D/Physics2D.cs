using System.Numerics;

namespace Vexa.Physics;

/// <summary>The 2D physics world's settings; it steps in the engine's fixed step, after the 3D world.</summary>
public static class Physics2D
{
    static Vector2 gravity = new(0, -9.81f);

    public static Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException("Gravity must be finite.", nameof(Gravity));
            gravity = value;
        }
    }

    /// <summary>Steps the 2D world by <paramref name="deltaTime"/> seconds now, with all its reports.</summary>
    public static void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0)
            throw new ArgumentException("Delta must be finite and positive.", nameof(deltaTime));
        PhysicsWorld2D.Step(deltaTime);
    }

    internal static void Reset()
    {
        gravity = new Vector2(0, -9.81f);
        PhysicsWorld2D.Reset();
    }
}
