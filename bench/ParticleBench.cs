/*
 * Times frames of one seeded particle simulation drawn in two ways. Run reads the arguments and
 * hands Measure to BenchWindow, which calls it as the benchmark body. Measure builds two systems
 * with equal settings through MakeSystem, then alternates OursFrame and BillboardFrame, each of
 * which advances its own system by one step before drawing. The first timing uses the pipeline
 * that StartPipeline set up, and a second follows after the pipeline asset is swapped, so
 * everything measured through OursFrame depends on which asset is current.
 */
using System.Numerics;
using Glimr;
using Raylib_cs;
using Vexa.Particles;
using Vexa.Rendering;
using Material = Vexa.Rendering.Material;

namespace Vexa.Bench;

/// <summary>
/// Frame cost of 10,000 particles simulated and drawn through our particle system and its one-draw renderer in the
/// pipeline, side by side with the same simulation whose particles are drawn one by one through the window library's
/// own billboard call, in one window and one run. Target: at most 0.5 of the reference's frame cost.
/// Needs a display (xvfb-run -a -s "-screen 0 1024x768x24" with LIBGL_ALWAYS_SOFTWARE=1 here).
/// Arguments: [particles=10000] [frames=120].
/// </summary>
public static class ParticleBench
{
    const int Width = 640;
    const int Height = 360;
    /// <summary>
    /// Only printed beside the ratio; missing it does not change the exit code.
    /// </summary>
    const float Target = 0.5f;
    /// <summary>
    /// A fixed step, so the simulated motion does not depend on how long a frame really takes.
    /// </summary>
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        // A missing argument or one that is not an integer falls back to the default, so "abc"
        // gives 10000 particles.
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 10000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 120;
        return BenchWindow.Run("particles", Width, Height, () => Measure(count, frames));
    }

    /// <summary>
    /// Only the name and the renderer's enabled flag differ between the two systems. Any other
    /// difference would make the two sides simulate different work and spoil the ratio.
    /// </summary>
    static ParticleSystem MakeSystem(string name, int count, bool draw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, -6, 30);
        // Minus 90 degrees about X turns the object's local +Z to world +Y.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        // Automatic seeding is off and the seed fixed, so both systems draw the same random values
        // and repeated runs are comparable.
        ps.AutoSeed = false;
        ps.Seed = 11;
        ps.MaxParticles = count;
        ps.StartLifetime = RangeCurve.Between(2f, 3f);
        // A rate of count per second with lifetimes of at least two seconds asks for more
        // particles than MaxParticles allows, so the system stays near its cap during the
        // measurement.
        ps.RateOverTime = new RangeCurve(count);
        ps.StartSpeed = RangeCurve.Between(4f, 8f);
        ps.StartSize = RangeCurve.Between(0.15f, 0.3f);
        ps.StartColor = RangeColor.Between(new Color(1, 0.6f, 0.2f, 1), new Color(0.2f, 0.6f, 1, 1));
        ps.GravityModifier = 0.3f;
        ps.Shape = EmitterShape.Cone;
        ps.ShapeAngle = 30;
        ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        var r = o.AddComponent<ParticleSystemRenderer>();
        var m = new Material(EngineShaders.Particle) { Name = "BenchParticles" };
        m.SetFloat("_InvFade", 0);
        r.SharedMaterial = m;
        // The reference system is simulated but must not be drawn by the pipeline, or OursFrame
        // would pay for both systems.
        r.Enabled = draw;
        ps.Play();
        // Three seconds is the longest start lifetime, so timing starts with a filled system
        // holding particles of mixed ages instead of an empty one. Play comes first, and restart:
        // false continues from there.
        ps.Simulate(3f, withChildren: false, restart: false);
        return ps;
    }

    static int Measure(int count, int frames)
    {
        var device = BenchWindow.StartPipeline(Width, Height);

        var camObj = BenchWindow.MainCamera();

        var ours = MakeSystem("Ours", count, draw: true);
        var theirs = MakeSystem("Reference", count, draw: false);
        var rlCamera = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60, CameraProjection.Perspective);
        var image = Raylib.GenImageColor(8, 8, Raylib_cs.Color.White);
        var rlTexture = Raylib.LoadTextureFromImage(image);
        // The texture holds its own copy of the pixels on the GPU, so the CPU image can go at
        // once.
        Raylib.UnloadImage(image);

        void OursFrame()
        {
            ours.Simulate(Dt, withChildren: false, restart: false);
            BenchWindow.PipelineFrame(device);
        }

        void BillboardFrame()
        {
            theirs.Simulate(Dt, withChildren: false, restart: false);
            // Particle positions are brought from the system's space to world space here, with one
            // matrix read per frame instead of one per particle.
            var toWorld = theirs.Transform.LocalToWorld;
            var gradient = theirs.ColorOverLifetime!;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 30, 255));
            Raylib.BeginMode3D(rlCamera);
            Rlgl.DisableDepthMask();
            foreach (ref readonly var p in theirs.Particles)
            {
                // The reference works out the faded colour itself from start colour and age. The
                // byte casts drop the fraction: an alpha of 0.5 becomes 127.
                var c = p.StartColor * gradient.Evaluate(p.NormalizedAge);
                var tint = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
                Raylib.DrawBillboard(rlCamera, rlTexture, Vector3.Transform(p.Position, toWorld), p.StartSize, tint);
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            // Quads still waiting in the batch must be submitted before device.Finish, otherwise
            // EndDrawing would be the first to send them.
            Rlgl.DrawRenderBatchActive();
            device.Finish();
            Raylib.EndDrawing();
        }

        BenchClock.WarmUp(OursFrame, BillboardFrame);
        long drawsPerFrame = BenchClock.DrawsOf(OursFrame);
        var (pipe, reference) = BenchClock.Alternate(OursFrame, BillboardFrame, frames);
        // No drawing here: these two timings split the frame cost, first on the system with its
        // renderer disabled, then on the one with it enabled.
        var simulateOnly = BenchClock.Time(() => theirs.Simulate(Dt, withChildren: false, restart: false), frames);
        var fillOnly = BenchClock.Time(() => ours.Simulate(Dt, withChildren: false, restart: false), frames);
        long allocated = BenchClock.AllocatedPerCall(OursFrame);

        // The same frames through the least pipeline (clear, transparent draws into the window): the renderer's own cost.
        GraphicsSettings.PipelineAsset = new BackBufferPipeline.Asset();
        // Untimed frames keep the first-use cost of the newly set pipeline out of the next
        // timings.
        for (int i = 0; i < 10; i++)
            OursFrame();
        (var direct, reference) = BenchClock.Alternate(OursFrame, BillboardFrame, frames);

        // The floor that clearing and presenting cost by themselves. It is reported for comparison
        // and not subtracted from the other figures.
        var empty = BenchClock.Time(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 30, 255));
            device.Finish();
            Raylib.EndDrawing();
        }, frames);

        // The second alternation replaced the reference list, so r stands for the billboard frames
        // timed beside the direct pipeline, and both ratios divide by it.
        double p = BenchClock.Median(pipe), d = BenchClock.Median(direct), r = BenchClock.Median(reference), e = BenchClock.Median(empty);
        Console.WriteLine($"particles bench: {ours.ParticleCount} and {theirs.ParticleCount} particles, {drawsPerFrame} renderer draws per frame, {frames} frames each, {device.Capabilities.DeviceName}");
        Console.WriteLine($"  particle system + renderer, game pipeline:            {p,8:F3} ms/frame (its passes and targets included)");
        Console.WriteLine($"  particle system + renderer (simulate, fill, one draw): {d,8:F3} ms/frame");
        Console.WriteLine($"  same simulation + window library DrawBillboard each:  {r,8:F3} ms/frame");
        Console.WriteLine($"  an empty frame (clear and present only):              {e,8:F3} ms/frame");
        Console.WriteLine($"  of which simulation alone {BenchClock.Median(simulateOnly):F3} ms, simulation and quad fill {BenchClock.Median(fillOnly):F3} ms");
        Console.WriteLine($"  managed allocation per frame: {allocated} bytes");
        // Below 1 means our side is cheaper: 2 ms against 5 ms prints 0.40, which meets the
        // target.
        Console.WriteLine($"  ratio ours / DrawBillboard: {d / r:F2} (target at most {Target:F2}); through the game pipeline {p / r:F2}");
        Raylib.UnloadTexture(rlTexture);
        VexaObject.DestroyImmediate(ours.SceneObject);
        VexaObject.DestroyImmediate(theirs.SceneObject);
        VexaObject.DestroyImmediate(camObj);
        return 0;
    }
}
