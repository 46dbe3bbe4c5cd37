/*
 * Checks animation, timeline, tween and gesture classes from Lua by building objects in C#,
 * handing them to the script as globals and advancing a headless engine by fixed time steps.
 * Results come back through Lua globals or straight from the C# objects. The expected numbers
 * follow from step count times step length, so changing a step, a clip length or a speed means
 * working them out again.
 */
using System.Numerics;
using Vexa;
using Vexa.Animation;
using Vexa.Timeline;

namespace Game.Tests.Bindings;

/// <summary>The motion layer as scripts meet it: animator parameters and states, clip players, directors, tweens, gestures.</summary>
public sealed class MotionScriptTests : IDisposable
{
    readonly LuaGame lua;

    public MotionScriptTests()
    {
        HeadlessEngine.Start();
        lua = new LuaGame();
    }

    public void Dispose()
    {
        // Takes things down in the reverse of the constructor's order, so the engine is still
        // running while the Lua host is disposed.
        lua.Dispose();
        HeadlessEngine.Stop();
    }

    static AnimationClip Clip(string name, float length, AnimationWrapMode wrap)
    {
        var c = new AnimationClip { Name = name, WrapMode = wrap };
        // The curve rises from 0 at time 0 to 1 at `length`, so its last key lies at the length
        // the caller asks for.
        c.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, length, 1));
        return c;
    }

    [Fact]
    public void A_script_sets_parameters_plays_states_and_reads_state_information()
    {
        var c = new AnimatorController();
        c.AddParameter("status", AnimatorControllerParameterType.Int);
        c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("stand", Clip("stand", 1, AnimationWrapMode.Loop));
        layer.AddState("run", Clip("run", 0.5f, AnimationWrapMode.Loop));
        // With a zero duration there is no blend, so "run" is already the current state when the
        // script asks after two steps.
        layer.States[0].AddTransition("run").When(AnimatorConditionMode.Equals, "status", 1).Duration = 0;
        c.AddLayer("Ride", 0).AddState("ride");
        var animator = new SceneObject("actor").AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;
        lua.State.SetGlobal("animator", animator);
        lua.Run("""
            A = Vexa.Animation.Animator
            status = A.StringToHash("status")
            animator:SetInteger(status, 1)
            animator:SetLayerWeight(1, 0.5)
            animator:SetTrigger("jump")
            """);
        HeadlessEngine.Step(2, 0.1f);
        // Reads come first, because the later lines change what they would see. Setting status
        // back to 0 also matters: at 1, the stand-to-run condition would hold again once "stand"
        // is playing.
        lua.Run("""
            info = animator:GetCurrentAnimatorStateInfo(0)
            is_run = info:IsName("run")
            time = info.NormalizedTime
            weight = animator:GetLayerWeight(1)
            layers = animator.LayerCount
            jump = animator:GetBool("jump")
            animator:SetInteger(status, 0)
            animator:Play("stand", 0, 0.5)
            animator.Speed = 0
            """);
        Assert.Equal(true, lua.Global("is_run"));
        // One 0.1 s step in a 0.5 s clip gives 0.2, so of the two steps one counts towards "run";
        // both together would give 0.4.
        Assert.Equal(0.2, (double)lua.Global("time")!, 3);
        Assert.Equal(0.5, lua.Global("weight"));
        Assert.Equal(2.0, lua.Global("layers"));
        // No transition uses the "jump" trigger, so nothing has consumed it and it still reads as
        // set.
        Assert.Equal(true, lua.Global("jump"));
        HeadlessEngine.Step(1, 0.1f);
        // Speed 0 holds it where the play put it.
        var now = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(now.IsName("stand"));
        Assert.Equal(0.5f, now.NormalizedTime);
    }

    [Fact]
    public void A_script_drives_a_clip_player_and_a_timeline_director()
    {
        var o = new SceneObject("fx");
        var player = o.AddComponent<LegacyAnimation>();
        player.AddClip(Clip("spin", 1, AnimationWrapMode.Loop));
        var timeline = new TimelineAsset { Name = "cg" };
        timeline.AddTrack(new AnimationTrack("Fx")).AddClip(0, 1).Animation = Clip("move", 1, AnimationWrapMode.Once);
        var director = o.AddComponent<PlayableDirector>();
        director.PlayableAsset = timeline;
        director.ExtrapolationMode = DirectorWrapMode.None;
        lua.State.SetGlobal("player", player);
        lua.State.SetGlobal("director", director);
        lua.Run("""
            player:Play("spin")
            player:GetState("spin").Speed = 2
            director:Play()
            state = director.State
            """);
        Assert.Equal((double)DirectorState.Playing, lua.Global("state"));
        HeadlessEngine.Step(3, 0.1f);
        // Both times are read before the stops in the same chunk, so they show the playing
        // position.
        lua.Run("spin_time = player:GetState('spin').Time; t = director.Time; player:Stop(); director:Stop(); playing = player.IsPlaying");
        // Three steps of 0.1 s make 0.3 s; the clip player at speed 2 reaches 0.6, while the
        // director at normal speed stands at 0.3.
        Assert.Equal(0.6, (double)lua.Global("spin_time")!, 3);
        Assert.Equal(0.3, (double)lua.Global("t")!, 3);
        Assert.Equal(false, lua.Global("playing"));
        Assert.Equal(DirectorState.Stopped, director.State);
    }

    [Fact]
    public void A_script_tweens_a_value_completes_and_kills()
    {
        lua.Run("""
            T = Vexa.Tweening
            value, done = 0, false
            tween = T.Tweens.Float(0, 10, 0.5, function(v) value = v end):SetEase(T.Ease.Linear):OnComplete(function() done = true end)
            other = T.Tweens.Float(0, 1, 5, function(v) end)
            """);
        HeadlessEngine.Step(2, 0.125f);
        // Two steps of 0.125 s are 0.25 s, half of the 0.5 s tween, and linear easing puts the
        // value halfway between 0 and 10.
        Assert.Equal(5.0, (double)lua.Global("value")!, 3);
        lua.Run("other:Kill(false); alive = other.IsActive");
        Assert.Equal(false, lua.Global("alive"));
        // This brings the total to 0.625 s, past the 0.5 s duration, so the value must stop at 10
        // and not overshoot.
        HeadlessEngine.Step(3, 0.125f);
        Assert.Equal(10.0, (double)lua.Global("value")!, 3);
        Assert.Equal(true, lua.Global("done"));
        lua.Run("T.Tweens.Float(0, 1, 1, function(v) end); killed = T.Tweens.KillAll(false)");
        // The first tween has completed and `other` was killed earlier, which leaves just the
        // tween started in this chunk to be counted.
        Assert.Equal(1.0, lua.Global("killed"));
    }

    [Fact]
    public void A_script_hears_taps_and_swipes()
    {
        // Keeps the mouse from producing touches, so the gestures come from the injected ones.
        Input.MouseDrivesTouch = false;
        var gestures = new SceneObject("gestures").AddComponent<GestureRecognizer>();
        lua.State.SetGlobal("gestures", gestures);
        lua.Run("""
            taps, swiped = {}, 0
            gestures:add_SimpleTap(function(g) taps[#taps + 1] = g.Position.x end)
            gestures:add_Swipe(function(g) swiped = swiped + g.SwipeVector.x end)
            """);
        // Steps the engine after each injected touch, so every phase is handled in a frame of its
        // own.
        void Touch(TouchPhase p, float x)
        {
            Input.InjectTouch(new Touch { FingerId = 0, Phase = p, Position = new Vector2(x, 10) });
            HeadlessEngine.Step();
        }
        Touch(TouchPhase.Began, 40);
        Touch(TouchPhase.Ended, 40);
        Touch(TouchPhase.Began, 100);
        Touch(TouchPhase.Moved, 130);
        Touch(TouchPhase.Moved, 140);
        Touch(TouchPhase.Ended, 140);
        Assert.Equal(40.0, lua.Eval("taps[1]"));
        // The second touch moved before it ended, so it adds no tap.
        Assert.Equal(1.0, lua.Eval("#taps"));
        // The handler sums the x movement, so the result is 140 - 100 = 40 whether the swipe is
        // reported in one piece or in several.
        Assert.Equal(40.0, lua.Global("swiped"));
    }
}
