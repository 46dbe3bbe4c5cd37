/*
 * Builds a small cutscene and a renderable actor in C#, then lets Lua drive them and checks the
 * effect on the scene objects. The cutscene controller sits on the root while the director sits on
 * a child object, and the script reaches tracks by name. Frames are stepped by hand, so movement
 * and callbacks are checked at known times. The Lua host and the engine come from the base class.
 */
using Vexa;
using Vexa.Animation;
using Vexa.Rendering;
using Vexa.Timeline;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>The actor presentation classes as scripts meet them: a cutscene they drive, an actor's render, a placeholder.</summary>
public sealed class PresentationScriptTests : LuaEngineTest
{
    [Fact]
    public void A_script_casts_an_actor_in_a_cutscene_mutes_a_track_and_hears_the_skip_once()
    {
        var timeline = new TimelineAsset();
        var clip = new AnimationClip { Name = "slide" };
        clip.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, 1, 2));
        timeline.AddTrack(new AnimationTrack("Hero")).AddClip(0, 1).Animation = clip;
        timeline.AddTrack(new ActivationTrack("Lamp")).AddClip(0, 1);
        var root = new SceneObject("CG");
        var player = new SceneObject("Timeline");
        player.Transform.SetParent(root.Transform, false);
        var director = player.AddComponent<PlayableDirector>();
        // Playback must wait for the script's `Play`, after the cast, the mute and the callback
        // are in place.
        director.PlayOnAwake = false;
        director.PlayableAsset = timeline;
        var placeholder = new SceneObject("Placeholder");
        director.SetGenericBinding(timeline.RootTracks[0], placeholder);
        var button = new SceneObject("Skip").AddComponent<Button>();
        var cg = new CGController { skinBtn = button };
        root.AddComponent(cg);
        var hero = new SceneObject("Hero");
        Lua.State.SetGlobal("cg", root.GetComponent<CGController>());
        Lua.State.SetGlobal("hero", hero);
        // "Nobody" matches no track, so that cast returns false. The check on `Skip` accepts
        // either an error or nil as hidden.
        Lua.Run("""
            ended = 0
            cast = cg:AddActor(hero, "Hero")
            missing = cg:AddActor(hero, "Nobody")
            cg:SetTrackMute("Lamp", true)
            cg:SetPlayEndCallback(function() ended = ended + 1 end)
            cg:Play()
            hidden = pcall(function() return cg.Skip end) == false or cg.Skip == nil
            """);
        Assert.Equal(true, Lua.Global("cast"));
        Assert.Equal(false, Lua.Global("missing"));
        Assert.Equal(true, Lua.Global("hidden"));
        // Index 1 is "Lamp", the second track added.
        Assert.True(timeline.RootTracks[1].Muted);
        HeadlessEngine.Step(3, 0.1f);
        // The curve covers 2 units in 1 s, so 0.3 s of play gives about 0.6; the limit of 0.3
        // leaves room for a start-up frame.
        Assert.True(hero.Transform.LocalPosition.X > 0.3f);
        button.OnClick.Invoke();
        HeadlessEngine.Step(3, 0.1f);
        // At most 0.6 s of the 1 s timeline has been stepped, so the end came from the button. The
        // further steps must not call the function again.
        Assert.Equal(1.0, Lua.Global("ended"));
        Assert.False(placeholder.ActiveSelf);

        // A stop from the script drops its callback.
        Lua.Run("""
            cg:SetPlayEndCallback(function() ended = ended + 10 end)
            cg:Play()
            cg:Stop()
            """);
        HeadlessEngine.Step(3, 0.1f);
        // The second callback would add 10, so a count still at 1 shows that it never ran.
        Assert.Equal(1.0, Lua.Global("ended"));
    }

    [Fact]
    public void A_script_switches_an_actors_quality_shadows_and_grey_and_reads_a_placeholders_asset()
    {
        var actor = new SceneObject("Actor");
        var body = new SceneObject("Body");
        body.Transform.SetParent(actor.Transform, false);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        var high = new Material(EngineShaders.UI) { Name = "high" };
        skinned.SharedMaterial = new Material(EngineShaders.UI) { Name = "start" };
        var render = actor.AddComponent<ActorRender>();
        render.SetRenderList([new ActorRender.RenderItem { renderer = skinned, highMaterial = high }]);
        var placeholder = new SceneObject("fx").AddComponent<Game.GameObjectAttach>();
        Lua.State.SetGlobal("render", render);
        Lua.State.SetGlobal("fx", placeholder);
        Lua.Run("""
            render:SetMaterialQuality(1)
            render:SetIsCastShadow(false)
            render:SetIsDisableAllAttachEffects(false)
            skinned = render:GetSkinnedMeshRenderers()
            fx.BundleName = "effect/fire"
            fx.AssetName = "fire"
            asset = tostring(fx.Asset)
            optimised = fx:IsSceneOptimize()
            """);
        // Quality 1 picks the item's `highMaterial`, and the renderer must hold that very
        // instance, not a copy.
        Assert.Same(high, skinned.SharedMaterial);
        Assert.Equal(1, render.GetMaterialQuality());
        // The asset's text joins the two names the script assigned, bundle first.
        Assert.Equal("effect/fire: fire", Lua.Global("asset"));
        Assert.Equal(false, Lua.Global("optimised"));
        Assert.NotNull(Lua.Global("skinned"));
        // The material manager is a shared static instance and not owned by this test's objects,
        // so it is told to stop here.
        MaterialMgr.Instance.OnGameStop();
    }
}
