using System.Numerics;
using Vexa.Physics;
using Vexa.Rendering;

namespace Vexa.Bench;

/// <summary>
/// The per-frame cost of 500 moveable objects walking to and fro over walkable ground (each frame: a step, a ground
/// ray, a turn, arrivals re-targeted from their callbacks), through the engine's frame on the null device, beside the
/// same frame with the objects standing still. Target: 0 bytes allocated per steady frame.
/// Arguments: [objects=500] [frames=600].
/// </summary>
public static class MoverBench
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 500;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        Log.ToConsole = false;
        HeadlessEngine.Start();
        // The null device keeps no records here: what is measured is the frame, not a test's log of it.
        RenderLoop.Install(new NullDevice { Recording = false });
        Engine.Render = RenderLoop.Render;
        Layers.SetLayerName(8, "Walkable");
        try
        {
            var floor = new SceneObject("Floor") { Layer = 8 };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            var movers = new MoveableObject[count];
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("Mover" + i);
                var m = o.AddComponent<MoveableObject>();
                var a = new Vector3((i % side - side / 2f) * 3f, 0, (i / side - side / 2f) * 3f);
                var b = a + new Vector3(2.5f, 0, 1.5f);
                m.SetPosition(a);
                bool toB = true;
                // One callback per mover, made once: each arrival sends it back the other way.
                m.SetMoveCallback(result =>
                {
                    if (result != 1)
                        return;
                    toB = !toB;
                    var target = toB ? b : a;
                    m.RotateTo(target, 8);
                    m.MoveTo(target, 3);
                });
                m.RotateTo(b, 8);
                m.MoveTo(b, 3);
                movers[i] = m;
            }
            void Frame() => Engine.Step(Dt);
            for (int i = 0; i < 60; i++)
                Frame();
            var walking = BenchClock.Time(Frame, frames);
            long allocated = BenchClock.AllocatedPerCall(Frame, 120);
            int moving = 0;
            for (int i = 0; i < count; i++)
                if (movers[i].IsMoving)
                    moving++;

            for (int i = 0; i < count; i++)
            {
                movers[i].SetMoveCallback(null);
                movers[i].StopMove();
                movers[i].StopRotate();
            }
            for (int i = 0; i < 30; i++)
                Frame();
            var standing = BenchClock.Time(Frame, frames);
            double w = BenchClock.Median(walking), s = BenchClock.Median(standing);
            Console.WriteLine($"mover bench: {count} moveable objects on the null device, {frames} frames each ({moving} walking when measured)");
            Console.WriteLine($"  frame with the objects walking:        {w,8:F3} ms");
            Console.WriteLine($"  frame with the objects standing still: {s,8:F3} ms");
            Console.WriteLine($"  the movers' own cost: {w - s:F3} ms/frame, {(w - s) * 1000 / count:F2} us per object");
            Console.WriteLine($"  managed allocation per steady frame: {allocated} bytes (target 0)");
            return allocated == 0 ? 0 : 1;
        }
        finally
        {
            Layers.SetLayerName(8, string.Empty);
            HeadlessEngine.Stop();
            RenderLoop.Shutdown();
        }
    }
}
