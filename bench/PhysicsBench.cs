/*
 * Steps the same pile of boxes in two physics worlds and casts the same rays into both. Run first
 * computes start positions and rays, then builds one scene from scene objects and one directly in
 * the library from those shared arrays. OursStep and LibraryStep each advance their own world and
 * cast all the rays. Both worlds keep their state between calls, so the boxes fall and settle as
 * the measurement goes on.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vexa.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexa.Bench;

/// <summary>
/// One physics step with 1,000 falling and stacking boxes and 1,000 ray casts through our physics layer (scene sync,
/// layer filter, trigger and contact reports, collider look-ups), side by side with the same scene and casts on the
/// physics library directly, single-threaded both. Target: at most 1.15 of the library's step cost.
/// Arguments: [bodies=1000] [steps=400].
/// </summary>
public static class PhysicsBench
{
    const float Target = 1.15f;
    const float Dt = 1f / 50f;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 1000;
        int steps = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 400;
        Log.ToConsole = false;

        var starts = new Vector3[count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        // Boxes form walls side wide and four high, each wall 1.3 further along Z and 5 higher
        // than the last, so they land one after another. With 1000 bodies side is 32, and box 200
        // is column 8, tier 2, wall 1: x = (8 - 16) * 1.3 = -10.4, y = 1 + 2.6 + 5 = 8.6, z = (1 -
        // 4) * 1.3 = -3.9.
        for (int i = 0; i < count; i++)
            starts[i] = new Vector3((i % side - side / 2f) * 1.3f, 1f + (i / side % 4) * 1.3f + i / (side * 4) * 5f, (i / side / 4 % side - side / 8f) * 1.3f);
        var rays = new Ray[count];
        var rng = new Random(5);
        // One ray per body, straight down from y = 50, above the highest default start of 39.9.
        // The fixed seed repeats the same rays in each run.
        for (int i = 0; i < count; i++)
            rays[i] = new Ray(new Vector3((float)(rng.NextDouble() * 2 - 1) * side * 0.7f, 50, (float)(rng.NextDouble() * 2 - 1) * side * 0.7f), -Vector3.UnitY);

        // Ours: scene objects with colliders and bodies.
        var objects = new List<SceneObject>(count + 1);
        var ground = new SceneObject("Ground");
        // The ground box is 1 high, so its centre at -0.5 puts the top face at y = 0. It gets a
        // collider but no body.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        objects.Add(ground);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Transform.Position = starts[i];
            o.AddComponent<BoxCollider>();
            o.AddComponent<Vexa.Physics.RigidBody>();
            objects.Add(o);
        }
        // Hits add up over every call, untimed ones included, so the printed totals are not per
        // step. The allocation measurement runs OursStep alone and adds to this side only.
        int oursHits = 0;
        void OursStep()
        {
            Vexa.Physics.Physics.Simulate(Dt);
            for (int i = 0; i < rays.Length; i++)
                if (Vexa.Physics.Physics.RayCast(rays[i], out _))
                    oursHits++;
        }

        // The library alone: the same shapes, bodies and casts.
        var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        var jGround = world.CreateRigidBody();
        jGround.AddShape(new BoxShape(400, 1, 400));
        jGround.Position = new JVector(0, -0.5f, 0);
        jGround.MotionType = MotionType.Static;
        for (int i = 0; i < count; i++)
        {
            var b = world.CreateRigidBody();
            // Preserve skips the mass update on adding the shape; SetMassInertia then sets the
            // mass to 1 with inertia from the attached shape, so the shape has to come first.
            b.AddShape(new BoxShape(1), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Position = new JVector(starts[i].X, starts[i].Y, starts[i].Z);
            // The library multiplies velocity by one minus this factor each step, without scaling
            // by time. Linear damping is zero; for angular, 0.05 * 0.02 = 0.001 gives 0.001 /
            // 1.001, about 0.000999 a step.
            b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
        }
        int libHits = 0;
        void LibraryStep()
        {
            // The second argument turns multithreading off.
            world.Step(Dt, false);
            for (int i = 0; i < rays.Length; i++)
            {
                var o = rays[i].Origin;
                var d = rays[i].Direction;
                if (world.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), null, null, out _, out _, out _))
                    libHits++;
            }
        }

        BenchClock.WarmUp(OursStep, LibraryStep, 20);
        // Step cost changes as the boxes fall and pile up, so rounds alternate to compare both
        // worlds at similar stages.
        var (ours, lib) = BenchClock.Alternate(OursStep, LibraryStep, steps, rounds: 8);
        long allocated = BenchClock.AllocatedPerCall(OursStep);

        double p = BenchClock.Median(ours), r = BenchClock.Median(lib);
        Console.WriteLine($"physics bench: {count} bodies, {rays.Length} ray casts per step, {steps} steps each ({oursHits} and {libHits} hits)");
        Console.WriteLine($"  our layer (step, sync, reports, casts): {p,8:F3} ms/step");
        Console.WriteLine($"  the library directly:                   {r,8:F3} ms/step");
        Console.WriteLine($"  managed allocation per step: {allocated} bytes");
        Console.WriteLine($"  ratio ours / library: {p / r:F2} (target at most {Target:F2})");
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        world.Dispose();
        return 0;
    }
}
