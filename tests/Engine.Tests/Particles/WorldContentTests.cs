/*
 * Builds an object tree from authored component data and checks that the fields reach live
 * colliders, bodies and particle systems. Components are named by strings and their fields are
 * passed as loosely typed values, which ObjectTrees.Instantiate turns into real components. The
 * test first reads the physics side back, including a ray cast, then steps the engine so the
 * particle system plays with its authored settings.
 */
using System.Numerics;
using Vexa;
using Vexa.Assets;
using Vexa.Particles;
using Vexa.Physics;

namespace Engine.Tests.Particles;

/// <summary>Colliders, bodies and particle systems authored as content come alive with their fields.</summary>
public sealed class WorldContentTests : IDisposable
{
    public WorldContentTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Shortens the name and value pairs that make up a FieldSet.
    /// </summary>
    static KeyValuePair<string, FieldValue> F(string name, FieldValue v) => new(name, v);

    [Fact]
    public void A_template_builds_working_physics_and_particles()
    {
        var fx = new ComponentData("ParticleSystem", true, new FieldSet([
            F("duration", FieldValue.Of(1.0)),
            F("looping", FieldValue.Of(false)),
            F("startLifetime", FieldValue.Of(new Vector2(2, 3))),
            F("startSpeed", FieldValue.Of(0.0)),
            F("rateOverTime", FieldValue.Of(0L)),
            F("bursts", FieldValue.Of([FieldValue.Of(new Vector4(0, 6, 1, 0))])),
            F("sizeOverLifetime", FieldValue.Of([FieldValue.Of(new Vector2(0, 1)), FieldValue.Of(new Vector2(1, 0))])),
            F("colorOverLifetime", FieldValue.Of([
                FieldValue.Of([FieldValue.Of(0.0), FieldValue.OfColor(new Vector4(1, 0, 0, 1))]),
                FieldValue.Of([FieldValue.Of(1.0), FieldValue.OfColor(new Vector4(0, 0, 1, 0))])])),
            F("shape", FieldValue.Of(2L)),
        ]));
        var renderer = new ComponentData("ParticleSystemRenderer", true, new FieldSet([F("sortingOrder", FieldValue.Of(7L)), F("renderMode", FieldValue.Of(1L))]));
        var box = new ComponentData("BoxCollider", true, new FieldSet([F("size", FieldValue.Of(new Vector3(2, 2, 2))), F("isTrigger", FieldValue.Of(true))]));
        var body = new ComponentData("RigidBody", true, new FieldSet([F("isKinematic", FieldValue.Of(true)), F("mass", FieldValue.Of(3.0))]));
        // The second argument is the parent's index in this array, with -1 for a root. The 0 makes
        // fx a child of root, so it is not among the returned roots as an entry of its own and is
        // fetched through root below.
        var objects = new[]
        {
            new ObjectData("root", -1, true, 0, "Untagged", Vector3.Zero, Quaternion.Identity, Vector3.One, [box, body]),
            new ObjectData("fx", 0, true, 0, "Untagged", new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One, [fx, renderer]),
        };
        var roots = ObjectTrees.Instantiate(objects, null, null);
        var root = roots[0];
        var collider = root.GetComponent<BoxCollider>()!;
        Assert.True(collider.IsTrigger);
        Assert.Equal(new Vector3(2, 2, 2), collider.Size);
        var rb = root.GetComponent<Vexa.Physics.RigidBody>()!;
        Assert.True(rb.IsKinematic);
        Assert.Equal(3f, rb.Mass);
        // The collider and the body sit on the same object, and must be linked although the
        // collider is listed first.
        Assert.Same(rb, collider.AttachedBody);
        // The ray hits the box although it is a trigger, so a cast without a trigger argument sees
        // triggers.
        Assert.True(Vexa.Physics.Physics.RayCast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);

        var ps = root.GetComponentInChildren<ParticleSystem>()!;
        Assert.False(ps.Looping);
        // Enums are authored as whole numbers: shape 2 becomes Sphere, and render mode 1 becomes
        // StretchedBillboard.
        Assert.Equal(EmitterShape.Sphere, ps.Shape);
        Assert.Equal(7, ps.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.Equal(ParticleRenderMode.StretchedBillboard, ps.GetComponent<ParticleSystemRenderer>()!.RenderMode);
        HeadlessEngine.Step(3, 0.1f);
        // The rate is 0, so all six come from the authored burst. Nothing calls Play, so the
        // system must have started by itself.
        Assert.Equal(6, ps.ParticleCount);
        // A two-part vector for startLifetime is read as a range, here 2 to 3 s, while the plain
        // number for startSpeed is a constant.
        foreach (var p in ps.Particles)
            Assert.InRange(p.Lifetime, 2f, 3f);
        // The size keys run from 1 at time 0 to 0 at time 1, so halfway gives 0.5. Red and alpha
        // fall from 1 to 0 in the same way.
        Assert.Equal(0.5f, ps.SizeOverLifetime!.Evaluate(0.5f), 3);
        var mid = ps.ColorOverLifetime!.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 3);
        Assert.Equal(0.5f, mid.A, 3);
    }
}
