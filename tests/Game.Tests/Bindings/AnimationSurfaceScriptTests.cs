/*
 * Lua scripts drive animation objects that are mostly built in C# and published as globals, and
 * the assertions read the outcome back through Lua.Global and Lua.Eval. Clip and Actor are the
 * shared fixtures: Clip makes a clip with one known curve, and Actor puts an animator with two
 * such clips on a fresh controller. Cross-fades and tween progress need engine frames, so those
 * tests call HeadlessEngine.Step between or after their chunks, while the others finish within one
 * chunk. Numbers and enum values come back from Lua as doubles, which is why expected enum members
 * are cast.
 */
using Vexa;
using Vexa.Animation;
using Vexa.Timeline;
using Vexa.Tweening;

namespace Game.Tests.Bindings;

/// <summary>Animator parameters, states and clips, clip players, overrides, directors and tweens as scripts query and drive them.</summary>
public sealed class AnimationSurfaceScriptTests : LuaEngineTest
{
    /// <summary>
    /// Animates one position component, read elsewhere as x, in a straight line from 0 to 1. The
    /// clip's length comes only from the curve's end time, so results are easy to predict: a 2 s
    /// clip sampled at 1 s gives 0.5.
    /// </summary>
    static AnimationClip Clip(string name, float length, AnimationWrapMode wrap)
    {
        var c = new AnimationClip { Name = name, WrapMode = wrap };
        c.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, length, 1));
        return c;
    }

    /// <summary>
    /// Builds the animator that the scripts know as animator, along with its controller, so it must
    /// run before any chunk that names them. The order of the additions matters to the tests:
    /// parameter index 1 must be level, and stand, added first, is the state found playing after
    /// the first frame.
    /// </summary>
    Animator Actor(out AnimatorController controller)
    {
        controller = new AnimatorController { Name = "actor" };
        controller.AddParameter("speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("level", AnimatorControllerParameterType.Int);
        controller.AddParameter("ride", AnimatorControllerParameterType.Bool);
        controller.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("stand", Clip("stand", 1, AnimationWrapMode.Loop));
        layer.AddState("run", Clip("run", 0.5f, AnimationWrapMode.Loop));
        var animator = new SceneObject("actor").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        Lua.State.SetGlobal("animator", animator);
        Lua.State.SetGlobal("controller", controller);
        return animator;
    }

    [Fact]
    public void A_script_reads_and_writes_every_kind_of_parameter()
    {
        var animator = Actor(out _);
        // GetParameter counts from zero, so index 1 is level, the second parameter added. The
        // trigger is set and reset with no frame in between, so its false reading comes from
        // ResetTrigger and not from a transition using it up.
        Lua.Run("""
            local A = Vexa.Animation.Animator
            count = animator.ParameterCount
            params = animator.Parameters
            p = animator:GetParameter(1)
            p_info = p.Name .. ' ' .. p.Type .. ' ' .. tostring(p.NameHash == A.StringToHash('level'))
            defaults = tostring(p.DefaultFloat) .. ' ' .. p.DefaultInt .. ' ' .. tostring(p.DefaultBool)
            animator:SetFloat('speed', 2.5)
            animator:SetInteger('level', 3)
            animator:SetBool('ride', true)
            animator:SetTrigger('jump')
            animator:ResetTrigger('jump')
            values = animator:GetFloat('speed') .. ' ' .. animator:GetInteger('level') .. ' ' .. tostring(animator:GetBool('ride')) .. ' ' .. tostring(animator:GetBool('jump'))
            has = animator:HasParameter(A.StringToHash('ride')) and not animator:HasParameter(A.StringToHash('fly'))
            kinds = { Vexa.Animation.AnimatorControllerParameterType.Float, Vexa.Animation.AnimatorControllerParameterType.Int,
                      Vexa.Animation.AnimatorControllerParameterType.Bool, Vexa.Animation.AnimatorControllerParameterType.Trigger }
            """);
        Assert.Equal(4.0, Lua.Global("count"));
        // params is a C# array seen from Lua, so the script asks for Length, and its elements
        // would be counted from zero.
        Assert.Equal(4.0, Lua.Eval("params.Length"));
        Assert.Equal($"level {(int)AnimatorControllerParameterType.Int} true", Lua.Global("p_info"));
        // Actor gives no default values when it adds parameters, so level reports zero and false
        // for all three kinds of default.
        Assert.Equal("0 0 false", Lua.Global("defaults"));
        Assert.Equal("2.5 3 true false", Lua.Global("values"));
        Assert.Equal(true, Lua.Global("has"));
        // kinds is a real Lua table and therefore starts at 1, hence Range(1, 4). Comparing with
        // the cast C# members avoids fixing the enum's numbers in the test.
        Assert.Equal(
            new[] { AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger }.Select(v => (double)v),
            Enumerable.Range(1, 4).Select(i => (double)Lua.Eval($"kinds[{i}]")!));
        // Reads the value from C# as well, which shows that the script wrote to this animator and
        // not to a copy.
        Assert.Equal(2.5f, animator.GetFloat("speed"));
    }

    [Fact]
    public void A_script_cross_fades_and_reads_states_transitions_layers_and_clips()
    {
        var animator = Actor(out _);
        // One frame has to pass before the first chunk, which expects the playables to be bound
        // and layer 0 to have a current clip already.
        HeadlessEngine.Step(1, 0.1f);
        // The clip information is taken before CrossFade is called, so stand is still alone on the
        // layer with its full weight of 1.
        Lua.Run("""
            local A = Vexa.Animation.Animator
            ready = animator.HasBoundPlayables
            layer_name = animator:GetLayerName(0)
            layer_index = animator:GetLayerIndex('Base')
            has_run = animator:HasState(0, A.StringToHash('run')) and not animator:HasState(0, A.StringToHash('fly'))
            clips = animator:GetCurrentAnimatorClipInfo(0)
            clip_count = animator:GetCurrentAnimatorClipInfoCount(0)
            first_clip = clips[0].Clip.Name .. ' ' .. clips[0].Weight
            animator:CrossFade('run', 0.5, 0)
            """);
        // This frame starts the fade but cannot finish it. The stand clip is 1 s long, so a
        // duration of 0.5 comes to 0.5 s whether it is counted in seconds or in lengths of that
        // clip, and only 0.1 s passes.
        HeadlessEngine.Step(1, 0.1f);
        // The transition and the next state exist only during the fade, so they are read first,
        // before CrossFadeInFixedTime starts another one. Rebind comes after every value that the
        // assertions read from the animator through Lua has been stored.
        Lua.Run("""
            local A = Vexa.Animation.Animator
            fading = animator:IsInTransition(0)
            tr = animator:GetAnimatorTransitionInfo(0)
            tr_info = tostring(tr.AnyState) .. ' ' .. type(tr.NameHash)
            nxt = animator:GetNextAnimatorStateInfo(0)
            next_run = nxt:IsName('run') and nxt.ShortNameHash == A.StringToHash('run')
            next_clips = animator:GetNextAnimatorClipInfo(0)
            next_clip = next_clips[0].Clip.Name
            now = animator:GetCurrentAnimatorStateInfo(0)
            now_info = tostring(now.Loop) .. ' ' .. now.SpeedMultiplier .. ' ' .. tostring(now:IsTag('')) .. ' ' .. type(now.FullPathHash) .. ' ' .. type(now.TagHash)
            animator:CrossFadeInFixedTime('stand', 0.2, 0)
            animator.CullingMode = Vexa.Animation.AnimatorCullingMode.CullCompletely
            animator.UpdateMode = Vexa.Animation.AnimatorUpdateMode.UnscaledTime
            animator.KeepAnimatorStateOnDisable = true
            modes = animator.CullingMode .. ' ' .. animator.UpdateMode .. ' ' .. tostring(animator.KeepAnimatorStateOnDisable)
            same = animator.RuntimeAnimatorController == controller
            animator:Rebind()
            culling = { Vexa.Animation.AnimatorCullingMode.AlwaysAnimate, Vexa.Animation.AnimatorCullingMode.CullUpdateTransforms, Vexa.Animation.AnimatorUpdateMode.Normal }
            """);
        Assert.Equal(true, Lua.Global("ready"));
        Assert.Equal("Base", Lua.Global("layer_name"));
        Assert.Equal(0.0, Lua.Global("layer_index"));
        Assert.Equal(true, Lua.Global("has_run"));
        Assert.Equal(1.0, Lua.Global("clip_count"));
        Assert.Equal("stand 1", Lua.Global("first_clip"));
        Assert.Equal(true, Lua.Global("fading"));
        Assert.Equal("false number", Lua.Global("tr_info"));
        Assert.Equal(true, Lua.Global("next_run"));
        Assert.Equal("run", Lua.Global("next_clip"));
        // During the fade the current state is still stand: it loops and runs at speed 1. The
        // hashes are checked only for being numbers, so the test does not depend on how they are
        // computed.
        Assert.Equal("true 1 true number number", Lua.Global("now_info"));
        // Enum members reach Lua as plain numbers, so joining them into a string gives digits, and
        // the expected text casts to int to match.
        Assert.Equal($"{(int)AnimatorCullingMode.CullCompletely} {(int)AnimatorUpdateMode.UnscaledTime} true", Lua.Global("modes"));
        Assert.Equal(true, Lua.Global("same"));
        Assert.Equal((double)AnimatorCullingMode.CullUpdateTransforms, Lua.Eval("culling[2]"));
        // Read after the script has called Rebind, so this also shows that the update mode set by
        // the script outlives it.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
    }

    [Fact]
    public void A_script_plays_clips_by_name_fades_samples_and_overrides_a_controller()
    {
        var o = new SceneObject("fx");
        var player = o.AddComponent<LegacyAnimation>();
        // Keeps the component from starting a clip by itself, so that the playing check can only
        // be answered by the script's CrossFade.
        player.PlayAutomatically = false;
        var spin = Clip("spin", 2, AnimationWrapMode.Loop);
        Lua.State.SetGlobal("player", player);
        Lua.State.SetGlobal("spin", spin);
        Lua.State.SetGlobal("fx", o);
        // Called for the controller global, which the override part of the script uses as its
        // base. The animator itself is not needed here.
        Actor(out _);
        // The order of steps carries the checks: the state count is taken once after both AddClip
        // calls and once after RemoveClip, and the state of spin2 is changed and read before that
        // removal.
        Lua.Run("""
            local W = Vexa.Animation.AnimationWrapMode
            wraps = { W.Once, W.Loop, W.PingPong, W.ClampForever }
            spin.FrameRate = 60
            clip_info = spin.FrameRate .. ' ' .. tostring(spin.HasTransformCurves) .. ' ' .. spin.CurveCount .. ' ' .. spin.WrapMode
            wrapped = spin:WrapTime(5)
            spin:SampleAnimation(fx, 1)
            sampled = fx.Transform.LocalPosition.x
            player:AddClip(spin)
            player:AddClip(spin, 'spin2')
            player.Clip = spin
            player.PlayAutomatically = false
            states = player.StateCount
            player:CrossFade('spin2', 0.1)
            playing = player:IsPlayingClip('spin2')
            local st = player:GetState('spin2')
            st.Weight = 0.5
            st.WrapMode = W.PingPong
            st_info = st.Clip.Name .. ' ' .. st.Weight .. ' ' .. st.WrapMode
            player:Sample()
            player:RemoveClip('spin2')
            after = player.StateCount
            over = Vexa.Animation.AnimatorOverrideController.New()
            over.RuntimeAnimatorController = controller
            overrides = over.OverridesCount
            based = over.RuntimeAnimatorController == controller
            base_clips = controller.AnimationClips.Length
            """);
        Assert.Equal(
            new[] { AnimationWrapMode.Once, AnimationWrapMode.Loop, AnimationWrapMode.PingPong, AnimationWrapMode.ClampForever }.Select(v => (double)v),
            Enumerable.Range(1, 4).Select(i => (double)Lua.Eval($"wraps[{i}]")!));
        // The single curve is the one that Clip added, and 60 is the frame rate the script set
        // just before reading.
        Assert.Equal($"60 true 1 {(int)AnimationWrapMode.Loop}", Lua.Global("clip_info"));
        // The clip loops and lasts 2 s, so time 5 passes two whole rounds and lands at 5 - 4 = 1.
        Assert.Equal(1.0, (double)Lua.Global("wrapped")!, 4);
        // Sampling at 1 s of the 2 s line from 0 to 1 puts fx halfway, at x = 0.5.
        Assert.Equal(0.5, (double)Lua.Global("sampled")!, 3);
        Assert.Equal(2.0, Lua.Global("states"));
        Assert.Equal(true, Lua.Global("playing"));
        // The state is named spin2, yet its clip is still called spin: the second name given to
        // AddClip belongs to the state and leaves the clip's own name alone.
        Assert.Equal($"spin 0.5 {(int)AnimationWrapMode.PingPong}", Lua.Global("st_info"));
        Assert.Equal(1.0, Lua.Global("after"));
        // The count follows the base controller, which has two clips, stand and run, although the
        // script has overridden neither.
        Assert.Equal(2.0, Lua.Global("overrides"));
        Assert.Equal(true, Lua.Global("based"));
        Assert.Equal(2.0, Lua.Global("base_clips"));
    }

    [Fact]
    public void A_script_drives_a_director_and_hears_its_events()
    {
        var o = new SceneObject("cg");
        var timeline = new TimelineAsset { Name = "cg" };
        // One track with one clip from 0 to 1 s. The info string relies on this for both its
        // leading ones, the duration and the output track count.
        timeline.AddTrack(new AnimationTrack("Fx")).AddClip(0, 1).Animation = Clip("move", 1, AnimationWrapMode.Once);
        var director = o.AddComponent<PlayableDirector>();
        Lua.State.SetGlobal("director", director);
        Lua.State.SetGlobal("timeline", timeline);
        // The handlers are locals, so subscribing and removing must happen in this one chunk, with
        // the same function values. No frame is stepped: state changes and events are expected to
        // take effect within the calls. Assigning TimeUpdateMode to itself uses both its getter
        // and its setter without changing the mode.
        Lua.Run("""
            local D = Vexa.Timeline
            heard = {}
            local function played(d) heard[#heard + 1] = 'played' end
            local function paused(d) heard[#heard + 1] = 'paused' end
            local function stopped(d) heard[#heard + 1] = 'stopped' end
            director:add_Played(played)
            director:add_Paused(paused)
            director:add_Stopped(stopped)
            director.PlayableAsset = timeline
            director.ExtrapolationMode = D.DirectorWrapMode.Hold
            director.PlayOnAwake = false
            director.InitialTime = 0.25
            director.TimeUpdateMode = director.TimeUpdateMode
            info = director.PlayableAsset.Duration .. ' ' .. timeline.OutputTrackCount .. ' ' .. director.ExtrapolationMode .. ' ' .. tostring(director.PlayOnAwake) .. ' ' .. director.InitialTime
            director:Play()
            director:Pause()
            paused_state = director.State == D.DirectorState.Paused
            director.Time = 0.5
            director:Evaluate()
            director:Stop()
            stopped_state = director.State == D.DirectorState.Stopped
            director:remove_Played(played)
            director:remove_Paused(paused)
            director:remove_Stopped(stopped)
            director:Play()
            director:Stop()
            states = { D.DirectorState.Stopped, D.DirectorState.Playing, D.DirectorState.Paused, D.DirectorWrapMode.Loop, D.DirectorWrapMode.None }
            """);
        Assert.Equal($"1 1 {(int)DirectorWrapMode.Hold} false 0.25", Lua.Global("info"));
        // Each event is heard once. Setting the time and evaluating while paused adds nothing, and
        // neither do the second Play and Stop, which come after the handlers were removed.
        Assert.Equal("played|paused|stopped", Lua.Eval("table.concat(heard, '|')"));
        Assert.Equal(true, Lua.Global("paused_state"));
        Assert.Equal(true, Lua.Global("stopped_state"));
        // The table mixes members of two enums, three states followed by two wrap modes, so the
        // expected values must keep that same order.
        Assert.Equal(
            new[] { (double)DirectorState.Stopped, (double)DirectorState.Playing, (double)DirectorState.Paused, (double)DirectorWrapMode.Loop, (double)DirectorWrapMode.None },
            Enumerable.Range(1, 5).Select(i => (double)Lua.Eval($"states[{i}]")!));
    }

    [Fact]
    public void A_script_delays_loops_pauses_and_completes_tweens()
    {
        // The looped tween gets all its settings in the chunk that creates it and is then left to
        // the frames. The held tween never needs one: it is paused, then ended by Complete, and
        // both flags are read at once.
        Lua.Run("""
            local T = Vexa.Tweening
            values, updates, killed = {}, 0, 0
            looped = T.Tweens.Float(0, 1, 0.25, function(v) values[#values + 1] = v end)
                :SetLoops(2, T.LoopType.Yoyo):SetDelay(0.25):SetUpdate(true)
                :OnUpdate(function() updates = updates + 1 end):OnKill(function() killed = killed + 1 end)
            loop_info = looped.Loops .. ' ' .. looped.LoopType .. ' ' .. tostring(looped.IgnoreTimeScale)
            held = T.Tweens.Float(0, 10, 1, function(v) end)
            held:Pause()
            is_paused = held.Paused
            held:Complete()
            completed = held.IsComplete
            types = { T.LoopType.Restart, T.LoopType.Yoyo }
            """);
        // Six frames of 0.125 s make 0.75 s, exactly the 0.25 s delay plus two loops of 0.25 s
        // each. With fewer frames the tween would not have finished, and the checks on its kill
        // count and last value would fail.
        HeadlessEngine.Step(6, 0.125f);
        Assert.Equal($"2 {(int)LoopType.Yoyo} true", Lua.Global("loop_info"));
        Assert.Equal(true, Lua.Global("is_paused"));
        Assert.Equal(true, Lua.Global("completed"));
        // The two loops last 0.5 s, which is four frames of 0.125 s. The lower bound leaves open
        // whether the frame on which the delay ends reports an update too.
        Assert.True((double)Lua.Global("updates")! >= 4);
        // The script never kills the tween, so this one call comes from the tween reaching its
        // end.
        Assert.Equal(1.0, Lua.Global("killed"));
        // Yoyo: out to 1, then back to 0.
        Assert.Equal(0.0, (double)Lua.Eval("values[#values]")!, 3);
        Assert.Equal((double)LoopType.Restart, Lua.Eval("types[1]"));
    }
}
