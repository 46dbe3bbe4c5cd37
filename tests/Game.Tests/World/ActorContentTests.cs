/*
 * Builds a fighter from JSON sources into an asset bundle, loads it and runs it in the headless
 * engine to prove that authored data drives runtime behaviour. The test writes clip, controller
 * and template files, builds them, and instantiates the template before it steps frames by hand.
 * State entry and clip events go from the animator to listeners and to the actor's triggers, which
 * slow time and play footsteps. The controller's hurt table is then played on the same actor. Time
 * scale and the footstep delegate are static, so the finally block puts both back.
 */
using Vexa;
using Vexa.Tools;

namespace Game.Tests.World;

/// <summary>An actor authored as content: a controller whose states raise events, and a template with triggers and hurts.</summary>
public sealed class ActorContentTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("vexa-actor-").FullName;

    string Source => Path.Combine(root, "src");

    string Output => Path.Combine(root, "out");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Takes a path relative to the source folder and creates missing parent folders first, because
    /// File.WriteAllText does not create them.
    /// </summary>
    void Write(string path, string text)
    {
        string full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void An_authored_actor_turns_its_clip_events_into_a_hit_stop_footsteps_and_partial_hits()
    {
        Write("bundles/actors/fighter/attack.clip.json", """
            { "wrap": "loop", "length": 1, "curves": [ { "path": "Body", "property": "position", "channel": "y", "keys": [[0, 0], [1, 0]] } ] }
            """);
        // The clip lasts 1 s, so the normalized times 0.25 and 0.5 are also seconds. The enter
        // action carries no time and is raised when the default state is entered.
        Write("bundles/actors/fighter/fighter.controller.json", """
            { "parameters": [ { "name": "status", "type": "int" } ],
              "layers": [ { "name": "Base", "default": "attack",
                "states": [ { "name": "attack", "clip": "attack", "behaviours": [
                  { "type": "AnimatorTimelineBehaviour", "fields": { "timelineEvents": [
                    { "normalizedTime": 0.25, "action": { "eventName": "hit", "eventParam": "light" } },
                    { "normalizedTime": 0.5, "action": { "eventName": "step", "eventParam": "" } } ] } },
                  { "type": "AnimatorStateBehaviour", "fields": { "enterActions": [ { "eventName": "begin", "eventParam": "1" } ] } } ] } ] } ] }
            """);
        // Table rows are flat lists of alternating names and values, while assets appear both as a
        // bundle and asset pair and as an object. A "ref" points at the "id" of another node, so
        // "foot" resolves to the child named Foot_L.
        Write("bundles/actors/fighter/fighter.template.json", """
            { "root": { "name": "Fighter", "id": "root", "components": [
                { "type": "Animator", "fields": { "controller": { "asset": "fighter", "type": "animcontroller" } } },
                { "type": "ActorTriggers", "fields": {
                    "halts": [ ["eventName", "hit", "haltTime", 0.1, "slowDown", 0.05] ],
                    "footsteps": [ ["eventName", "step", "footNode", { "ref": "foot" }, "audioAsset", ["sounds/steps", "grass"]] ],
                    "cameraShakes": [ ["eventName", "hit", "duration", 0.4, "damper", [[0, 1], [0.5, 0]]] ] } },
                { "type": "ActorController", "fields": {
                    "hurts": [ ["Action", "combo", "HitCount", 3, "HitInterval", 0.2, "HurtEffect", { "asset": "blood", "bundle": "effects/hurt" }] ],
                    "projectiles": [ ["Action", "shoot", "Projectile", ["effects/projectile", "arrow"], "FromPosition", { "ref": "foot" }] ],
                    "areaCollider": { "ref": "area", "component": "SphereCollider" }, "beHurtAttach": true } } ],
              "children": [
                { "name": "Body" },
                { "name": "Foot_L", "id": "foot" },
                { "name": "Area", "id": "area", "components": [ { "type": "SphereCollider", "fields": { "radius": 0.5 } } ] } ] } }
            """);
        var result = ContentBuilder.Build(Source, Output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Output, result.AssetBundles.Single(b => b.Name == "actors/fighter").RelativePath), "actors/fighter")!;
        HeadlessEngine.Start();
        var footsteps = new List<string>();
        // The delegate is static, so it is saved here and swapped for a recorder that turns each
        // footstep into text instead of playing it.
        var play = ActorTriggerFootstep.PlayAndForget;
        ActorTriggerFootstep.PlayAndForget = (asset, foot) => footsteps.Add($"{asset.BundleName}/{asset.AssetName} at {foot.Name}");
        try
        {
            WorldComponentSerializers.Register();
            var fighter = bundle.LoadAsset<TemplateAsset>("fighter")!.Instantiate();
            var controller = fighter.GetComponent<ActorController>()!;
            var triggers = fighter.GetComponent<ActorTriggers>()!;
            Assert.Equal(0.4f, triggers.CameraShakes[0].Duration);
            // The damper falls from 1 at 0 s to 0 at 0.5 s, so halfway, at 0.25 s, it gives 0.5.
            Assert.Equal(0.5f, triggers.CameraShakes[0].Damper.Evaluate(0.25f), 3);
            Assert.Equal(("combo", 3, "blood"), (controller.Hurts[0].Action, controller.Hurts[0].HitCount, controller.Hurts[0].HurtEffect.AssetName));
            Assert.Equal(("arrow", "Foot_L"), (controller.Projectiles[0].Projectile.AssetName, controller.Projectiles[0].FromPosition!.Name));
            Assert.Equal("Area", controller.areaCollider!.Name);

            var heard = new List<string>();
            var animator = fighter.GetComponent<Vexa.Animation.Animator>()!;
            // Listeners must be added before the first step, since the state is entered during
            // stepping and "begin" would otherwise be missed.
            Corvane.AnimatorExtensions.ListenEvent(animator, "begin", (p, _) => heard.Add("begin " + p));
            Corvane.AnimatorExtensions.ListenEvent(animator, "hit", (p, _) => heard.Add("hit " + p));
            HeadlessEngine.Step(1, 0.125f);
            // Two frames of 0.125 s bring the clip to 0.25, exactly where "hit" sits. Its halt row
            // sets the time scale to 0.05 in that same frame.
            HeadlessEngine.Step(1, 0.125f);
            Assert.Equal(["begin 1", "hit light"], heard);
            Assert.Equal(0.05f, Time.TimeScale);
            // Six frames make 0.12 s of unscaled time, just past the 0.1 s halt. In scaled time
            // they would be only 0.006 s, so this also shows that the halt is not slowed by
            // itself.
            HeadlessEngine.Step(6, 0.02f);
            Assert.Equal(1f, Time.TimeScale);
            // The clip stood at about 0.25 after the halt, so another 0.25 s carries it over the
            // "step" event at 0.5.
            HeadlessEngine.Step(2, 0.125f);
            Assert.Equal(["sounds/steps/grass at Foot_L"], footsteps);

            var parts = new List<float>();
            controller.PlayHurt("combo", parts.Add);
            // The first part arrives at once and two waits of 0.2 s follow. Even with each wait
            // rounded up to whole 0.125 s frames, both end within these 0.5 s.
            HeadlessEngine.Step(4, 0.125f);
            Assert.Equal(3, parts.Count);
            Assert.Equal(1f, parts.Sum(), 5);
        }
        finally
        {
            ActorTriggerFootstep.PlayAndForget = play;
            Time.TimeScale = 1;
            HeadlessEngine.Stop();
            bundle.Unload(true);
        }
    }
}
