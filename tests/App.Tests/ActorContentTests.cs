/*
 * Checks, from source content to live objects, that actors made from one template share a single
 * setting record. The test writes clips, a controller, an override and a template as JSON, builds
 * them into a bundle, loads it under a headless engine and instantiates the template twice. It
 * then compares references and the record's per-clip values. The bundle is unloaded inside the
 * test, and Dispose afterwards stops the engine and releases the temporary content.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Rendering;
using Vexa.Tools;

namespace App.Tests;

/// <summary>An actor template as content writes it: its render list, and clip activation with one shared setting record.</summary>
public sealed class ActorContentTests : IDisposable
{
    readonly TempContent content = new();

    public void Dispose()
    {
        // xUnit calls Dispose even when the test fails, so Stop also runs if the build threw
        // before the engine was started.
        HeadlessEngine.Stop();
        content.Dispose();
    }

    [Fact]
    public void Actors_of_one_template_share_the_setting_record_whose_slots_are_the_controllers_placeholders()
    {
        // Both clips last 0.1, unlike the 2.5 and 1.25 in the setting record, so the length
        // assertions can only pass with the record's values.
        content.Write("bundles/actors/hero/idle.clip.json", """{ "wrap": "loop", "length": 0.1, "curves": [ { "path": "", "property": "position", "channel": "y", "keys": [[0, 0]] } ] }""");
        content.Write("bundles/actors/hero/walk.clip.json", """{ "wrap": "loop", "length": 0.1, "curves": [ { "path": "", "property": "position", "channel": "y", "keys": [[0, 0]] } ] }""");
        content.Write("bundles/actors/hero/hero.controller.json", """
            { "layers": [ { "name": "Base", "default": "idle", "states": [
                { "name": "idle", "clip": "idle", "behaviours": [ { "type": "ActorAnimStateMachineBehaviour" } ] },
                { "name": "walk", "clip": "walk", "behaviours": [ { "type": "ActorAnimStateMachineBehaviour" } ] } ] } ] }
            """);
        // The override list is empty, so the controller's own clips are the ones in the slots.
        content.Write("bundles/actors/hero/hero_slots.override.json", """{ "controller": "hero", "overrides": [] }""");
        // The four arrays run in parallel: index 1 joins the walk clip to actors/hero_walk,
        // hero_walk and 1.25.
        content.Write("bundles/actors/hero/hero_clips.data.json", """
            { "type": "ActorAnimControllerSetting", "fields": {
                "sourceController": { "asset": "hero_slots", "type": "animoverride" },
                "clips": [ { "asset": "idle", "type": "animation" }, { "asset": "walk", "type": "animation" } ],
                "bundleNames": ["actors/hero_idle", "actors/hero_walk"],
                "assetNames": ["hero_idle", "hero_walk"],
                "lengths": [2.5, 1.25] } }
            """);
        // Each ref names the id of an object in this template, here the root hero and its child
        // body, so every instance must resolve it to its own components.
        content.Write("bundles/actors/hero/hero.template.json", """
            { "root": { "name": "Hero", "id": "hero", "components": [
                { "type": "Animator", "fields": { "controller": { "asset": "hero_slots", "type": "animoverride" } } },
                { "type": "ActorRender", "fields": { "renderList": [ [ { "ref": "body", "component": "MeshRenderer" } ] ] } },
                { "type": "ActorAnimController", "fields": { "animator": { "ref": "hero", "component": "Animator" }, "setting": { "asset": "hero_clips", "type": "data" } } } ],
              "children": [ { "name": "Body", "id": "body", "components": [ { "type": "MeshRenderer", "fields": {} } ] } ] } }
            """);
        var result = ContentBuilder.Build(content.Source, content.Output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == "actors/hero").RelativePath), "actors/hero")!;
        try
        {
            // Started inside the try block so that a failure from here on still unloads the
            // bundle.
            HeadlessEngine.Start();
            WorldComponentSerializers.Register();
            var template = bundle.LoadAsset<TemplateAsset>("hero")!;
            var a = template.Instantiate();
            var b = template.Instantiate();
            var setting = a.GetComponent<ActorAnimController>()!.setting!;
            // Reference equality is the point: two equal copies of the record would fail.
            Assert.Same(setting, b.GetComponent<ActorAnimController>()!.setting);
            Assert.Same(a.GetComponent<Animator>(), a.GetComponent<ActorAnimController>()!.animator);
            Assert.Same(a.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>(), Assert.Single(a.GetComponent<ActorRender>()!.GetRenderers()));
            Assert.True(StateMachineBehaviours.IsRegistered(nameof(ActorAnimStateMachineBehaviour)));

            var overrides = (AnimatorOverrideController)a.GetComponent<Animator>()!.RuntimeAnimatorController!;
            Assert.Same(overrides, setting.sourceController);
            var items = setting.overrideClipItems!;
            Assert.Equal(["idle", "walk"], items.Select(i => i.clip!.Name));
            // Compares order as well as content, since the items are matched to the base
            // controller's clips position by position.
            Assert.Equal(overrides.RuntimeAnimatorController!.AnimationClips, items.Select(i => i.clip!));
            // Both lengths are exact in binary floating point, so they can be compared without a
            // tolerance.
            Assert.Equal(("actors/hero_walk", "hero_walk", 1.25f), (items[1].overrideBundleName, items[1].overrideAssetName, items[1].length));
            Assert.Equal(2.5f, setting.GetAnimationClipLength(items[0].clip));
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
