/*
 * Checks the scene transform: world poses under moving parents, reparenting, Euler conversion,
 * rejected input and lookup by path. The constructor starts the headless engine and Dispose stops
 * it, so a test's scene objects live inside one engine run. World poses are read straight after a
 * local change, with no engine step between. Positions are compared through Near, by distance,
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Vexa;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    public TransformTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_matrices_follow_parent_changes()
    {
        var p = new SceneObject("p").Transform;
        var c = new SceneObject("c").Transform;
        c.SetParent(p, worldPositionStays: false);
        c.LocalPosition = new Vector3(0, 0, 1);
        p.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(10, 0, 1), c.Position);
        // The child's offset (0, 0, 1) turns into (1, 0, 0), which gives 10 + 1 = 11. Scaling the
        // parent by 2 then stretches that offset to 2, hence 12 below.
        p.LocalRotation = Mathf.FromEuler(0, 90, 0); // left-handed, Y up: forward turns to the right
        Near(new Vector3(11, 0, 0), c.Position);
        p.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(12, 0, 0), c.Position);
        Near(Vector3.UnitX, c.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var p = new SceneObject("p").Transform;
        p.Position = new Vector3(5, 1, 0);
        p.LocalRotation = Mathf.FromEuler(0, 45, 0);
        var c = new SceneObject("c").Transform;
        c.Position = new Vector3(1, 2, 3);
        // Without the second argument the world pose is kept, so the local position has to change
        // to make up for a parent that is both moved and turned.
        c.SetParent(p);
        Near(new Vector3(1, 2, 3), c.Position);
        c.SetParent(null);
        Near(new Vector3(1, 2, 3), c.Position);
        Assert.Throws<InvalidOperationException>(() => p.SetParent(p));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(300, 10, 350)]
    [InlineData(45, 0, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathf.FromEuler(x, y, z);
        var e = Mathf.ToEuler(q);
        var q2 = Mathf.FromEuler(e);
        // Different angle triples can give the same rotation, and q and -q are the same rotation
        // too, so the quaternions are compared by the size of their dot product and not the angles
        // one by one.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll 90 about Z takes up to -X; pitch then yaw leave -X as is for pitch 0 and yaw 0.
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Mathf.FromEuler(0, 0, 90)));
        // Z first, then X: up -> -X (roll) -> -X (pitch about X keeps it) -> yaw 90 about Y turns -X to +Z.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Mathf.FromEuler(90, 90, 90)), 1e-3f);
    }

    [Fact]
    public void Setters_reject_non_finite_values()
    {
        var t = new SceneObject("t").Transform;
        Assert.Throws<ArgumentException>(() => t.LocalPosition = new Vector3(float.NaN, 0, 0));
        // One bad component is enough to refuse the whole vector.
        Assert.Throws<ArgumentException>(() => t.LocalScale = new Vector3(0, float.PositiveInfinity, 0));
    }

    [Fact]
    public void Find_walks_child_paths()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a);
        c.SetParent(b);
        Assert.Same(c, a.Find("b/c"));
        // A path whose last part is missing gives null, not the deepest match b.
        Assert.Null(a.Find("b/x"));
        Assert.Same(b, a.Find("b"));
    }
}
