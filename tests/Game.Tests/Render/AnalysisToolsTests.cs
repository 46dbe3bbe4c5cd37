/*
 * Exercises two debugging aids: Profilings, whose static level and open samples outlive a test,
 * and FlyCamera, which responds to simulated mouse, keys and touches when the engine steps. Begin
 * takes a sampler and End hands it back to a free store keyed by name, so the first profiling test
 * looks into that store after the calls. The camera tests set input first, step, then compare the
 * movement with speed times Dt or the turn with the pointer's travel.
 */
using System.Numerics;
using Game.Tests.Core;
using Glimr.Analyze;
using Vexa;

namespace Game.Tests.Render;

/// <summary>Levelled profiling samples with reused samplers, and the fly-through camera driven by input over frames.</summary>
public sealed class AnalysisToolsTests : EngineTest
{
    public AnalysisToolsTests()
    {
        Profilings.CloseOpenSamples();
    }

    /// <summary>
    /// Level, samples, mouse and keys are put back before the base teardown, so a key left down
    /// here can't drive a later test.
    /// </summary>
    public override void Dispose()
    {
        Profilings.maxProfillingLevel = 0;
        Profilings.CloseOpenSamples();
        Input.SetMouseState(Vector2.Zero, false, false, false);
        Input.SetKeyState(KeyCode.W, false);
        Input.SetKeyState(KeyCode.LeftShift, false);
        base.Dispose();
    }

    [Fact]
    public void Samples_up_to_the_level_are_taken_and_their_samplers_are_reused_per_name()
    {
        Profilings.maxProfillingLevel = ProfilingLevel.Level2;
        Profilings.Begin("Outer", ProfilingLevel.Level1);
        Profilings.Begin("Inner", ProfilingLevel.Level2);
        // Level3 lies above the Level2 limit, so neither this Begin nor its End has an effect, and
        // two samples stay open.
        Profilings.Begin("Fine", ProfilingLevel.Level3);
        Assert.Equal(2, Profilings.OpenSamples);
        Profilings.End("Fine", ProfilingLevel.Level3);
        Profilings.End("Inner", ProfilingLevel.Level2);
        Profilings.End("Outer", ProfilingLevel.Level1);
        Assert.Equal(0, Profilings.OpenSamples);
        Assert.False(Profilings.freeSampleDic.ContainsKey("Fine"));
        var inner = Profilings.freeSampleDic["Inner"].Peek();
        Assert.Equal("Inl_Inner", inner.Name);
        Assert.Equal(1, inner.SampleCount);

        // The same name opened twice at once takes two samplers; later frames reuse both.
        Profilings.Begin("Cam", ProfilingLevel.Level1);
        Profilings.Begin("Cam", ProfilingLevel.Level1);
        Profilings.End("Cam", ProfilingLevel.Level1);
        Profilings.End("Cam", ProfilingLevel.Level1);
        Assert.Equal(2, Profilings.freeSampleDic["Cam"].Count);
        Profilings.Begin("Cam", ProfilingLevel.Level1);
        Profilings.Begin("Cam", ProfilingLevel.Level1);
        Profilings.End("Cam", ProfilingLevel.Level1);
        Profilings.End("Cam", ProfilingLevel.Level1);
        // Still 2: had reuse failed, the second pair would have raised the count to 4.
        Assert.Equal(2, Profilings.freeSampleDic["Cam"].Count);
        Assert.Same(inner, Profilings.freeSampleDic["Inner"].Peek());
    }

    [Fact]
    public void An_end_without_an_open_sample_does_nothing_and_an_unknown_name_is_logged()
    {
        Profilings.maxProfillingLevel = ProfilingLevel.Level4;
        using var log = new LogCapture();
        // With nothing open, End is silent even for an unknown name. The mismatch error needs an
        // open sample, and it leaves that sample open.
        Profilings.End("Nothing", ProfilingLevel.Level1);
        Assert.Empty(log.Errors);
        Profilings.Begin("Open", ProfilingLevel.Level1);
        Profilings.End("NeverBegun", ProfilingLevel.Level1);
        Assert.Equal(["[ProfilingSamplers] 提供的名字不匹配"], log.Errors);
        Assert.Equal(1, Profilings.OpenSamples);
    }

    [Fact]
    public void Nothing_is_sampled_at_level_zero()
    {
        Profilings.maxProfillingLevel = 0;
        Profilings.Begin("Zero", ProfilingLevel.Level1);
        Assert.Equal(0, Profilings.OpenSamples);
        Assert.False(Profilings.freeSampleDic.ContainsKey("Zero"));
    }

    [Fact]
    public void The_fly_camera_speeds_up_with_shift_up_to_its_cap_and_settles_back()
    {
        var cam = new SceneObject("fly").AddComponent<FlyCamera>();
        Input.SetMouseState(new Vector2(100, 100), true, false, false);
        Input.SetKeyState(KeyCode.W, true);
        Step();
        float z0 = cam.Transform.Position.Z;
        Assert.Equal(Dt * 100f, z0, 3);

        Input.SetKeyState(KeyCode.LeftShift, true);
        Step();
        float z1 = cam.Transform.Position.Z;
        // Run time 1 + dt: about 250 units a second.
        Assert.Equal((1 + Dt) * 250f * Dt, z1 - z0, 2);
        // Speed is 250 times the run time, capped at 1000, which is reached at run time 4. The 40
        // steps must therefore add about 3 seconds; a smaller Dt would need more of them.
        Step(40);
        float before = cam.Transform.Position.Z;
        Step();
        Assert.Equal(1000f * Dt, cam.Transform.Position.Z - before, 2);

        Input.SetKeyState(KeyCode.LeftShift, false);
        Step();
        Assert.True(cam.totalRun > 1f);
        before = cam.Transform.Position.Z;
        // Run time is still above 1 here, but these 12 steps cover the plain 100 units a second:
        // without shift the leftover run time adds no speed and just drains to 1.
        Step(12);
        Assert.Equal(1f, cam.totalRun);
        Assert.Equal(12 * Dt * 100f, cam.Transform.Position.Z - before, 2);
        VexaObject.DestroyImmediate(cam.SceneObject);
    }

    [Fact]
    public void Pointer_motion_turns_the_camera_and_two_fingers_move_it_forward()
    {
        var cam = new SceneObject("fly").AddComponent<FlyCamera>();
        // The first step gives the pointer a starting position to measure from. Moving 40 pixels
        // right then turns the camera 10 degrees, a quarter degree a pixel.
        Input.SetMouseState(new Vector2(100, 100), true, false, false);
        Step();
        Input.SetMouseState(new Vector2(140, 100), true, false, false);
        Step();
        Assert.Equal(10f, cam.Transform.EulerAngles.Y, 2);

        Input.InjectTouch(new Touch { FingerId = 5, Position = new Vector2(140, 100) });
        Input.InjectTouch(new Touch { FingerId = 6, Position = new Vector2(300, 100) });
        var p = cam.Transform.Position;
        Step();
        var moved = cam.Transform.Position - p;
        Assert.Equal(100f * Dt, moved.Length(), 2);
        // Length alone would accept any direction; the dot product ties the move to the camera's
        // turned forward axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), cam.Transform.Forward) > 0.999f);
        VexaObject.DestroyImmediate(cam.SceneObject);
    }
}
