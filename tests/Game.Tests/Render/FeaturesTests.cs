/*
 * Checks when render features run by registering Recorder objects with Features.Instance and
 * comparing the calls they log. A test registers a recorder for a camera mask and a pass event,
 * with an optional trigger and a switch to bypass the quality profile, then adds cameras and runs
 * frames. Additions and removals made while features run take effect later, which two tests show
 * from inside a callback. The last test registers through the asset's list instead, and one test
 * also reads the device's records to see which targets a frame used.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Render features by pass event, camera role, quality profile and trigger, and deferred registration.</summary>
public sealed class FeaturesTests : IDisposable
{
    /// <summary>
    /// Kept in a field of its own because a test reads its records after the frame.
    /// </summary>
    readonly NullDevice device = new(320, 180);
    readonly PipelineScene scene;

    public FeaturesTests() => scene = new PipelineScene(device);

    public void Dispose() => scene.Dispose();

    static readonly PassEvent[] allEvents =
    [
        PassEvent.BeforeEarlyDrawPass, PassEvent.AfterRenderingOpaques, PassEvent.BeforeRenderingTransparents,
        PassEvent.AfterRenderingTransparents, PassEvent.BeforeRenderingPostProcessing, PassEvent.AfterRenderingPostProcessing,
    ];

    /// <summary>
    /// Makes one registration per event for a single recorder. The quality check is bypassed by
    /// default, since the scene starts without a feature profile and a checked feature would not
    /// run.
    /// </summary>
    Recorder RegisterEverywhere(CameraTagFlag mask, bool ignoreQuality = true)
    {
        var rec = new Recorder();
        foreach (var e in allEvents)
            Features.Instance.AddFeature(rec, mask, e, false, null, ignoreQuality);
        return rec;
    }

    [Fact]
    public void Pass_events_come_in_drawing_order_per_camera_role()
    {
        var rec = RegisterEverywhere(CameraTagFlag.All);
        scene.Camera("main");
        scene.Camera("ui", tag: "UICamera").Depth = 1;
        scene.Camera("uiscene", tag: "UISceneCamera").Depth = 2;
        scene.Frame();
        // Leaves only the pass events. "Render:" removes the CamerRender: entries but not names
        // such as BeforeRenderingTransparents, where Render is not followed by a colon.
        var events = rec.Calls.FindAll(c => !c.Contains("Render:") && !c.Contains("RenderBegin") && !c.Contains("RenderEnd") && !c.Contains("Dispose"));
        // Cameras run by rising depth. The UI camera has no AfterRenderingOpaques, and the two
        // post-processing events do not come for any of the three cameras although the recorder is
        // registered for them.
        Assert.Equal(
        [
            "BeforeEarlyDrawPass:main", "AfterRenderingOpaques:main", "BeforeRenderingTransparents:main", "AfterRenderingTransparents:main",
            "BeforeEarlyDrawPass:ui", "BeforeRenderingTransparents:ui", "AfterRenderingTransparents:ui",
            "BeforeEarlyDrawPass:uiscene", "AfterRenderingOpaques:uiscene", "BeforeRenderingTransparents:uiscene", "AfterRenderingTransparents:uiscene",
        ], events);
    }

    [Fact]
    public void A_feature_registered_for_six_events_runs_its_step_side_six_times_per_step()
    {
        var rec = RegisterEverywhere(CameraTagFlag.MainCamera);
        scene.Camera("main");
        scene.Frame();
        // With one camera and one frame, the count comes from the registrations alone: each of the
        // six runs the steps for itself, even though they share one recorder.
        Assert.Equal(6, rec.Only("MonitorRenderBegin").Count);
        Assert.Equal(6, rec.Only("CamerRender:").Count);
        Assert.Equal(6, rec.Only("MonitorRenderEnd").Count);
    }

    [Fact]
    public void A_main_camera_feature_skips_other_cameras_except_at_frame_steps()
    {
        var rec = new Recorder();
        Features.Instance.AddFeature(rec, CameraTagFlag.MainCamera, PassEvent.AfterRenderingTransparents, false, null, true);
        scene.Camera("ui", tag: "UICamera");
        scene.Frame();
        // The frame's begin and end steps run without a main camera, but the camera step and the
        // pass event are left out.
        Assert.Equal(["MonitorRenderBegin:-", "MonitorRenderEnd:ui"], rec.Calls);
    }

    [Fact]
    public void Without_a_feature_profile_a_checked_feature_never_runs_nor_adds_flags()
    {
        // The flag asks for an intermediate target, so the device records show whether a feature
        // that may not run still costs one.
        var rec = new Recorder { Flags = AttributeFlag.Intermediate };
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, false);
        scene.Camera("main");
        scene.Frame();
        Assert.Empty(rec.Calls);
        Assert.DoesNotContain(device.Records, r => r.Target == "IntermediateColor1");

        var profile = new SrpFeaturesProfile();
        // Naming the recorder's class in a profile is enough: the registration made earlier starts
        // to run in the next frame.
        profile.Add(typeof(Recorder), true);
        scene.Asset.srpFeaturesSetting = profile;
        scene.Frame();
        Assert.Contains("AfterRenderingOpaques:main", rec.Calls);
        Assert.Contains(device.Records, r => r.Target == "IntermediateColor1");
    }

    [Fact]
    public void Duplicates_in_one_pass_are_refused_and_null_features_logged()
    {
        var rec = new Recorder();
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.BeforeEarlyDrawPass, false, null, true);
        // The same recorder under another event is accepted; only a repeat within one event is
        // refused.
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        // The error counter is static, so the test compares against its value here instead of
        // expecting zero.
        int errors = Log.ErrorCount;
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        Features.Instance.AddFeature(null!, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        // One error comes from the duplicate and one from the null. Count stays at 2 because it
        // counts registrations, not distinct features.
        Assert.Equal(errors + 2, Log.ErrorCount);
        Assert.Equal(2, Features.Instance.Count);
    }

    [Fact]
    public void Single_in_pass_event_runs_only_the_first_of_its_class()
    {
        // Both recorders are of one class and carry the flag, so the order of registration decides
        // which of them runs.
        var first = new Recorder { Flags = AttributeFlag.SingleInPassEvent };
        var second = new Recorder { Flags = AttributeFlag.SingleInPassEvent };
        Features.Instance.AddFeature(first, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        Features.Instance.AddFeature(second, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        scene.Camera("main");
        scene.Frame();
        Assert.Single(first.Only("AfterRenderingOpaques"));
        Assert.Empty(second.Only("AfterRenderingOpaques"));
    }

    [Fact]
    public void A_feature_removing_itself_while_running_stops_after_the_frame()
    {
        var rec = new Recorder();
        rec.OnEvent = (e, _) =>
        {
            // The removal is requested at an early event of the frame, while a later event and a
            // second camera are still to come.
            if (e == PassEvent.BeforeEarlyDrawPass)
                Features.Instance.RemoveFeature(rec);
        };
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.BeforeEarlyDrawPass, false, null, true);
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.AfterRenderingTransparents, false, null, true);
        scene.Camera("a");
        scene.Camera("b", tag: "Untagged").Depth = 1;
        scene.Frame();
        // The later event still ran for both cameras. One RemoveFeature call dropped both
        // registrations, so the count is 0 once the frame is over.
        Assert.Equal(2, rec.Only("AfterRenderingTransparents").Count);
        Assert.Equal(0, Features.Instance.Count);
        rec.Calls.Clear();
        scene.Frame();
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void A_feature_added_and_removed_while_features_run_never_runs()
    {
        var late = new Recorder();
        var host = new Recorder();
        host.OnEvent = (e, _) =>
        {
            if (e != PassEvent.AfterRenderingOpaques)
                return;
            // late is registered for an event that follows the running one, so an immediate
            // addition would let it run in this same frame.
            Features.Instance.AddFeature(late, CameraTagFlag.All, PassEvent.AfterRenderingTransparents, false, null, true);
            Features.Instance.RemoveFeature(late);
        };
        Features.Instance.AddFeature(host, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        scene.Camera("main");
        // The second frame would reveal an addition that stayed queued after its removal.
        scene.Frame(2);
        Assert.Empty(late.Calls);
        Assert.Equal(1, Features.Instance.Count);
    }

    /// <summary>
    /// Counts how often it is asked and gives the answer the test has set.
    /// </summary>
    sealed class Gate : IFeatureTrigger
    {
        public int Asked;
        public bool Answer;

        public bool OnCheckTrigger(PipelineContext context)
        {
            Asked++;
            return Answer;
        }
    }

    [Fact]
    public void A_trigger_is_asked_once_per_frame()
    {
        var rec = new Recorder();
        var gate = new Gate { Answer = true };
        Features.Instance.AddFeature(rec, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, gate, true);
        scene.Camera("a");
        scene.Camera("b", tag: "Untagged").Depth = 1;
        scene.Frame();
        // Two cameras run the feature on one answer, which therefore holds for the whole frame.
        Assert.Equal(1, gate.Asked);
        Assert.Equal(2, rec.Only("AfterRenderingOpaques").Count);
        gate.Answer = false;
        scene.Frame();
        Assert.Equal(2, gate.Asked);
        // The trigger was asked again and refused, so the total stays at the two runs of the first
        // frame.
        Assert.Equal(2, rec.Only("AfterRenderingOpaques").Count);
    }

    sealed class Sky : ISkybox
    {
        public int Draws;

        public void Draw(PipelineContext context) => Draws++;
    }

    [Fact]
    public void The_override_sky_draws_for_sky_cameras_and_for_the_main_camera_only_otherwise()
    {
        var sky = new Sky();
        Features.Instance.SetOverrideSkybox(sky);
        scene.Camera("main", clear: CameraClearMode.Color);
        scene.Camera("other", tag: "Untagged", clear: CameraClearMode.Color).Depth = 1;
        scene.Frame();
        // Both cameras clear to a colour, yet the main one draws the sky and the other does not.
        Assert.Equal(1, sky.Draws);
        scene.Camera("skycam", tag: "Untagged", clear: CameraClearMode.Sky).Depth = 2;
        scene.Frame();
        // This frame adds two draws to the first one: the main camera again and the new sky
        // camera.
        Assert.Equal(3, sky.Draws);
        Assert.Same(sky, Features.Instance.GetOVerrideSkybox());
        // Features.Instance is reached statically, so the sky is taken off it again before the
        // test ends.
        Features.Instance.SetOverrideSkybox(null);
    }

    /// <summary>
    /// Counts only its pass-event runs; the step side is left empty.
    /// </summary>
    sealed class Configured : BaseScriptableRender
    {
        public int Runs;

        public override void Execute(ProcessStep step, PipelineContext context)
        {
        }

        public override void Execute(PassEvent passEvent, PipelineContext context)
        {
            Runs++;
            ClearDirty();
        }
    }

    [Fact]
    public void Configured_features_register_from_the_asset_and_skip_null_entries()
    {
        var f = new Configured { cameraTagFlag = CameraTagFlag.MainCamera, passEvent = PassEvent.AfterRenderingTransparents };
        // The null stands before the real feature, so registration has to pass over it to reach f.
        scene.Asset.renderFeatures.Add(null);
        scene.Asset.renderFeatures.Add(f);
        var profile = new SrpFeaturesProfile();
        profile.Add(typeof(Configured), true);
        scene.Asset.srpFeaturesSetting = profile;
        scene.Camera("main");
        // No AddFeature call is made here: the frame itself registers the feature from the asset's
        // list.
        scene.Frame();
        Assert.Equal(1, f.Runs);
        Assert.Single(scene.Asset.lastRenderFeautes);
        Assert.False(scene.Asset.isDirty);
        // A second frame adds one run and leaves the count at 1, so an unchanged list is not
        // registered again.
        scene.Frame();
        Assert.Equal(2, f.Runs);
        Assert.Equal(1, Features.Instance.Count);
    }
}
