/*
 * Checks the bookkeeping of screen capture without looking at pixels. The blur's draws are read
 * from a NullDevice's record, while snapshots and grabs run over engine frames through Step.
 * Features.Instance holds the registrations for the whole process, so its count shows whether a
 * capture has added itself once and left again. The remaining tests cover paths that saving must
 * refuse and the camera that freezes on a UI layer.
 */
using Corvane;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.Render;

/// <summary>Screen capture on the null device and over engine frames: the blur's passes, registrations, grabs and refusals.</summary>
public sealed class CaptureTests : EngineTest
{
    static UICameraSnapshotZ8 Snapshot(string tag = "MainCamera")
    {
        var o = new SceneObject("cam") { Tag = tag };
        // Off until both components are there, so the snapshot turns on with its camera beside it.
        o.SetActive(false);
        o.AddComponent<Camera>();
        var snap = o.AddComponent<UICameraSnapshotZ8>();
        o.SetActive(true);
        return snap;
    }

    [Fact]
    public void Three_levels_at_720p_blur_down_six_times_up_four_then_copy()
    {
        using var scene = new PipelineScene(new NullDevice(1280, 720));
        var cam = scene.Camera("main");
        var blur = new BlurNewZ8("MainCamera");
        blur.SetValueAll(2f, 3);
        Features.Instance.AddFeature(blur, CameraTagFlag.MainCamera, Glimr.PassEvent.AfterRenderingTransparents, false, null, true);
        scene.Frame();
        var blits = scene.Null.Draws().FindAll(d => d.Source == "MainCameraBlurNewFeature");
        // Going down, levels 0, 1 and 2 take a V and an H pass each, which makes 6. Going up, only
        // levels 1 and 0 are drawn again, which makes 4. The copy into the cache brings the total
        // to 11.
        Assert.Equal(["MainCamera_BlurMipV0", "MainCamera_BlurMipH0", "MainCamera_BlurMipV1", "MainCamera_BlurMipH1", "MainCamera_BlurMipV2", "MainCamera_BlurMipH2",
            "MainCamera_BlurMipV1", "MainCamera_BlurMipH1", "MainCamera_BlurMipV0", "MainCamera_BlurMipH0", "MainCamera_GrabZ8Cache"], blits.Select(b => b.Target));
        Assert.Equal(PipelineShaders.BlurPass, blits[0].Shader);
        Assert.Equal("Vexa/Blit", blits[^1].Shader);

        // No levels: a plain copy.
        blur.SetValueAll(2f, 0);
        scene.Frame();
        Assert.Single(scene.Null.Draws().FindAll(d => d.Source == "MainCameraBlurNewFeature"));
        // The registration would otherwise stay in the shared list and count in other tests.
        Features.Instance.RemoveFeature(blur);
    }

    [Fact]
    public void A_second_snapshot_before_the_blur_ends_keeps_one_registration_and_the_counter()
    {
        var snap = Snapshot();
        snap.SnapShot(null);
        var first = snap.blurTexture;
        Step();
        Assert.Equal(1, snap.nextStopRender);
        snap.SnapShot(null);
        Assert.Same(first, snap.blurTexture);
        // The second request does not set the counter back to 0, so the blur still ends on the
        // next step. Callers asking every frame could not keep it running.
        Assert.Equal(1, snap.nextStopRender);
        Assert.Equal(1, Features.Instance.Count);
        Step();
        Assert.False(snap.enableBlur);
        Assert.Equal(0, Features.Instance.Count);
        // The end of the blur only removes the registration; the texture is let go by this call.
        snap.DelSnapShotImg();
        Assert.Null(snap.blurTexture);
    }

    [Fact]
    public void A_camera_not_tagged_main_drops_the_blur_without_asking_the_scripts()
    {
        var snap = Snapshot("Untagged");
        int asked = 0;
        snap.SetCloseMainCameraFunc(() => asked++);
        var raw = new SceneObject("raw").AddComponent<RawImage>();
        snap.SnapShot(raw);
        // The image gets the texture at once, before a frame has drawn the blur into it.
        Assert.Same(snap.blurTexture, raw.Texture);
        Step(2);
        Assert.False(snap.enableBlur);
        // The blur ends after two steps as for a main camera, but the callback is skipped because
        // of the tag.
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Every_grab_of_a_frame_gets_its_callback_at_the_end_of_the_frame_and_the_grab_then_leaves()
    {
        var snap = Snapshot();
        var seen = new List<Texture?>();
        var t1 = snap.GetGrabTex(t => seen.Add(t), 64, 32);
        var t2 = snap.GetGrabTex(t => seen.Add(t), 64, 32);
        // A grab without a callback is allowed. It shares the texture and the registration and
        // adds nothing to the list.
        snap.GetGrabTex(null, 64, 32);
        Assert.Same(t1, t2);
        Assert.Equal(1, Features.Instance.Count);
        Assert.Empty(seen);
        Step();
        // Three requests give two entries, both with the one shared texture, since requests of
        // equal size in a frame are served together.
        Assert.Equal([t1, t1], seen);
        Assert.False(snap.enableGrab);
        Assert.Equal(0, Features.Instance.Count);

        // Removed before the end of the frame: no callback.
        snap.GetGrabTex(t => seen.Add(t), 64, 32);
        snap.RemoveGrabZ8();
        Step();
        // Still the two entries from before: removing the grab also drops its waiting callback.
        Assert.Equal(2, seen.Count);
        snap.DelGrabImg();
        Assert.Null(snap.grabTexture);
    }

    /// <summary>
    /// The paths leave the folder in three ways: by climbing out, by being absolute, and by
    /// climbing out after going in, as a/../../b.png comes to ../b.png.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/tmp/elsewhere.png")]
    [InlineData("a/../../b.png")]
    public void Saving_outside_the_data_folder_is_refused(string path)
    {
        using var log = new LogCapture();
        var source = new RenderTexture(4, 4);
        Assert.False(UICameraSnapshotZ8.SaveGrabTexture(source, path, null, 0, 0));
        Assert.Contains(log.Errors, e => e.StartsWith("[UICameraSnapshotZ8] SaveGrabTexture refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_snapshot_without_the_ui_layer_is_not_left_marked_and_one_with_it_freezes_after_a_frame()
    {
        var camObj = new SceneObject("shot cam");
        var cam = camObj.AddComponent<Camera>();
        var shot = camObj.AddComponent<CameraSnapshot>();
        shot.SnapShot();
        // There is no GameRoot yet, so the call gives up. A flag left set would make the component
        // look busy for good.
        Assert.False(shot.isSnapShoting);

        var root = new SceneObject("GameRoot");
        var layer = new SceneObject("UILayer");
        layer.Transform.SetParent(root.Transform);
        layer.AddComponent<RectTransform>();
        layer.AddComponent<Canvas>();
        var main = new SceneObject("Main");
        main.Transform.SetParent(layer.Transform);
        // This size decides the size of the snapshot texture, 200 by 100, whatever the screen
        // measures.
        main.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(200, 100);
        shot.SnapShot();
        Assert.True(shot.isSnapShoting);
        Assert.Same(shot.renderTexture, cam.OutputTexture);
        Assert.Equal((200, 100), (shot.renderTexture!.Width, shot.renderTexture.Height));
        Step(2);
        // The camera goes off once it has drawn, which keeps its picture still in the texture.
        Assert.False(cam.Enabled);
        // Undoes the freeze in full: the camera runs again, draws to its usual target, and the
        // image that showed the snapshot is hidden.
        shot.DelSnapShotImg();
        Assert.True(cam.Enabled);
        Assert.Null(cam.OutputTexture);
        Assert.False(shot.snapshotImg!.Enabled);
    }
}
