/*
 * Runs animation sources through the content builder and checks what comes out, from the loaded
 * assets to their effect on objects. A test writes its JSON files into the shared content field,
 * calls Build for one bundle and loads assets by their file names without the extensions. Where
 * playback matters, HeadlessEngine is started and stepped by fixed times, so the expected poses
 * can be calculated. The engine is stopped and the bundle unloaded in finally blocks, so a failed
 * assertion does not leave them behind for the next test. Controllers with broken references are
 * expected to stop the build itself.
 */
using System.Numerics;
using Vexa;
using Vexa.Animation;
using Vexa.Tools;

namespace App.Tests;

/// <summary>Animation content through the builder: glTF clips and skins, authored clips, controllers and override controllers.</summary>
public sealed class MotionImportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no case sees the
    /// files of another.
    /// </summary>
    readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Builds everything written so far and opens the one bundle asked for. The source files must
    /// be written before the call, and Single throws unless exactly one bundle has the name.
    /// </summary>
    AssetBundle Build(string bundle)
    {
        var result = ContentBuilder.Build(content.Source, content.Output);
        return AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == bundle).RelativePath), bundle)!;
    }

    [Fact]
    public void A_generated_figure_becomes_a_skinned_mesh_bones_a_clip_and_a_clip_player()
    {
        content.Write("bundles/models/figure/hero.figure.json", """{ "bones": 3, "segmentLength": 0.5, "bend": 40, "clipLength": 2 }""");
        var bundle = Build("models/figure");
        try
        {
            var mesh = bundle.LoadAsset<MeshAsset>("hero_Body")!;
            // The expected count comes from the generator's own formula with three bones; the
            // other shape values stay at their defaults.
            Assert.Equal(SkinnedFigure.VertexCount(new SkinnedFigure.Shape(Bones: 3)), mesh.VertexCount);
            Assert.Equal(["Bone0", "Bone1", "Bone2"], mesh.JointNames!);
            var template = bundle.LoadAsset<TemplateAsset>("hero")!;
            Assert.Equal(["hero", "Body", "Bone0", "Bone1", "Bone2"], template.Objects.Select(o => o.Name));
            Assert.Equal("LegacyAnimation", Assert.Single(template.Objects[0].Components).TypeName);
            var clip = bundle.LoadAsset<AnimationClip>("hero_bend")!;
            Assert.Equal((2f, AnimationWrapMode.Loop), (clip.Length, clip.WrapMode));

            // A quarter into the clip each upper bone is swung by the bend, mirrored into our left-handed space.
            var root = new SceneObject("hero");
            // The clip finds its targets by their path below the root, so this hand-made chain
            // must have the same names and nesting as the generated figure: Bone0/Bone1/Bone2.
            var b0 = new SceneObject("Bone0");
            b0.Transform.SetParent(root.Transform, false);
            var b1 = new SceneObject("Bone1");
            b1.Transform.SetParent(b0.Transform, false);
            var b2 = new SceneObject("Bone2");
            b2.Transform.SetParent(b1.Transform, false);
            clip.SampleAnimation(root, 0.5f);
            Assert.Equal(-40f, NormalizedDegrees(b1.Transform.LocalEulerAngles.Z), 2);
            Assert.Equal(-40f, NormalizedDegrees(b2.Transform.LocalEulerAngles.Z), 2);
            // An eighth of the 2 second clip is halfway to the full bend, and 20 is half of 40.
            // The swing is thus close to a straight line here; a sine would already be at about
            // 28.
            clip.SampleAnimation(root, 0.25f);
            Assert.Equal(-20f, NormalizedDegrees(b1.Transform.LocalEulerAngles.Z), 1);
            // The hand-made figure goes before the engine starts, which leaves the instance made
            // from the template as the one being played.
            VexaObject.DestroyImmediate(root);

            // Made from the template, the skin finds its bones and the clip player starts by itself.
            HeadlessEngine.Start();
            try
            {
                var hero = template.Instantiate();
                var renderer = hero.GetComponentInChildren<Vexa.Rendering.SkinnedMeshRenderer>()!;
                Assert.Equal(["Bone0", "Bone1", "Bone2"], renderer.Bones.Select(b => b!.Name));
                Assert.Equal("Bone0", renderer.RootBone!.Name);
                Assert.NotNull(renderer.SharedMesh);
                Assert.True(renderer.SharedMesh!.HasSkin);
                Assert.True(hero.GetComponent<LegacyAnimation>()!.IsPlayingClip("hero_bend"));
                // Three steps of 1/6 s make 0.5 s, the same quarter of the clip that was sampled
                // directly above, so the same angle of -40 is due.
                HeadlessEngine.Step(3, 1 / 6f);
                Assert.Equal(-40f, NormalizedDegrees(hero.Transform.Find("Bone0/Bone1")!.LocalEulerAngles.Z), 1);
            }
            finally
            {
                HeadlessEngine.Stop();
            }
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Brings an angle reported in 0 to 360 into the range above -180 up to 180, so that 320
    /// compares as -40. It takes off one turn at most, and values up to 180 pass unchanged.
    /// </summary>
    static float NormalizedDegrees(float d) => d > 180 ? d - 360 : d;

    [Fact]
    public void Authored_clips_controllers_and_override_controllers_load_and_refer_to_each_other()
    {
        // The file name gives the asset its name, and the controller and the override below refer
        // to the clips by it. This clip also carries an event whose function and number are
        // checked after loading.
        content.Write("bundles/anim/hero/stand.clip.json", """
            { "wrap": "loop", "length": 1,
              "curves": [ { "path": "Body", "property": "position", "channel": "y", "keys": [[0, 0], [0.5, 1], [1, 0]] },
                          { "path": "Body", "property": "materialColor", "material": "_MainColor", "channel": "a", "interpolation": "step", "keys": [[0, 1], [0.5, 0]] } ],
              "events": [ { "time": 0.5, "function": "JumpUp", "int": 2 } ] }
            """);
        content.Write("bundles/anim/hero/run.clip.json", """{ "wrap": "loop", "curves": [ { "path": "Body", "property": "euler", "channel": "y", "keys": [[0, 0], [1, 90]] } ] }""");
        // The state stand has a transition to run, which is declared after it, so a target need
        // not precede its use. The layer Ride names no default and its state has no clip; both are
        // accepted by the build.
        content.Write("bundles/anim/hero/hero.controller.json", """
            { "parameters": [ { "name": "status", "type": "int" }, { "name": "MountDown", "type": "trigger" }, { "name": "speed", "type": "float", "default": 1 } ],
              "layers": [ { "name": "Base", "default": "stand",
                "states": [
                  { "name": "stand", "clip": "stand", "behaviours": [ { "type": "Nothing", "fields": { "a": 1 } } ],
                    "transitions": [ { "to": "run", "when": [["status", "equals", 1]], "duration": 0.1 } ] },
                  { "name": "run", "clip": "run", "speedParameter": "speed", "machine": "Move",
                    "transitions": [ { "to": "stand", "when": [["status", "notEqual", 1]], "exitTime": 0.5, "fixedDuration": false, "duration": 0.2, "interruption": "destination" } ] } ],
                "anyState": [ { "to": "stand", "when": [["MountDown", "if"]], "canTransitionToSelf": false, "duration": 0 } ] },
                { "name": "Ride", "weight": 0, "mask": ["Body"], "states": [ { "name": "ride" } ] } ] }
            """);
        content.Write("bundles/anim/hero/stand_alt.clip.json", """{ "curves": [ { "path": "Body", "property": "scale", "channel": "x", "keys": [[0, 2]] } ] }""");
        content.Write("bundles/anim/hero/hero_alt.override.json", """{ "controller": "hero", "overrides": [ ["stand", "stand_alt"] ] }""");
        var bundle = Build("anim/hero");
        try
        {
            var stand = bundle.LoadAsset<AnimationClip>("stand")!;
            Assert.Equal(AnimationWrapMode.Loop, stand.WrapMode);
            Assert.Equal(("JumpUp", 2), (stand.Events[0].FunctionName, stand.Events[0].IntParameter));
            var controller = bundle.LoadAsset<AnimatorController>("hero")!;
            Assert.Equal(["Base", "Ride"], controller.Layers.Select(l => l.Name));
            // The clipless state of the Ride layer adds no entry, so the two clips of the Base
            // layer are the whole list.
            Assert.Equal(["stand", "run"], controller.AnimationClips.Select(c => c.Name));
            var run = controller.Layers[0].States[1];
            var t = Assert.Single(run.Transitions);
            // The source gives an exitTime but no separate flag for it; the value's presence is
            // what makes HasExitTime true.
            Assert.Equal((true, 0.5f, false, TransitionInterruptionSource.Destination), (t.HasExitTime, t.ExitTime, t.HasFixedDuration, t.InterruptionSource));
            Assert.False(controller.Layers[0].AnyStateTransitions[0].CanTransitionToSelf);
            // Asked for by its base type and then cast, which shows that the lookup accepts a base
            // type and that the asset really is an override controller.
            var alt = bundle.LoadAsset<RuntimeAnimatorController>("hero_alt") as AnimatorOverrideController;
            Assert.NotNull(alt);
            // Indexed by the original clip, the controller returns its replacement. In the clip
            // list the replacement takes the place of stand, while run, which has no override,
            // comes through unchanged.
            Assert.Equal("stand_alt", alt[stand]!.Name);
            Assert.Equal(["stand_alt", "run"], alt.AnimationClips.Select(c => c.Name));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void A_cutscene_template_plays_its_timeline_on_the_objects_its_director_binds_by_track_name()
    {
        // The empty path means the animated object itself, so the track's binding alone decides
        // what moves: y goes from 0 to 2 within one second.
        content.Write("bundles/cg/intro/nod.clip.json", """{ "curves": [ { "path": "", "property": "position", "channel": "y", "keys": [[0, 0], [1, 2]] } ] }""");
        content.Write("bundles/cg/intro/intro.timeline.json", """
            { "duration": 1, "tracks": [
                { "type": "animation", "name": "Hero", "clips": [ { "start": 0, "duration": 1, "clip": "nod" } ] },
                { "type": "group", "name": "Lights", "tracks": [ { "type": "activation", "name": "Lamp", "postPlayback": "inactive", "clips": [ { "start": 0.5, "duration": 0.5 } ] } ] } ] }
            """);
        // The bindings pair track names with ids that are declared further down, in the children.
        // Lamp starts inactive, so that finding it active later proves that its track did it.
        content.Write("bundles/cg/intro/intro.template.json", """
            { "root": { "name": "Intro", "components": [ { "type": "PlayableDirector", "fields": {
                  "timeline": { "asset": "intro", "type": "timeline" }, "wrapMode": 2,
                  "bindings": [ ["Hero", { "ref": "hero" }], ["Lamp", { "ref": "lamp" }] ] } } ],
              "children": [ { "name": "Hero", "id": "hero" }, { "name": "Lamp", "id": "lamp", "active": false } ] } }
            """);
        var bundle = Build("cg/intro");
        HeadlessEngine.Start();
        try
        {
            var intro = bundle.LoadAsset<TemplateAsset>("intro")!.Instantiate();
            var director = intro.GetComponent<Vexa.Timeline.PlayableDirector>()!;
            // Checked before the first step: the director plays from the moment the template is
            // instantiated.
            Assert.Equal(Vexa.Timeline.DirectorState.Playing, director.State);
            // The outputs name the top-level tracks. Lamp is inside the group Lights and does not
            // appear, though its binding still works by its own name.
            Assert.Equal(["Hero", "Lights"], director.PlayableAsset!.Outputs.Select(o => o.StreamName));
            var hero = intro.Transform.Find("Hero")!;
            var lamp = intro.Transform.Find("Lamp")!.SceneObject;
            // Three steps reach 0.75 s, which puts the hero at 0.75 × 2 = 1.5 and lies within
            // Lamp's activation from 0.5 to 1 s.
            HeadlessEngine.Step(3, 0.25f);
            Assert.Equal(1.5f, hero.LocalPosition.Y, 3);
            Assert.True(lamp.ActiveSelf);
            // Two more steps reach 1.25 s, past the duration of 1. The director stops, the hero
            // keeps the clip's last value of 2, and Lamp's postPlayback setting turns it off.
            HeadlessEngine.Step(2, 0.25f);
            Assert.Equal(Vexa.Timeline.DirectorState.Stopped, director.State);
            Assert.Equal(2f, hero.LocalPosition.Y, 3);
            Assert.False(lamp.ActiveSelf);
        }
        finally
        {
            HeadlessEngine.Stop();
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Each row breaks one rule: a transition to a missing state, a condition on an undeclared
    /// parameter, a test that does not suit the parameter's type ("if" fits the trigger in the
    /// valid controller above, but not an int), a missing default state, and two states with the
    /// same name.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a", "transitions": [ { "to": "b" } ] } ] } ] }""", "no state b")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a", "transitions": [ { "to": "a", "when": [["x", "if"]] } ] } ] } ] }""", "unknown parameter x")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "int" } ], "layers": [ { "name": "Base", "states": [ { "name": "a", "transitions": [ { "to": "a", "when": [["n", "if"]] } ] } ] } ] }""", "cannot test Int parameter n")]
    [InlineData("""{ "layers": [ { "name": "Base", "default": "z", "states": [ { "name": "a" } ] } ] }""", "no default state z")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "a" }, { "name": "a" } ] } ] }""", "two states a")]
    public void A_controller_that_does_not_hold_together_fails_the_build_with_its_reason(string json, string reason)
    {
        content.Write("bundles/anim/bad/bad.controller.json", json);
        // Calls the builder directly, since no bundle is expected to open. The message need only
        // contain the reason, so the builder may add other details around it.
        var e = Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output));
        Assert.Contains(reason, e.Message);
    }
}
