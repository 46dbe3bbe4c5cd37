/*
 * Builds a grid of effects, each with its own mesh renderers, on a device that needs no window,
 * and times frames through the full pipeline with the effect module attached and detached in turn.
 * It then calls the module's pass directly, first with effects moving and then with them standing
 * still, using the context held by the running pipeline. The timed closures share the registry,
 * and its cursor is read before and after a pass to count the effects visited. Results are only
 * printed: the exit code is 0 whether or not the target is met.
 */
using System.Numerics;
using Glimr;
using Glimr.Modules;
using Vexa.Rendering;
using Material = Vexa.Rendering.Material;
using Mesh = Vexa.Rendering.Mesh;

namespace Vexa.Bench;

/// <summary>
/// Per-frame cost of the effect module's budgeted pass over 2,000 effect renderers (500 effects of four renderers,
/// screen-size culling, quality LOD and sorting bands on, a tenth of the effects moving every frame) under the
/// 10,000-unit budget, on the null device. Beside it: the same frames with the module's executer removed (the
/// reference), and the pass alone. Target: 0 bytes allocated per frame. Arguments: [effects=500] [frames=600].
/// </summary>
public static class EffectBench
{
    /// <summary>
    /// Part k of an effect takes masks[k], so a larger value here needs as many entries in that
    /// array.
    /// </summary>
    const int RenderersPerEffect = 4;

    public static int Run(string[] args)
    {
        // A missing or unparsable argument falls back to its default instead of stopping the run.
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 500;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        var device = new NullDevice(640, 360) { Recording = false };
        RenderLoop.Install(device);
        RenderPipelineHooks.Install();
        global::Glimr.Glimr.StartUpEngine();
        var asset = ZefRenderPipelineAsset.CreateDefault();
        // The local and the asset refer to the same settings, which are filled in before the asset
        // is made the active one below, so rendering starts with culling, quality levels and
        // ordering on.
        var modules = asset.modulesSetting = new ModulesSetting { Name = "ModulesSetting" };
        modules.effect.useCulling = true;
        modules.effect.useQualityLod = true;
        modules.effect.useOrder = true;
        modules.effect.cullings.Add(new ModulesSetting.EffectSetting.CullingItem());
        modules.effect.qualityLods.Add(new ModulesSetting.EffectSetting.QualityLodItem { distance = 40, QualityLevel = SRPQualityLevel.Normal });
        asset.quality.qualityLevel = SRPQualityLevel.Good;
        GraphicsSettings.PipelineAsset = asset;

        var camObj = new SceneObject("Bench Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().ClearMode = CameraClearMode.Color;
        var cube = Mesh.CreateCube();
        var material = new Material(Shader.Find(PipelineShaders.Effect)!) { Name = "BenchEffect" };
        uint[] masks = [1, 32, 64, 128];
        var effects = new List<SRPEffect>(count);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Effect" + (i % 50));
            // Kept inactive while its parts and culling list are filled in, so that activation at
            // the end of the loop body sees the complete effect.
            o.SetActive(false);
            // Rows of 25, two units apart, with four units between rows: effect 26 lands at x -23,
            // z 9. The default 500 fill 20 rows from z 5 to z 81, so the quality distance of 40
            // falls inside the grid.
            o.Transform.Position = new Vector3(i % 25 * 2f - 25f, 0, 5f + i / 25 * 4f);
            var e = o.AddComponent<SRPEffect>();
            for (int k = 0; k < RenderersPerEffect; k++)
            {
                var child = new SceneObject("Part" + k);
                child.Transform.SetParent(o.Transform, false);
                child.Transform.LocalPosition = new Vector3(0, k * 0.5f, 0);
                var r = child.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.SharedMaterial = material;
                r.RenderingLayerMask = masks[k];
                e.cullingRendererList.Add(new SRPEffect.RenderCullingItem { renderer = r, size = 1f + k });
            }
            o.SetActive(true);
            effects.Add(e);
        }

        int tick = 0;
        // Tick 13 starts at slot 3 and moves 3, 13, 23 and so on, so ten calls reach each effect
        // once. The tick is shared by whole frames and pass-only calls.
        void Move()
        {
            // A tenth of the effects move each frame, in turn.
            for (int i = tick % 10; i < effects.Count; i += 10)
            {
                var t = effects[i].Transform;
                t.Position += new Vector3(0, (tick & 1) == 0 ? 0.01f : -0.01f, 0);
            }
            tick++;
        }

        void Frame()
        {
            Move();
            RenderLoop.Render();
        }

        var registry = Effects.Instance;
        // These untimed frames must come before the pipeline's context is read below, and they
        // keep first-use costs out of the figures.
        for (int i = 0; i < 30; i++)
            Frame();
        var context = ((ZefRenderPipeline)RenderLoop.ActivePipeline!).forwardRender!.pipelineContext;
        int visitsPerFrame = CountVisits(registry, Frame);
        // Runs outside a camera's render, so it sets the main-camera flag itself. Its time
        // includes moving the effects.
        void PassOnly()
        {
            Move();
            context.isMainCamera = true;
            registry.Execute(ProcessStep.CameraRenderBegin, context);
        }

        var (with, without) = (new List<double>(), new List<double>());
        const int rounds = 4;
        // The default 600 frames give 150 per side in each round; a remainder is dropped, so 602
        // also times 600. Alternating spreads changes in machine load over both sides.
        for (int round = 0; round < rounds; round++)
        {
            with.AddRange(BenchClock.Time(Frame, frames / rounds));
            // Detaches the module for the reference half; Initialize attaches it again. Five
            // untimed frames after each switch keep the transition out of the samples. The loop
            // ends with the module attached, which the measurements after it rely on.
            registry.Dispose();
            for (int i = 0; i < 5; i++)
                Frame();
            without.AddRange(BenchClock.Time(Frame, frames / rounds));
            registry.Initialize();
            for (int i = 0; i < 5; i++)
                Frame();
        }
        long frameBytes = BenchClock.AllocatedPerCall(Frame, 200);
        var pass = BenchClock.Time(PassOnly, frames);
        long passBytes = BenchClock.AllocatedPerCall(PassOnly, 200);

        // The same effects standing still: unchanged visits cost a few units, so the pass covers more of them a frame.
        void StillPass()
        {
            context.isMainCamera = true;
            registry.Execute(ProcessStep.CameraRenderBegin, context);
        }
        // Lets the effects moved last be visited again at rest before the still visits are
        // counted.
        for (int i = 0; i < 60; i++)
            StillPass();
        int before = registry.cullingUpdateOffset;
        StillPass();
        int stillVisits = registry.cullingUpdateOffset > before ? registry.cullingUpdateOffset - before : registry.effectList.Count - before + registry.cullingUpdateOffset;
        var still = BenchClock.Time(StillPass, frames);
        long stillBytes = BenchClock.AllocatedPerCall(StillPass, 200);

        double w = BenchClock.Median(with), wo = BenchClock.Median(without), p = BenchClock.Median(pass), st = BenchClock.Median(still);
        Console.WriteLine($"effect bench: {count} effects, {count * RenderersPerEffect} effect renderers, budget {modules.effect.budgetPerFrame} units, null device, {frames} frames each");
        Console.WriteLine($"  effects visited per frame:                   {visitsPerFrame,8}");
        Console.WriteLine($"  frame with the effect module:                {w,8:F4} ms");
        Console.WriteLine($"  same frame without it (reference):           {wo,8:F4} ms");
        // Milliseconds become microseconds before the division: 0.05 ms over 100 visits prints
        // 0.500. The floor of 1 avoids dividing by zero.
        Console.WriteLine($"  the module's pass alone:                     {p,8:F4} ms/frame ({p * 1000.0 / Math.Max(1, visitsPerFrame):F3} us per effect visited)");
        Console.WriteLine($"  the pass over still effects:                 {st,8:F4} ms/frame ({stillVisits} effects visited, {stillBytes} bytes allocated)");
        Console.WriteLine($"  managed allocation per frame, whole frame:   {frameBytes} bytes (target 0)");
        Console.WriteLine($"  managed allocation per frame, the pass:      {passBytes} bytes (target 0)");
        Console.WriteLine($"  ratio with / without: {w / wo:F2}");
        return 0;
    }

    /// <summary>Visits of one frame: the slots the pass's cursor moves over (wrapping once at most).</summary>
    static int CountVisits(Effects registry, Action frame)
    {
        int before = registry.cullingUpdateOffset;
        frame();
        int after = registry.cullingUpdateOffset;
        // Without a wrap the difference is the count: 120 to 160 is 40. After a wrap the tail and
        // the head are added: 480 to 20 among 500 effects is 20 + 20 = 40. Equal offsets count as
        // one full lap.
        return after > before ? after - before : registry.effectList.Count - before + after;
    }
}
