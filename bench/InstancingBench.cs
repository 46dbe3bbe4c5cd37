/*
 * Draws one grid of cubes in two ways, as registered instance batches and as separate renderers,
 * and compares the median frame times. Run hands Measure to the bench window, which opens the GL
 * context first and shuts the render loop down afterwards. Measure builds both forms up front from
 * the same positions and materials, then switches between them each round so that just one is
 * drawn at a time. The target ratio is printed, not enforced.
 */
using System.Numerics;
using Glimr;
using Glimr.Modules;
using Raylib_cs;
using Vexa.Rendering;
using Material = Vexa.Rendering.Material;
using Mesh = Vexa.Rendering.Mesh;
using Shader = Vexa.Rendering.Shader;

namespace Vexa.Bench;

/// <summary>
/// Frame cost of 5,000 baked objects drawn as instanced batches (one call per batch of at most 1,000) side by side
/// with the same meshes, materials and transforms as 5,000 mesh renderers, both through the pipeline in one window and
/// one run. Target: instanced at most 0.3 of the renderers' frame. Needs a display, as the render bench.
/// Arguments: [objects=5000] [frames=120].
/// </summary>
public static class InstancingBench
{
    const int Width = 640;
    const int Height = 360;
    /// <summary>
    /// Sizes the batches and also maps object i to batch i / batchSize and slot i % batchSize, so
    /// both forms of an object share a material.
    /// </summary>
    const int batchSize = 1000;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 5000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 120;
        // Without a display this returns 2 and Measure is not called.
        return BenchWindow.Run("instancing", Width, Height, () => Measure(count, frames));
    }

    static int Measure(int count, int frames)
    {
        var device = BenchWindow.StartPipeline(Width, Height);
        var lit = Shader.Find(PipelineShaders.PhongLit)!;

        var camObj = BenchWindow.MainCamera();
        var sunObj = new SceneObject("Bench Sun");
        sunObj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0);
        sunObj.AddComponent<Light>();

        var cube = Mesh.CreateCube();
        // Rounds up so that a partial batch is kept: 5000 objects make 5 batches, and 5500 make 6,
        // the last holding 500 matrices.
        int batches = (count + batchSize - 1) / batchSize;
        var materials = new Material[batches];
        var matrices = new Matrix4x4[batches][];
        // The smallest square that holds all objects: 5000 gives 71 columns, and x then runs from
        // -53.25 to 51.75.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int b = 0; b < batches; b++)
        {
            materials[b] = new Material(lit) { Name = "Baked" + b };
            materials[b].SetColor("_BaseColor", new Color(0.3f + 0.1f * b, 0.6f, 0.9f - 0.1f * b, 1f));
            matrices[b] = new Matrix4x4[Math.Min(batchSize, count - b * batchSize)];
        }
        // The camera and the sun must stay the first two entries, because Renderers skips them by
        // starting at index 2.
        var objects = new List<SceneObject> { camObj, sunObj };
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3((i % side - side / 2f) * 1.5f, (i / side - side / 2f) * 1.5f, 90f + (i % 7));
            matrices[i / batchSize][i % batchSize] = Matrix4x4.CreateTranslation(p);
            var o = new SceneObject("Cube" + i);
            o.Transform.Position = p;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.SharedMaterial = materials[i / batchSize];
            objects.Add(o);
        }

        void Frame() => BenchWindow.PipelineFrame(device);

        void Renderers(bool on)
        {
            for (int i = 2; i < objects.Count; i++)
                objects[i].SetActive(on);
        }

        var keys = new List<int>();
        // Removes whatever is registered before adding, so repeated calls do not stack batches.
        // The keys returned by AddInstancing are kept because removal needs them.
        void Batches(bool on)
        {
            var reg = GPUInstances.Instance;
            foreach (var k in keys)
                reg.RemoveInstancing(k);
            keys.Clear();
            if (on)
                for (int b = 0; b < batches; b++)
                    keys.Add(reg.AddInstancing(cube, materials[b], matrices[b], false, -1, null));
        }

        const int rounds = 4;
        var instanced = new List<double>();
        var renderers = new List<double>();
        long drawsInstanced = 0, drawsRenderers = 0;
        for (int round = 0; round < rounds; round++)
        {
            // One form is switched off before the other comes on, or a frame would draw both. The
            // three frames after each switch are not timed.
            Renderers(false);
            Batches(true);
            for (int i = 0; i < 3; i++)
                Frame();
            long d0 = device.DrawCount;
            instanced.AddRange(BenchClock.Time(Frame, frames / rounds));
            // The counter is cumulative, so the difference is divided by the frames just timed, 30
            // by default, in whole numbers. Each round overwrites the value, and the last round's
            // is printed.
            drawsInstanced = (device.DrawCount - d0) / (frames / rounds);
            Batches(false);
            Renderers(true);
            for (int i = 0; i < 3; i++)
                Frame();
            d0 = device.DrawCount;
            renderers.AddRange(BenchClock.Time(Frame, frames / rounds));
            drawsRenderers = (device.DrawCount - d0) / (frames / rounds);
        }
        double a = BenchClock.Median(instanced), r2 = BenchClock.Median(renderers);
        Console.WriteLine($"instancing bench: {count} baked objects in {batches} batches, {frames} frames each, {device.Capabilities.DeviceName}");
        Console.WriteLine($"  instanced batches:     {a,8:F3} ms/frame, {drawsInstanced} draw calls per frame");
        Console.WriteLine($"  mesh renderers:        {r2,8:F3} ms/frame, {drawsRenderers} draw calls per frame");
        Console.WriteLine($"  ratio instanced / renderers: {a / r2:F2} (target at most 0.30)");
        // Runs while the window is still open, since it closes only after Measure returns. The
        // batches were already removed in the last round.
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        return 0;
    }
}
