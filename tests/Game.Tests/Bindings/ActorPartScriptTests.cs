/*
 * Checks actor parts from both sides: each test builds scene objects in C#, passes them to Lua as
 * globals, runs a script and reads the effect from Lua globals and from the objects. A member that
 * is not bound reads as nil in Lua, so each script folds such checks into one flag that must be
 * true. Movement, fades and afterimages need HeadlessEngine.Step between the script and the
 * assertions.
 */
using System.Numerics;
using Corvane;
using Game.Tests.World;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>Mounts, worn objects, afterimages, fades and the yaw lock as scripts drive them; only the bound members show.</summary>
public sealed class ActorPartScriptTests : LuaEngineTest
{
    // The afterimages read the engine driver's frame time, which other tests leave behind.
    public ActorPartScriptTests() => Glimr.SRPTime.Reset();

    public override void Dispose()
    {
        // The afterimage test raises the static frame count, which would otherwise carry over into
        // the next test.
        Glimr.SRPTime.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_script_mounts_an_actor_with_the_mount_alone_and_takes_it_off_again()
    {
        var rider = ActorAttachmentTests.Rider(9, out var animator);
        HeadlessEngine.Step(1, 0.1f);
        var horse = ActorAttachmentTests.Horse("Horse", new Vector3(4, 0, 0), out _);
        Lua.State.SetGlobal("rider", rider);
        Lua.State.SetGlobal("horse", horse);
        Lua.Run("""
            ridePoint = rider:GetAttachPoint(8).Name
            outside = rider:GetAttachPoint(20).Name
            rider.Prof = 3
            prof = rider.Prof
            rider:SetMountUpTriggerEnable(false)
            rider:AddMount(horse)
            hidden = rider.JumpUp == nil and rider.HasMount == nil and rider.GetMount == nil and rider.OnLateFrame == nil
                and rider.AnimationIDMount == nil
            """);
        Assert.Equal("Point8", Lua.Global("ridePoint"));
        // Index 20 has no attach point of its own, so the lookup falls back to the model.
        Assert.Equal("Model", Lua.Global("outside"));
        // Lua numbers come back as doubles, hence 3.0 and not 3.
        Assert.Equal(3.0, Lua.Global("prof"));
        Assert.Equal(true, Lua.Global("hidden"));
        Assert.Same(horse, rider.GetMount());
        Assert.True(animator.GetBool("mount"));
        HeadlessEngine.Step(1, 0.1f);
        // Point 8 has followed the horse: its position (4, 0, 0) plus a seat offset of (0, 1.5,
        // 0.2). The tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(rider.attachPoints[8]!.Position, new Vector3(4, 1.5f, 0.2f)) < 1e-4f);
        Lua.Run("rider:AddFightMount(horse) fight = true rider:RemoveMount()");
        Assert.False(rider.HasMount());
        Assert.False(rider.enable);
    }

    [Fact]
    public void A_script_hangs_a_sword_on_a_hand_and_places_it_for_a_profession()
    {
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(1, 0, 0);
        var sword = new SceneObject("Sword").AddComponent<AttachObject>();
        // The only entry is for profession 2, the number the script passes to SetTransform; its
        // position becomes the sword's offset from the hand.
        sword.physiqueConfig = [new AttachObject.PhysiqueConfig { Prof = 2, Position = new Vector3(0, 1, 0), Scale = Vector3.One }];
        var effect = new SceneObject("Glow").AddComponent<ActorAttachEffect>();
        effect.EffectAsset = new AssetID("fx/glow", "glow_blue");
        Lua.State.SetGlobal("hand", hand);
        Lua.State.SetGlobal("sword", sword);
        Lua.State.SetGlobal("glow", effect);
        Lua.Run("""
            sword:SetTransform(2)
            sword:SetAttached(hand.Transform)
            sword.IsRotationZero = true
            zero = sword.IsRotationZero
            hidden = sword.GetPhysiqueConfig == nil and sword.ChangeTransformAllProf == nil
            glow:PlayEffect()
            glow:StopEffect()
            asset = glow.EffectAsset.AssetName
            glowHidden = glow.playOnAwake == nil
            """);
        Assert.Equal(true, Lua.Global("zero"));
        Assert.Equal(true, Lua.Global("hidden"));
        Assert.Equal("glow_blue", Lua.Global("asset"));
        Assert.Equal(true, Lua.Global("glowHidden"));
        HeadlessEngine.Step(1, 0.1f);
        // Hand (1, 0, 0) plus offset (0, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), sword.Transform.Position);
        Lua.Run("sword:CleanAttached()");
        // Moving the hand after the release proves the separation: a sword still attached would go
        // to (0, 1, 0), while this one keeps its place.
        hand.Transform.Position = Vector3.Zero;
        HeadlessEngine.Step(1, 0.1f);
        Assert.Equal(new Vector3(1, 1, 0), sword.Transform.Position);
    }

    [Fact]
    public void A_script_shows_afterimages_fades_an_actor_and_locks_a_plates_yaw()
    {
        Time.AdvanceManualClock(100);
        var figure = CharacterGhostTests.Figure("Actor", out _);
        var actor = figure.Transform.Parent!.SceneObject;
        // The actor stays inactive until the fade has its render list, so that activation finds
        // the component filled in.
        actor.SetActive(false);
        var fade = actor.AddComponent<ActorFadeout>();
        fade.renderList = [new ActorFadeout.RenderItem { renderer = figure, materal = new Material(EngineShaders.Unlit) }];
        var plate = new SceneObject("Plate").AddComponent<LockRotation>();
        actor.SetActive(true);
        Lua.State.SetGlobal("actor", actor);
        Lua.State.SetGlobal("fade", fade);
        Lua.State.SetGlobal("plate", plate);
        Lua.State.SetGlobal("template", new Material(EngineShaders.Unlit) { Name = "GhostTemplate" });
        Lua.Run("""
            ghost = CharacterGhost.Bind(actor)
            same = CharacterGhost.Bind(actor) == ghost
            ghost.Material = template
            ghost.Root = actor.Transform
            ghost:SetSpeedFactor(0)
            ghost:ShowGhost(0, 2, 2, 0.25)
            ghostHidden = ghost.SetSkinnedMeshRenderer == nil and ghost.DestroyGhost == nil and ghost.SetMaxGhostTypeNum == nil
            done = 0
            fade:Fadeout(0, function() done = done + 1 end)
            fade:Fadein(0.2, function() done = done + 10 end)
            fadeHidden = fade.ClearCache == nil and fade.GetListSize == nil
            plate:SetParentTransform(actor.Transform)
            plateHidden = plate.SetOffY == nil and plate.DoRotation == nil
            """);
        Assert.Equal(true, Lua.Global("same"));
        Assert.Equal(true, Lua.Global("ghostHidden"));
        Assert.Equal(true, Lua.Global("fadeHidden"));
        Assert.Equal(true, Lua.Global("plateHidden"));
        // The fade-out of length 0 has already called back within the script and added 1; the
        // fade-in of 0.2 s is still running.
        Assert.Equal(1.0, Lua.Global("done"));
        // Four steps make 0.4 s, enough for the 0.2 s fade-in. The frame count is raised by hand
        // with each step because the afterimages go by SRPTime.
        for (int i = 0; i < 4; i++)
        {
            Glimr.SRPTime.frameCount++;
            HeadlessEngine.Step(1, 0.1f);
        }
        // The callbacks add 1 and 10, so 11 shows that each ran exactly once.
        Assert.Equal(11.0, Lua.Global("done"));
        var ghost = actor.GetComponent<CharacterGhost>()!;
        // The key 0 is the first argument the script gave to ShowGhost.
        Assert.Equal(2, ghost.ghostListDict[0].Count);
        Assert.Same(actor.Transform, ghost.ghostListDict[0][0].GhostObject.Transform.Parent);
        Lua.Run("ghost:Stop(0) ghost:CloseCurGhostList()");
        Assert.Null(ghost.curGhostList);
        actor.Transform.Rotation = Mathf.FromEuler(0, 40, 0);
        HeadlessEngine.Step(1, 0.1f);
        // The actor's yaw of 40 is answered by 360 - 40 = 320 on the plate.
        Assert.Equal(320f, plate.Transform.EulerAngles.Y, 2);
    }
}
