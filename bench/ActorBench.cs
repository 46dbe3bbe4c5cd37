/*
 * Writes a small tree of JSON sources to a temporary folder, builds it into a bundle and times
 * frames of two scenes made from that bundle, one after the other. Run owns the folder and passes
 * it to Measure, which starts the engine, measures the full actors, destroys them, measures the
 * bare figures, and prints medians and allocation. Template writes both kinds from one skeleton,
 * so they share mesh, bones and animation. Engine, render loop and log switch are static state,
 * and Measure stops the first two in its finally.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Corvane;
using Vexa.Animation;
using Vexa.Rendering;
using Vexa.Tools;

namespace Vexa.Bench;

/// <summary>
/// The per-frame cost of 200 actors in one scene on the null device: each a skinned figure whose animator runs a
/// looping state with timeline events, with its actor controller, triggers (footsteps and an effect slot on those
/// events), render and attachment; every fourth one rides a mount it is seated on. Beside it, the same 200 skinned
/// figures with their animators alone, the frame the actor components sit on. Both come from templates the content
/// builder made from authored sources, as the demo's actors do. Target: 0 bytes allocated per steady frame.
/// Arguments: [actors=200] [frames=600].
/// </summary>
public static class ActorBench
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Feeds both the figure source and the template's bone chain, which must agree. The clip's
    /// paths name Bone1 and Bone2, so the chain needs at least three bones.
    /// </summary>
    const int Bones = 4;

    public static int Run(string[] args)
    {
        // Text that is no integer falls back to the default. The count must be at least 1, because
        // Measure listens to scene[0].
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 200;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
        string dir = Directory.CreateTempSubdirectory("vexa-actor-bench-").FullName;
        Log.ToConsole = false;
        try
        {
            return Measure(count, frames, dir);
        }
        finally
        {
            // Reached after Measure's own finally has unloaded the bundle that was read from this
            // folder, and also when Measure throws.
            Directory.Delete(dir, recursive: true);
        }
    }

    static int Measure(int count, int frames, string dir)
    {
        string source = Path.Combine(dir, "src"), output = Path.Combine(dir, "out");
        void Write(string name, string text)
        {
            string path = Path.Combine(source, "bundles/actors/bench", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        // The segment length equals the 0.28 offset that Template gives every bone after the
        // first; change both together so the mesh and its bones still line up.
        Write("figure.figure.json", $$"""{ "bones": {{Bones}}, "segmentLength": 0.28, "radius": 0.2, "clipLength": 1, "bend": 10 }""");
        // Curve paths start below the object holding the animator, so both templates must name
        // that child Model. Each curve ends on its starting value, 0, so the loop has no jump.
        Write("run.clip.json", """
            { "wrap": "loop", "length": 0.6, "curves": [
              { "path": "Model/Bone0/Bone1", "property": "euler", "channel": "z", "keys": [[0, 0], [0.15, 14], [0.45, -14], [0.6, 0]] },
              { "path": "Model/Bone0/Bone1/Bone2", "property": "euler", "channel": "z", "keys": [[0, 0], [0.15, -10], [0.45, 10], [0.6, 0]] } ] }
            """);
        // The events fall at 0.15 s and 0.45 s of the 0.6 s clip. Their name, "step", is what the
        // triggers in Template and the listener in Measure match on.
        Write("actor.controller.json", """
            { "parameters": [ { "name": "moving", "type": "bool", "default": true }, { "name": "mount", "type": "bool" },
                              { "name": "status", "type": "int" }, { "name": "speed", "type": "float" } ],
              "layers": [ { "name": "Base", "default": "run", "states": [ { "name": "run", "clip": "run",
                "behaviours": [ { "type": "AnimatorTimelineBehaviour", "fields": { "timelineEvents": [
                  { "normalizedTime": 0.25, "action": { "eventName": "step", "eventParam": "left" } },
                  { "normalizedTime": 0.75, "action": { "eventName": "step", "eventParam": "right" } } ] } } ] } ] } ] }
            """);
        Write("actor.template.json", Template(actor: true));
        Write("plain.template.json", Template(actor: false));
        Write("mount.template.json", """
            { "root": { "name": "Mount", "components": [ { "type": "MeshRenderer", "fields": { "mesh": { "asset": "figure_Body", "type": "mesh" } } } ],
              "children": [ { "name": "mount_point", "position": [0, 1, 0] } ] } }
            """);
        var built = ContentBuilder.Build(source, output);

        HeadlessEngine.Start();
        // The null device keeps no records here: what is measured is the frame, not a test's log of it.
        RenderLoop.Install(new NullDevice { Recording = false });
        Engine.Render = RenderLoop.Render;
        // The bundle's name is the source folder's path below "bundles". Single throws unless
        // exactly one built bundle carries it.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(output, built.AssetBundles.Single(x => x.Name == "actors/bench").RelativePath), "actors/bench")!;
        try
        {
            WorldComponentSerializers.Register();
            var camera = new SceneObject("Bench Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 12, -22);
            camera.Transform.LookAt(Vector3.Zero);
            // The smallest square grid that holds everyone, roughly centred on the origin the
            // camera looks at. For 200 the side is 15, since the root is 14.14; actor 199 is in
            // column 4, row 13, and stands at x = -5.25, z = 8.25.
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            Vector3 Place(int i) => new((i % side - side / 2f) * 1.5f, 0, (i / side - side / 2f) * 1.5f);
            void Frame() => Engine.Step(Dt);

            // Ours: the actors with their components, a quarter of them mounted.
            var actorTemplate = bundle.LoadAsset<TemplateAsset>("actor")!;
            var mountTemplate = bundle.LoadAsset<TemplateAsset>("mount")!;
            var scene = new List<SceneObject>(count * 2);
            int mounted = 0;
            for (int i = 0; i < count; i++)
            {
                var actor = actorTemplate.Instantiate();
                actor.Transform.Position = Place(i);
                scene.Add(actor);
                // Index 0 passes this test, so the first actor is always mounted, which the seated
                // check below relies on. With 200 actors, 50 ride and the scene list holds 250
                // objects.
                if (i % 4 != 0)
                    continue;
                var mount = mountTemplate.Instantiate();
                mount.Transform.Position = Place(i) + new Vector3(0.4f, 0, 0);
                scene.Add(mount);
                actor.Transform.Find("Model")!.SceneObject.GetComponent<ActorAttachment>()!.AddMount(mount);
                mounted++;
            }
            var controller = scene[0].GetComponent<ActorController>()!;
            var animator = scene[0].GetComponent<Animator>()!;
            int steps = 0;
            animator.ListenEvent("step", (_, _) => steps++);
            // One simulated second, longer than a full loop of the clip, so first-time work and
            // both timeline events are over before measuring starts.
            for (int i = 0; i < 60; i++)
                Frame();
            // Drops the warm-up's events. By default the count then covers 600 timed and 120
            // allocation frames, 12 s or 20 loops at the clip's own speed, so about 40 events.
            steps = 0;
            var actors = BenchClock.Time(Frame, frames);
            // Measured apart from the timing, whose result list would otherwise count. The average
            // is in whole bytes, so a total under 120 bytes reads as 0.
            long allocated = BenchClock.AllocatedPerCall(Frame, 120);
            int heard = steps;
            bool seated = controller.IsAlive && scene[0].Transform.Find("Model")!.SceneObject.GetComponent<ActorAttachment>()!.HasMount();
            foreach (var o in scene)
                VexaObject.Destroy(o);
            // An untimed step between the halves, so clean-up that waits for a frame does not land
            // in the reference's figures.
            Frame();

            // Reference: the same figures with their animators only.
            var plainTemplate = bundle.LoadAsset<TemplateAsset>("plain")!;
            var plain = new List<SceneObject>(count);
            for (int i = 0; i < count; i++)
            {
                var figure = plainTemplate.Instantiate();
                figure.Transform.Position = Place(i);
                plain.Add(figure);
            }
            for (int i = 0; i < 60; i++)
                Frame();
            var figures = BenchClock.Time(Frame, frames);
            long plainAllocated = BenchClock.AllocatedPerCall(Frame, 120);
            foreach (var o in plain)
                VexaObject.Destroy(o);

            // Medians keep a few slow frames, such as a collection or other work on the machine,
            // from shifting the comparison.
            double a = BenchClock.Median(actors), p = BenchClock.Median(figures);
            Console.WriteLine($"actor bench: {count} actors ({mounted} mounted) on the null device, {frames} frames each; " +
                $"the first actor heard {heard} step events while measured{(seated ? ", still seated" : ", NOT seated")}");
            Console.WriteLine($"  frame with the actors (controller, triggers, render, attachment, animator, skin): {a,8:F3} ms");
            Console.WriteLine($"  frame with the same figures, animator and skin only:                       {p,8:F3} ms");
            // Milliseconds times 1000 over the count gives microseconds each: a gap of 0.5 ms over
            // 200 actors is 2.50 us.
            Console.WriteLine($"  the actor components' own cost: {a - p:F3} ms/frame, {(a - p) * 1000 / count:F2} us per actor");
            Console.WriteLine($"  managed allocation per steady frame: {allocated} bytes with the actors (target 0), {plainAllocated} bytes with the figures alone");
            // Only allocation with the actors and the lost seat fail the run; timings and the bare
            // figures' allocation are just reported.
            return allocated == 0 && seated ? 0 : 1;
        }
        finally
        {
            bundle.Unload(true);
            HeadlessEngine.Stop();
            RenderLoop.Shutdown();
        }
    }

    // An actor: the animator on the root with the actor components, the figure below a model object that carries the
    // attachment (its riding point 8 on the figure's root bone). The plain figure has the same tree without them.
    static string Template(bool actor)
    {
        var bones = new StringBuilder();
        // Works from the tip to the root, each pass wrapping the text so far as the new bone's
        // child: Bone3 alone, then Bone2 around it, up to Bone0, which gets no offset. The
        // children text must be made before Clear empties the builder.
        for (int i = Bones - 1; i >= 0; i--)
        {
            string position = i > 0 ? """, "position": [0, 0.28, 0]""" : "";
            string children = bones.Length > 0 ? $", \"children\": [{bones}]" : "";
            bones.Clear().Append(CultureInfo.InvariantCulture, $$"""{ "name": "Bone{{i}}", "id": "b{{i}}"{{position}}{{children}} }""");
        }
        // Listed from root to tip, b0 to b3, with the ids given in the loop above.
        string boneRefs = string.Join(", ", Enumerable.Range(0, Bones).Select(i => $$"""{ "ref": "b{{i}}" }"""));
        // Two sibling objects without enclosing brackets, because both results below splice this
        // into Model's children list.
        string body = $$"""
            { "name": "Body", "components": [ { "type": "SkinnedMeshRenderer", "fields": { "mesh": { "asset": "figure_Body", "type": "mesh" },
              "bones": [{{boneRefs}}], "rootBone": { "ref": "b0" } } } ] }, {{bones}}
            """;
        string animator = """{ "type": "Animator", "fields": { "controller": { "asset": "actor", "type": "animcontroller" } } }""";
        if (!actor)
            return $$"""{ "root": { "name": "Figure", "components": [ {{animator}} ], "children": [ { "name": "Model", "children": [ {{body}} ] } ] } }""";
        return $$"""
            { "root": { "name": "Actor", "components": [ {{animator}},
                { "type": "ActorController", "fields": { "hurts": [ ["Action", "hit", "HitCount", 3, "HitInterval", 0.2] ] } },
                { "type": "ActorTriggers", "fields": {
                    "footsteps": [ ["eventName", "step", "footNode", { "ref": "b0" }, "audioAsset", ["sounds/steps", "grass"]] ],
                    "effects": [ ["eventName", "step", "effectAsset", ["effects/dust", "puff"]] ] } },
                { "type": "ActorRender", "fields": {} } ],
              "children": [ { "name": "Model", "components": [
                  { "type": "ActorAttachment", "fields": { "attachPoints": [null, null, null, null, null, null, null, null, { "ref": "b0" }] } } ],
                "children": [ {{body}} ] } ] } }
            """;
    }
}
