/*
 * Draws one grid of cubes through the render pipeline and through raylib's DrawMesh and compares
 * the frame times. Run passes Measure to BenchWindow, and Measure works in three stages on the
 * same scene objects: both sides in the window, the pipeline alone on a null device, then the
 * pipeline with lit materials and shadows off and on. The stages share the installed device and
 * the pipeline asset's settings, so their order matters: the real device has to be installed again
 * before the shadow stage.
 */
using System.Diagnostics;
using System.Numerics;
using Glimr;
using Raylib_cs;
using Vexa.Rendering;
using Material = Vexa.Rendering.Material;
using Mesh = Vexa.Rendering.Mesh;
using Shader = Vexa.Rendering.Shader;

namespace Vexa.Bench;

/// <summary>
/// Frame cost of 2,000 mesh renderers through the pipeline (culling, sorting, submission, GL draws) side by side with
/// the same meshes and transforms drawn by the window library's own DrawMesh, in one window and one run.
/// Needs a display (xvfb-run -a -s "-screen 0 1024x768x24" with LIBGL_ALWAYS_SOFTWARE=1 here).
/// Arguments: [renderers=2000] [frames=120].
/// </summary>
public static class RenderBench
{
    const int Width = 640;
    const int Height = 360;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 2000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 120;
        return BenchWindow.Run("render", Width, Height, () => Measure(count, frames));
    }

    static int Measure(int count, int frames)
    {
        var device = BenchWindow.StartPipeline(Width, Height);

        // The same grid of cubes for both: positions in front of a camera at the origin looking down +Z.
        var positions = new Vector3[count];
        // The smallest square grid that holds all cubes: 2000 gives 45 columns, since the root is
        // about 44.7.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        // The grid is centred on the view axis, with seven depths from 60 to 66. For 2000 cubes,
        // cube 100 is column 10, row 2: x = (10 - 22.5) * 1.5 = -18.75, y = (2 - 22.5) * 1.5 =
        // -30.75, z = 60 + 2 = 62. Centres stay within 33.75 of the axis, and a 60 degree vertical
        // view reaches about 34.6 at depth 60, so the default grid fits the reference camera.
        for (int i = 0; i < count; i++)
            positions[i] = new Vector3((i % side - side / 2f) * 1.5f, (i / side - side / 2f) * 1.5f, 60f + (i % 7));

        var camObj = BenchWindow.MainCamera();
        var cube = Mesh.CreateCube();
        var materials = new Material[4];
        for (int m = 0; m < materials.Length; m++)
        {
            materials[m] = new Material(EngineShaders.Unlit) { Name = "Unlit" + m };
            materials[m].SetColor("_Color", new Color(0.3f + 0.2f * m, 0.5f, 0.9f - 0.2f * m, 1f));
        }
        // The camera takes index 0, so cube i sits at index i + 1; the shadow stage relies on this
        // offset.
        var objects = new List<SceneObject>(count + 1) { camObj };
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Cube" + i);
            o.Transform.Position = positions[i];
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = cube;
            // Neighbouring cubes get different materials in turn, so creation order is the worst
            // order for material changes and sorting has work to do.
            renderer.SharedMaterial = materials[i % materials.Length];
            objects.Add(o);
        }

        var rlMesh = Raylib.GenMeshCube(1, 1, 1);
        var rlMaterial = Raylib.LoadMaterialDefault();
        // Matrices are built once, outside the timed frame, so the reference pays only for its
        // draw calls.
        var rlTransforms = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
            rlTransforms[i] = Raymath.MatrixTranslate(positions[i].X, positions[i].Y, positions[i].Z);
        var rlCamera = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60, CameraProjection.Perspective);

        void PipelineFrame() => BenchWindow.PipelineFrame(device);

        // The reference draws every cube in index order with one mesh and one material, with no
        // culling or sorting of its own.
        void DrawMeshFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 30, 255));
            Raylib.BeginMode3D(rlCamera);
            for (int i = 0; i < count; i++)
                Raylib.DrawMesh(rlMesh, rlMaterial, rlTransforms[i]);
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            device.Finish();
            Raylib.EndDrawing();
        }

        // Warm up both (shader variants, buffers), then alternate rounds so that drift hits both alike.
        BenchClock.WarmUp(PipelineFrame, DrawMeshFrame);
        long drawsPerFrame = BenchClock.DrawsOf(PipelineFrame);
        var (pipe, reference) = BenchClock.Alternate(PipelineFrame, DrawMeshFrame, frames);
        // Measured after the timed rounds, when first-use allocations have already happened.
        long allocated = BenchClock.AllocatedPerCall(PipelineFrame);

        // CPU side alone: the same scene on the null device (culling, sorting, state, command buffers).
        var nullDevice = new NullDevice(Width, Height) { Recording = false };
        // Swaps the device under the unchanged scene. From here until the real device is installed
        // again, RenderLoop.Render is called directly, without the window's frame.
        RenderLoop.Install(nullDevice);
        // Untimed frames absorb the first-use cost on the new device.
        for (int i = 0; i < 10; i++)
            RenderLoop.Render();
        var cpu = Time(RenderLoop.Render, frames);
        long cpuAllocated = BenchClock.AllocatedPerCall(RenderLoop.Render);

        double p = Median(pipe), r = Median(reference), n = Median(cpu);
        Console.WriteLine($"render bench: {count} mesh renderers, {drawsPerFrame} pipeline draws per frame, {frames} frames each, {device.Capabilities.DeviceName}");
        Console.WriteLine($"  pipeline (cull, sort, submit, GL):   {p,8:F3} ms/frame");
        Console.WriteLine($"  window library DrawMesh:            {r,8:F3} ms/frame");
        Console.WriteLine($"  pipeline CPU only (null device):    {n,8:F3} ms/frame");
        Console.WriteLine($"  managed allocation per frame: {allocated} bytes with the window, {cpuAllocated} bytes on the null device");
        Console.WriteLine($"  ratio pipeline / DrawMesh: {p / r:F2}");

        // The main light's shadow map on the same renderers: lit materials with a caster pass, one sun, the
        // pipeline's default four cascades, with shadows off and on in alternating rounds.
        RenderLoop.Install(device);
        // The cast requires the pipeline set by StartPipeline to be this asset type; another type
        // would throw here. Its shadow settings are changed in place below.
        var asset = (ZefRenderPipelineAsset)GraphicsSettings.PipelineAsset!;
        var lit = Shader.Find(PipelineShaders.PhongLit)!;
        var litMaterials = new Material[materials.Length];
        for (int m = 0; m < litMaterials.Length; m++)
        {
            litMaterials[m] = new Material(lit) { Name = "Lit" + m };
            // The two shaders name their colour property differently, so each unlit colour is
            // carried over from _Color to _BaseColor.
            litMaterials[m].SetColor("_BaseColor", materials[m].GetColor(Shader.PropertyId("_Color")));
        }
        for (int i = 0; i < count; i++)
        {
            // Index 0 is the camera, hence i + 1.
            var renderer = objects[i + 1].GetComponent<MeshRenderer>()!;
            renderer.SharedMaterial = litMaterials[i % litMaterials.Length];
            // The caster flag is added to the default layer, so the cubes stay visible as before
            // and also count as shadow casters.
            renderer.RenderingLayerMask = (uint)(RenderingLayerMask.Default | RenderingLayerMask.ShadowCaster);
        }
        var sunObj = new SceneObject("Bench Sun");
        sunObj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.6f, 0);
        var sun = sunObj.AddComponent<Light>();
        sun.Shadows = ShadowMode.Hard;
        // Appended last so the cube indices do not shift, and so the final loop destroys the sun
        // as well.
        objects.Add(sunObj);
        // The cubes stand at depths of about 60 to 66, so a shadow distance much shorter than this
        // would leave them without shadows and the measurement without its subject.
        asset.shadow.shadowDistance = 80;
        const int rounds = 4;
        var off = new List<double>();
        var on = new List<double>();
        // Each round times frames / rounds frames per setting, dropping any remainder: 120 gives
        // 30, and so does 122. Three untimed frames after each switch keep the cost of changing
        // over out of the samples.
        for (int round = 0; round < rounds; round++)
        {
            asset.shadow.isSupportShadow = false;
            for (int i = 0; i < 3; i++)
                PipelineFrame();
            off.AddRange(Time(PipelineFrame, frames / rounds));
            asset.shadow.isSupportShadow = true;
            for (int i = 0; i < 3; i++)
                PipelineFrame();
            on.AddRange(Time(PipelineFrame, frames / rounds));
        }
        // The last round left shadows on, so this counts the allocation of a frame with the shadow
        // map.
        long shadowAllocated = BenchClock.AllocatedPerCall(PipelineFrame);
        double so = Median(off), sn = Median(on);
        Console.WriteLine($"  lit, shadows off:                   {so,8:F3} ms/frame");
        Console.WriteLine($"  lit, shadow map (4 cascades, 2048): {sn,8:F3} ms/frame");
        // The percentage is relative to the frame without shadows: 4 ms off and 5 ms on prints
        // 1.000 ms and 25 %.
        Console.WriteLine($"  shadow map added cost: {sn - so:F3} ms/frame ({(sn - so) / so * 100:F0} %), {shadowAllocated} bytes allocated per frame with it");

        Raylib.UnloadMesh(rlMesh);
        // The list also holds the camera and the sun, so this clears the whole scene.
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        return 0;
    }

    static List<double> Time(Action frame, int n) => BenchClock.Time(frame, n);

    static double Median(List<double> values) => BenchClock.Median(values);
}
