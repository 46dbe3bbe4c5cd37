/*
 * Drives particle systems, touch gestures, camera shakes and tweens from Lua and checks values,
 * callbacks and timing. The base class supplies the Lua host; each test puts its component into a
 * Lua global or reaches the API by its namespace, runs a script, and moves time only by
 * HeadlessEngine.Step. Since callbacks fire during those steps, after the script has returned, the
 * scripts keep their results and handlers in globals that later snippets and assertions can read.
 */
using System.Numerics;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.Tweening;

namespace Game.Tests.Bindings;

/// <summary>Particle systems, gestures, camera shakes and easing as scripts set and drive them.</summary>
public sealed class SceneMotionScriptTests : LuaEngineTest
{
    [Fact]
    public void A_script_configures_emits_simulates_and_pauses_a_particle_system()
    {
        var o = new SceneObject("sparks");
        var ps = o.AddComponent<ParticleSystem>();
        // Stopped and emptied first, so that playback begun on adding the component can neither
        // spoil the idle check nor add to the count of 5.
        ps.Stop();
        ps.Clear();
        Lua.State.SetGlobal("ps", ps);
        Lua.Run("""
            ps.Duration = 2
            ps.Looping = false
            ps.Prewarm = false
            ps.GravityModifier = 0.5
            ps.SimulationSpace = 1
            ps.SimulationSpeed = 2
            ps.UseUnscaledTime = true
            ps.MaxParticles = 50
            ps.PlayOnEnable = false
            ps.Culling = 1
            ps.AutoSeed = false
            ps.Seed = 7
            ps.EmissionEnabled = false
            ps.ShapeAngle = 10
            ps.ShapeRadius = 0.5
            ps.ShapeBoxSize = Vexa.Vector3.New(1, 2, 3)
            ps.SheetTilesX = 4
            ps.SheetTilesY = 2
            ps.SheetCycles = 3
            read = { ps.Duration, ps.GravityModifier, ps.SimulationSpace, ps.SimulationSpeed, ps.MaxParticles, ps.Culling, ps.Seed,
                     ps.ShapeAngle, ps.ShapeRadius, ps.ShapeBoxSize.z, ps.SheetTilesX, ps.SheetTilesY, ps.SheetCycles }
            flags = { ps.Looping, ps.Prewarm, ps.UseUnscaledTime, ps.PlayOnEnable, ps.AutoSeed, ps.EmissionEnabled }
            idle = ps.IsStopped and not ps:IsBusy(true)
            ps:Emit(5)
            emitted = ps.ParticleCount
            ps:Play()
            emitting = ps.IsEmitting
            ps:Pause()
            paused = ps.IsPaused
            ps:Simulate(0.5, true, true)
            simulated = ps.Time
            busy = ps:IsBusy(true)
            curves_hidden = ps.StartSpeed == nil and ps.RateOverTime == nil and ps.ColorOverLifetime == nil
            """);
        // Enums cross over as plain numbers, so SimulationSpace and Culling read 1 here; their
        // meaning is checked on the C# side at the end. The tenth value is the z of the box size
        // (1, 2, 3).
        Assert.Equal(new[] { 2.0, 0.5, 1.0, 2.0, 50.0, 1.0, 7.0, 10.0, 0.5, 3.0, 4.0, 2.0, 3.0 },
            Enumerable.Range(1, 13).Select(i => Math.Round((double)Lua.Eval($"read[{i}]")!, 4)));
        Assert.Equal("false false true false false false", Lua.Eval("tostring(flags[1]) .. ' ' .. tostring(flags[2]) .. ' ' .. tostring(flags[3]) .. ' ' .. tostring(flags[4]) .. ' ' .. tostring(flags[5]) .. ' ' .. tostring(flags[6])"));
        Assert.Equal(true, Lua.Global("idle"));
        // Emission is switched off, so these five come from Emit alone, well under the limit of
        // 50.
        Assert.Equal(5.0, Lua.Global("emitted"));
        // IsEmitting follows Play and not EmissionEnabled, which the script had set to false.
        Assert.Equal(true, Lua.Global("emitting"));
        Assert.Equal(true, Lua.Global("paused"));
        // Read after Simulate on a paused system, so being paused does not count as being done.
        Assert.Equal(true, Lua.Global("busy"));
        // The curve properties are not exposed: a script reads nil for them.
        Assert.Equal(true, Lua.Global("curves_hidden"));
        Assert.Equal(SimulationSpace.World, ps.SimulationSpace);
        Assert.Equal(ParticleCulling.PauseAndCatchUp, ps.Culling);
    }

    [Fact]
    public void A_script_tunes_the_recognizer_and_hears_touch_phases_and_pinches()
    {
        // With the mouse no longer feeding touches, the recognizer gets just the ones injected
        // below.
        Input.MouseDrivesTouch = false;
        var gestures = new SceneObject("gestures").AddComponent<GestureRecognizer>();
        Lua.State.SetGlobal("gestures", gestures);
        // The handlers live in a global table because removing one takes the very function that
        // was added, and the locals of this snippet are gone when the next one runs.
        Lua.Run("""
            gestures.TapMaxTime = 0.25
            gestures.MoveThreshold = 5
            gestures.WheelPinch = 30
            tuning = gestures.TapMaxTime .. ' ' .. gestures.MoveThreshold .. ' ' .. gestures.WheelPinch
            heard = {}
            local function on(tag) return function(g) heard[#heard + 1] = tag .. ' ' .. g.FingerIndex .. ' ' .. g.TouchCount end end
            handlers = { start = on('start'), down = on('down'), up = on('up'), cancel = on('cancel'), swipe_start = on('swipe-start'),
                swipe_end = function(g) heard[#heard + 1] = 'swipe-end ' .. g.StartPosition.x .. ' ' .. g.SwipeLength .. ' ' .. g.DeltaPosition.x .. ' ' .. type(g.ActionTime) end }
            gestures:add_TouchStart(handlers.start)
            gestures:add_TouchDown(handlers.down)
            gestures:add_TouchUp(handlers.up)
            gestures:add_Cancel(handlers.cancel)
            gestures:add_SwipeStart(handlers.swipe_start)
            gestures:add_SwipeEnd(handlers.swipe_end)
            """);
        // Injects one phase of finger 0 and steps the engine once, so the recognizer meets the
        // phases in separate frames. The y stays at 10, which makes each movement purely
        // horizontal.
        void Touch(TouchPhase p, float x)
        {
            Input.InjectTouch(new Touch { FingerId = 0, Phase = p, Position = new Vector2(x, 10) });
            HeadlessEngine.Step();
        }
        Touch(TouchPhase.Began, 100);
        // A move of 30 is beyond the MoveThreshold of 5, so the touch turns into a swipe and not a
        // tap.
        Touch(TouchPhase.Moved, 130);
        Touch(TouchPhase.Ended, 140);
        Assert.Equal("0.25 5 30", Lua.Global("tuning"));
        // Joining in Lua and splitting here brings the whole list over in one call; no entry
        // contains the separator itself.
        var heard = ((string)Lua.Eval("table.concat(heard, '|')")!).Split('|');
        Assert.Equal("start 0 1", heard[0]);
        Assert.Contains("swipe-start 0 1", heard);
        // The swipe runs from x 100 to 140, hence start 100 and length 40. The last delta is left
        // open, and of the time only its type is checked, as its value depends on the stepping.
        Assert.Contains(heard, h => h.StartsWith("swipe-end 100 40 ", StringComparison.Ordinal) && h.EndsWith(" number", StringComparison.Ordinal));
        Assert.Contains(heard, h => h.StartsWith("up 0", StringComparison.Ordinal));

        // Unsubscribed, the same touches are heard no more.
        Lua.Run("""
            gestures:remove_TouchStart(handlers.start)
            gestures:remove_TouchDown(handlers.down)
            gestures:remove_TouchUp(handlers.up)
            gestures:remove_Cancel(handlers.cancel)
            gestures:remove_SwipeStart(handlers.swipe_start)
            gestures:remove_SwipeEnd(handlers.swipe_end)
            local function none(g) heard[#heard + 1] = 'late' end
            gestures:add_SimpleTap(none); gestures:remove_SimpleTap(none)
            gestures:add_Swipe(none); gestures:remove_Swipe(none)
            gestures:add_Pinch(none); gestures:remove_Pinch(none)
            gestures:add_PinchEnd(none); gestures:remove_PinchEnd(none)
            before = #heard
            """);
        Touch(TouchPhase.Began, 100);
        Touch(TouchPhase.Moved, 130);
        Touch(TouchPhase.Ended, 140);
        // The count was stored after the removals, so any handler still attached, old or "late",
        // would make the list longer than before.
        Assert.Equal(Lua.Global("before"), Lua.Eval("#heard"));
    }

    [Fact]
    public void A_script_shakes_a_camera_and_hears_start_and_end()
    {
        // The rig has no camera on it, which is why the script later counts 0 in Cameras.
        var shake = new SceneObject("rig").AddComponent<CameraShake>();
        Lua.State.SetGlobal("shake", shake);
        // The two handlers are global functions so that the second snippet can pass the same ones
        // to the remove calls.
        Lua.Run("""
            shake.NumberOfShakes = 1
            shake.Distance = 0.5
            shake.RotationStrength = 0.25
            shake.Speed = 100
            shake.Decay = 0.5
            heard = {}
            function on_started() heard[#heard + 1] = 'started' end
            function on_completed() heard[#heard + 1] = 'completed' end
            shake:add_Started(on_started)
            shake:add_Completed(on_completed)
            cams = shake.Cameras.Count
            tuning = shake.RotationStrength .. ' ' .. shake.Decay
            shake:Shake()
            shaking = shake.IsShaking
            """);
        // Sixty steps of 0.05 make three seconds, ample for a single shake at speed 100 to run out
        // and report its end.
        HeadlessEngine.Step(60, 0.05f);
        Lua.Run("""
            done = not shake.IsShaking
            shake:remove_Started(on_started)
            shake:remove_Completed(on_completed)
            shake:Shake()
            shake:CancelShake()
            """);
        Assert.Equal(0.0, Lua.Global("cams"));
        Assert.Equal("0.25 0.5", Lua.Global("tuning"));
        Assert.Equal(true, Lua.Global("shaking"));
        Assert.Equal(true, Lua.Global("done"));
        // The second Shake and its cancelling came after both handlers were removed, so the list
        // still holds just the first run's two entries.
        Assert.Equal("started|completed", Lua.Eval("table.concat(heard, '|')"));
    }

    [Fact]
    public void Every_easing_curve_is_named_for_the_scripts()
    {
        Lua.Run("""
            local E = Vexa.Tweening.Ease
            eases = { E.Linear, E.InSine, E.OutSine, E.InOutSine, E.InQuad, E.OutQuad, E.InOutQuad, E.InCubic, E.OutCubic, E.InOutCubic,
                E.InQuart, E.OutQuart, E.InOutQuart, E.InQuint, E.OutQuint, E.InOutQuint, E.InExpo, E.OutExpo, E.InOutExpo,
                E.InCirc, E.OutCirc, E.InOutCirc, E.InBack, E.OutBack, E.InOutBack, E.InElastic, E.OutElastic, E.InOutElastic,
                E.InBounce, E.OutBounce, E.InOutBounce }
            """);
        // GetValues sorts by the enum's number, so the Lua list above has to name the curves in
        // that order. A curve added to the enum but not to the list leaves nil at its index, and
        // the cast below then fails the test.
        var expected = Enum.GetValues<Ease>().Select(e => (double)e).ToArray();
        Assert.Equal(expected, Enumerable.Range(1, expected.Length).Select(i => (double)Lua.Eval($"eases[{i}]")!));

        // An eased tween follows its curve: OutQuad is ahead of linear half-way.
        Lua.Run("""
            local T = Vexa.Tweening
            T.Tweens.DefaultEase = T.Ease.Linear
            default_ease = T.Tweens.DefaultEase
            v = 0
            T.Tweens.Float(0, 1, 1, function(x) v = x end):SetEase(T.Ease.OutQuad)
            running = T.Tweens.Count
            """);
        // Four steps of 0.125 bring the one-second tween to t = 0.5.
        HeadlessEngine.Step(4, 0.125f);
        // OutQuad gives 1 - (1 - 0.5)² = 0.75 at that point, where linear would give 0.5; SetEase
        // has therefore won over the linear default.
        Assert.Equal(0.75, (double)Lua.Global("v")!, 3);
        Assert.Equal((double)Ease.Linear, Lua.Global("default_ease"));
        // At least one, not exactly one: the count covers the tweens of the whole engine.
        Assert.True((double)Lua.Global("running")! >= 1);
    }

    [Fact]
    public void A_script_tweens_vectors_and_colours()
    {
        // The callbacks assign to the globals v2, v3 and c, which is how the values stay readable
        // after this snippet has ended.
        Lua.Run("""
            local T, V2, V3, C = Vexa.Tweening, Vexa.Vector2, Vexa.Vector3, Vexa.Color
            v2, v3, c = nil, nil, nil
            T.Tweens.Vector2(V2.New(0, 0), V2.New(2, 4), 0.5, function(v) v2 = v end):SetEase(T.Ease.Linear)
            T.Tweens.Vector3(V3.New(0, 0, 0), V3.New(0, 0, 8), 0.5, function(v) v3 = v end):SetEase(T.Ease.Linear)
            T.Tweens.Color(C.New(0, 0, 0, 1), C.New(1, 1, 1, 1), 0.5, function(v) c = v end):SetEase(T.Ease.Linear)
            """);
        // Two steps of 0.125 are half of the 0.5 seconds, so with linear easing each value stands
        // midway: y at 2 of 4, z at 4 of 8, red at 0.5 of 1.
        HeadlessEngine.Step(2, 0.125f);
        Assert.Equal(2.0, (double)Lua.Eval("v2.y")!, 3);
        Assert.Equal(4.0, (double)Lua.Eval("v3.z")!, 3);
        Assert.Equal(0.5, (double)Lua.Eval("c.r")!, 3);
    }
}
