using System.Numerics;
using Glimr;
using Raylib_cs;
using Vexa.Animation;
using Vexa.Rendering;
using Vexa.Tools;

namespace Vexa.Bench;

/// <summary>
/// Skinned characters animated and drawn per frame: our side builds the figure's glTF with the content builder and
/// runs the engine's frame (clip players, bone transforms, the pipeline with skinning in the vertex stage); the
/// reference loads the same glTF with the window library's model and animation loaders and calls its model-animation
/// update and model draw per character, in the same window and run. Same clip, same phases, same camera.
/// Needs a display (xvfb-run -a -s "-screen 0 1024x768x24" with LIBGL_ALWAYS_SOFTWARE=1 here).
/// Arguments: [characters=200] [bones=30] [frames=120].
/// </summary>
public static class SkinningBench
{
    const int Width = 640;
    const int Height = 360;
    const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 200;
        int bones = args.Length > 1 && int.TryParse(args[1], out int b) ? b : 30;
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 120;
        string dir = Directory.CreateTempSubdirectory("vexa-skinning-bench").FullName;
        try
        {
            return BenchWindow.Run("skinning", Width, Height, () => Measure(count, bones, frames, dir));
        }
        finally
        {
            Vexa.Engine.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
    }

    static unsafe int Measure(int count, int bones, int frames, string dir)
    {
        var shape = new SkinnedFigure.Shape(Bones: bones, SegmentLength: 0.06f, Radius: 0.025f, Sides: 8, Rings: 2, ClipLength: 1f, BendDegrees: 8f);
        string gltf = SkinnedFigure.Write(shape);
        string source = Path.Combine(dir, "src"), output = Path.Combine(dir, "out");
        Directory.CreateDirectory(Path.Combine(source, "bundles/models/figure"));
        string gltfPath = Path.Combine(source, "bundles/models/figure/figure.gltf");
        File.WriteAllText(gltfPath, gltf);
        var built = ContentBuilder.Build(source, output);

        // The same grid for both, in front of a camera at the origin looking down +Z; phases spread over the clip.
        var positions = new Vector3[count];
        var phases = new float[count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3((i % side - side / 2f) * 0.5f, (i / side - side / 2f) * 0.45f - 1, 8f + i % 3);
            phases[i] = i / (float)count * shape.ClipLength;
        }

        // Ours: the engine's frame over the pipeline.
        var device = new GLDevice(GLLoader.GetProcAddress, () => (Width, Height));
        RenderLoop.Install(device);
        Vexa.Engine.Start();
        RenderLoop.Install(device);
        RenderPipelineHooks.Install();
        global::Glimr.Glimr.StartUpEngine();
        GraphicsSettings.PipelineAsset = ZefRenderPipelineAsset.CreateDefault();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(output, built.AssetBundles.Single(x => x.Name == "models/figure").RelativePath), "models/figure")!;
        var template = bundle.LoadAsset<TemplateAsset>("figure")!;
        var camObj = new SceneObject("Bench Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Vexa.Rendering.Camera>();
        cam.ClearMode = CameraClearMode.Color;
        cam.BackgroundColor = new Vexa.Color(0.1f, 0.1f, 0.12f, 1f);
        cam.FieldOfView = 60;
        var figures = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var figure = template.Instantiate();
            figure.Transform.Position = positions[i];
            figure.GetComponent<LegacyAnimation>()!["figure_bend"]!.Time = phases[i];
            figures.Add(figure);
        }
        int skinnedBones = figures[0].GetComponentInChildren<SkinnedMeshRenderer>()!.BoneCount;

        // Reference: the window library's loaders, per-character animation update and model draw.
        var model = Raylib.LoadModel(gltfPath);
        int animCount = 0;
        var anims = Raylib.LoadModelAnimations(gltfPath, ref animCount);
        if (animCount < 1 || model.MeshCount < 1)
        {
            Console.WriteLine($"skinning bench: the window library loaded {model.MeshCount} meshes and {animCount} animations");
            return 1;
        }
        var anim = anims[0];
        var rlCamera = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60, CameraProjection.Perspective);
        // The window library samples glTF clips at about 60 frames a second into its frame poses.
        float framesPerSecond = (anim.FrameCount - 1) / shape.ClipLength;
        float clock = 0;

        void OursFrame()
        {
            Raylib.BeginDrawing();
            Vexa.Engine.Step(Delta);
            device.Finish();
            Raylib.EndDrawing();
        }

        void ReferenceFrame()
        {
            clock += Delta;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 30, 255));
            Raylib.BeginMode3D(rlCamera);
            for (int i = 0; i < count; i++)
            {
                int frame = (int)((clock + phases[i]) * framesPerSecond) % anim.FrameCount;
                Raylib.UpdateModelAnimation(model, anim, frame);
                // Our left-handed X runs the other way: mirror the placement so both grids fill the same screen.
                Raylib.DrawModel(model, new Vector3(-positions[i].X, positions[i].Y, positions[i].Z), 1f, Raylib_cs.Color.White);
            }
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            device.Finish();
            Raylib.EndDrawing();
        }

        BenchClock.WarmUp(OursFrame, ReferenceFrame);
        long drawsPerFrame = BenchClock.DrawsOf(OursFrame);
        var (ours, reference) = BenchClock.Alternate(OursFrame, ReferenceFrame, frames);
        long allocated = BenchClock.AllocatedPerCall(OursFrame);

        // The animation step alone (clip players and bone transforms), without drawing.
        var saved = Vexa.Engine.Render;
        Vexa.Engine.Render = static () => { };
        var animate = BenchClock.Time(() => Vexa.Engine.Step(Delta), frames);
        Vexa.Engine.Render = saved;

        double o = BenchClock.Median(ours), r = BenchClock.Median(reference), a = BenchClock.Median(animate);
        Console.WriteLine($"skinning bench: {count} characters of {skinnedBones} bones, {SkinnedFigure.VertexCount(shape)} vertices each, {drawsPerFrame} draws per frame, {frames} frames each, {device.Capabilities.DeviceName}");
        Console.WriteLine($"  the window library's clip: {anim.FrameCount} frame poses of {anim.BoneCount} bones");
        Console.WriteLine($"  engine frame (clips, bones, pipeline, GPU skin): {o,8:F3} ms/frame");
        Console.WriteLine($"  window library animation update + model draw:   {r,8:F3} ms/frame");
        Console.WriteLine($"  engine animation step alone:                    {a,8:F3} ms/frame");
        Console.WriteLine($"  managed allocation per frame: {allocated} bytes");
        Console.WriteLine($"  ratio engine / window library: {o / r:F2} (target at most 1.00)");

        Raylib.UnloadModelAnimations(anims, animCount);
        Raylib.UnloadModel(model);
        foreach (var fig in figures)
            VexaObject.DestroyImmediate(fig);
        VexaObject.DestroyImmediate(camObj);
        bundle.Unload(true);
        return 0;
    }
}
