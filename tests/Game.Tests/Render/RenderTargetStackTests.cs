/*
 * Runs single frames with one to three cameras and reads the recorded binds, clears and draws to
 * see which target each draw lands in and when the intermediate image is copied to the back
 * buffer. A Recorder added as a feature lets some tests call the stack in the middle of a frame,
 * between the camera's own push and pop. Pushes and pops have to balance, so several tests end by
 * expecting a stack count of 0. The load and store rules and the handles are tested directly on
 * their types, without a frame.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>The render-target stack through whole frames on the null device, and its load/store action rules.</summary>
public sealed class RenderTargetStackTests : IDisposable
{
    readonly NullDevice device = new(320, 180);
    readonly PipelineScene scene;
    readonly Mesh cube = Mesh.CreateCube(0.5f);

    /// <summary>
    /// Field initialisers run before this body, so the device exists when the scene takes it. Both
    /// then share one device, and the tests read its records through the field.
    /// </summary>
    public RenderTargetStackTests() => scene = new PipelineScene(device);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Target binds in the order they were recorded, as a copy that further records do not change.
    /// </summary>
    List<DeviceRecord> Binds() => device.Records.Where(r => r.Kind == DeviceRecordKind.SetTarget).ToList();

    /// <summary>
    /// With neither the intermediate setting nor a reduced resolution, there is nothing to copy at
    /// the end and so no FinalBlit.
    /// </summary>
    [Fact]
    public void A_camera_without_needs_draws_straight_into_its_target()
    {
        scene.Camera("main");
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Frame();
        Assert.All(device.Draws(), d => Assert.Equal("BackBuffer", d.Target));
        Assert.DoesNotContain(device.Draws(), d => d.Source == "FinalBlit");
    }

    /// <summary>
    /// Setting useIntermediate sends even a single full-size camera through the intermediate
    /// targets, so push, draw, final pop and release can be followed in one frame.
    /// </summary>
    [Fact]
    public void With_intermediate_on_the_last_pop_blits_to_the_back_buffer_and_everything_is_released()
    {
        scene.Asset.quality.useIntermediate = true;
        // The counter is static, so it is read before the frame and compared afterwards. An equal
        // number means every temporary texture taken was given back.
        int temps = RenderTexture.TemporariesInUse;
        scene.Camera("main");
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Frame();
        var draws = device.Draws();
        // The first draw shows where the camera renders; the last one must be the copy to the back
        // buffer, with nothing drawn after it.
        Assert.Equal("IntermediateColor1", draws[0].Target);
        Assert.Equal("IntermediateDepth", draws[0].DepthTarget);
        Assert.Equal("FinalBlit", draws[^1].Source);
        Assert.Equal("BackBuffer", draws[^1].Target);
        Assert.Equal("Hidden/Glimr/FinalBlit", draws[^1].Shader);
        Assert.DoesNotContain("_LINEAR_TO_SRGB_CONVERSION", draws[^1].Keywords);
        var rt = RenderTarget.Instance!;
        Assert.Equal(0, rt.StackCount);
        // -1 is the state without an intermediate target, which the frame has to return to.
        Assert.Equal(-1, rt.IntermediateIndex);
        Assert.Equal(temps, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void Only_the_later_camera_needing_intermediate_still_puts_both_on_it_and_blits_once()
    {
        var first = scene.Camera("first", tag: "Untagged");
        var main = scene.Camera("main");
        // Cameras render in rising Depth, so this puts main after first.
        main.Depth = 1;
        // The main camera at 70 %: it needs the intermediate targets, and so does every camera before it.
        scene.Asset.quality.mainCameraResolution = RtDimensionSize.Percent70;
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Frame();
        var draws = device.Draws();
        var blits = draws.FindAll(d => d.Source == "FinalBlit");
        // The box is drawn once per camera into the intermediate target, and one copy follows as
        // the very last draw. A copy after the first camera would be a second entry here.
        Assert.Single(blits);
        Assert.Equal("box", draws[0].Source);
        Assert.StartsWith("IntermediateColor", draws[0].Target);
        Assert.StartsWith("IntermediateColor", draws[1].Target);
        Assert.Same(blits[0], draws[^1]);
        GC.KeepAlive(first);
    }

    /// <summary>
    /// The scaled main camera renders to the intermediate target while the UI camera goes straight
    /// to the back buffer. The UI camera clears only depth, so the main image must be there before
    /// it draws.
    /// </summary>
    [Fact]
    public void A_later_camera_on_the_camera_target_shows_the_earlier_intermediate_image_first()
    {
        var main = scene.Camera("main");
        scene.Asset.quality.mainCameraResolution = RtDimensionSize.Percent50;
        var ui = scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
        ui.Depth = 1;
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(0.2f, 0, -1));
        scene.Frame();
        var sources = device.Draws().ConvertAll(d => $"{d.Source}>{d.Target}");
        // The copy sits between the two cameras. Glass appears twice because both cameras draw it,
        // the box only once because the UI camera leaves it out.
        Assert.Equal(["box>IntermediateColor1", "glass>IntermediateColor1", "FinalBlit>BackBuffer", "glass>BackBuffer"], sources);
        GC.KeepAlive(main);
    }

    /// <summary>
    /// Each camera sees a single layer: mask 1 is layer 0, 1 &lt;&lt; 8 is layer 8, 1 &lt;&lt; 9 is
    /// layer 9. Every object is therefore drawn by one camera, and its name in the list tells whose
    /// turn it was.
    /// </summary>
    [Fact]
    public void The_earlier_intermediate_image_is_shown_once_and_not_over_a_later_cameras_drawing()
    {
        var main = scene.Camera("main");
        main.LayerMask = 1;
        scene.Asset.quality.mainCameraResolution = RtDimensionSize.Percent50;
        var second = scene.Camera("second", tag: "Untagged");
        second.Depth = 0.5f;
        second.LayerMask = 1 << 8;
        var ui = scene.Camera("ui", tag: "UICamera", clear: CameraClearMode.DepthOnly);
        ui.Depth = 1;
        ui.LayerMask = 1 << 9;
        scene.Renderer("box", cube, scene.LitMaterial(Color.White), Vector3.Zero);
        scene.Renderer("far", cube, scene.LitMaterial(Color.White), Vector3.Zero).SceneObject.Layer = 8;
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), new Vector3(0.2f, 0, -1)).SceneObject.Layer = 9;
        scene.Frame();
        var sources = device.Draws().ConvertAll(d => $"{d.Source}>{d.Target}");
        // The copy comes right after the scaled camera. Another one before the glass would cover
        // what the second camera has drawn in the meantime.
        Assert.Equal(["box>IntermediateColor1", "FinalBlit>BackBuffer", "far>BackBuffer", "glass>BackBuffer"], sources);
    }

    /// <summary>
    /// The first camera finds no image worth keeping, so its depth-only clear is widened to All.
    /// The second one draws over the first camera's picture and must leave the colour alone.
    /// </summary>
    [Fact]
    public void Depth_only_clear_clears_colour_too_only_for_the_first_camera()
    {
        scene.Camera("a", tag: "Untagged", clear: CameraClearMode.DepthOnly);
        scene.Camera("b", tag: "Untagged", clear: CameraClearMode.DepthOnly).Depth = 1;
        scene.Frame();
        var clears = device.Records.Where(r => r.Kind == DeviceRecordKind.Clear).Select(r => r.ClearFlags).ToList();
        Assert.Equal([ClearFlag.All, ClearFlag.Depth], clears);
    }

    /// <summary>
    /// The camera starts on IntermediateColor1, so two requests in a row give 2 and then 1 again.
    /// </summary>
    [Fact]
    public void Next_intermediate_alternates_between_the_two_colour_textures()
    {
        scene.Asset.quality.useIntermediate = true;
        var names = new List<string>();
        var feature = new Recorder();
        // Runs inside the frame, because the stack holds the camera's target only while that
        // camera renders.
        feature.OnEvent = (e, ctx) =>
        {
            var rt = RenderTarget.Instance!;
            names.Add(rt.NextIntermediateColorRT(ctx, RenderBufferAction.ColorLoadStore).Name);
            names.Add(rt.NextIntermediateColorRT(ctx, RenderBufferAction.ColorLoadStore).Name);
        };
        Features.Instance.AddFeature(feature, CameraTagFlag.All, PassEvent.AfterRenderingTransparents, false, null, true);
        scene.Camera("main");
        scene.Frame();
        Assert.Equal(["IntermediateColor2", "IntermediateColor1"], names);
        // The callback requests two targets and pops none, and the stack still ends empty: a
        // switch replaces the current entry and does not leave one behind.
        Assert.Equal(0, RenderTarget.Instance!.StackCount);
        Assert.Equal("FinalBlit", device.Draws()[^1].Source);
    }

    /// <summary>
    /// The glass is drawn after the opaque event, so it shows whether the pop really bound the
    /// camera's target again.
    /// </summary>
    [Fact]
    public void A_feature_pushing_its_own_target_gets_the_camera_target_back_after_its_pop()
    {
        var feature = new Recorder();
        var rtTex = new RenderTexture(16, 16) { Name = "FeatureTarget" };
        feature.OnEvent = (e, ctx) =>
        {
            var rt = RenderTarget.Instance!;
            rt.PushColorRt(ctx, new TargetId(rtTex), RenderBufferAction.ColorOnlyStoreClearAll);
            // Two entries: the camera's target below and the feature's on top.
            Assert.Equal(2, rt.StackCount);
            rt.Pop(ctx);
        };
        Features.Instance.AddFeature(feature, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        scene.Camera("main");
        scene.Renderer("glass", cube, scene.EffectMaterial(Color.White), Vector3.Zero);
        scene.Frame();
        var binds = Binds().Select(b => b.Target).ToList();
        // The second BackBuffer is the bind done by the pop.
        Assert.Equal(["BackBuffer", "FeatureTarget", "BackBuffer"], binds);
        Assert.Equal("BackBuffer", device.Draws()[0].Target);
        // The feature's clear must be the last one. If the pop cleared as it bound the camera's
        // target again, everything drawn before would be lost.
        var clear = device.Records.Last(r => r.Kind == DeviceRecordKind.Clear);
        Assert.Equal("FeatureTarget", clear.Target);
        Assert.Equal(Vector4.Zero, clear.ClearColor);
    }

    /// <summary>
    /// The first Pop takes the camera's own entry and the second finds nothing. The error must stay
    /// inside the pipeline, which counts the frame as failed and leaves the stack empty for the
    /// next one.
    /// </summary>
    [Fact]
    public void Popping_an_empty_stack_fails_the_frame_which_is_recovered()
    {
        var feature = new Recorder();
        feature.OnEvent = (e, ctx) =>
        {
            RenderTarget.Instance!.Pop(ctx);
            RenderTarget.Instance!.Pop(ctx);
        };
        Features.Instance.AddFeature(feature, CameraTagFlag.All, PassEvent.AfterRenderingOpaques, false, null, true);
        scene.Camera("main");
        scene.Frame();
        Assert.Equal(1, scene.Pipeline!.FailedFrames);
        Assert.Equal(0, RenderTarget.Instance!.StackCount);
    }

    /// <summary>
    /// Loading is pointless for a buffer that is cleared at once, so the constructor turns Load
    /// into NoLoad when the clear flag covers that buffer type. The store half stays as given:
    /// Load_NoStore with All becomes NoLoad_NoStore. A clear of the other buffer changes nothing.
    /// </summary>
    [Theory]
    [InlineData(RenderBufferType.Color, RenderBufferActionType.Load_Store, ClearFlag.Color, RenderBufferActionType.NoLoad_Store)]
    [InlineData(RenderBufferType.Color, RenderBufferActionType.Load_NoStore, ClearFlag.All, RenderBufferActionType.NoLoad_NoStore)]
    [InlineData(RenderBufferType.Color, RenderBufferActionType.Load_Store, ClearFlag.Depth, RenderBufferActionType.Load_Store)]
    [InlineData(RenderBufferType.Depth, RenderBufferActionType.Load_Store, ClearFlag.Depth, RenderBufferActionType.NoLoad_Store)]
    [InlineData(RenderBufferType.Depth, RenderBufferActionType.Load_Store, ClearFlag.Color, RenderBufferActionType.Load_Store)]
    public void A_cleared_buffer_is_not_loaded(RenderBufferType type, RenderBufferActionType action, ClearFlag clear, RenderBufferActionType expected)
    {
        var a = new RenderBufferAction(type, action, clear, Color.Black);
        Assert.Equal(expected, a.actionType);
    }

    /// <summary>
    /// Storing depth pays only if something reads it later. Without a flag that announces a reader,
    /// Store becomes NoStore; with DepthMap or ExpensivePreDepthMap it is kept. The load half is
    /// left alone either way.
    /// </summary>
    [Theory]
    [InlineData(AttributeFlag.None, RenderBufferActionType.NoLoad_Store, RenderBufferActionType.NoLoad_NoStore)]
    [InlineData(AttributeFlag.None, RenderBufferActionType.Load_Store, RenderBufferActionType.Load_NoStore)]
    [InlineData(AttributeFlag.DepthMap, RenderBufferActionType.NoLoad_Store, RenderBufferActionType.NoLoad_Store)]
    [InlineData(AttributeFlag.ExpensivePreDepthMap, RenderBufferActionType.Load_Store, RenderBufferActionType.Load_Store)]
    public void Depth_is_not_stored_without_a_later_consumer(AttributeFlag flags, RenderBufferActionType action, RenderBufferActionType expected)
    {
        var ctx = new PipelineContext(scene.Asset) { camerasAttributeFlag = flags };
        var a = new RenderBufferAction(RenderBufferType.Depth, action);
        // Changes the action in place, so the same variable is checked afterwards.
        a.OptimizeAction(ctx);
        Assert.Equal(expected, a.actionType);
    }

    [Fact]
    public void Named_actions_and_command_names()
    {
        Assert.Equal(RenderBufferActionType.NoLoad_Store, RenderBufferAction.ColorLoadStoreClearAll.actionType);
        Assert.Equal(ClearFlag.All, RenderBufferAction.ColorLoadStoreClearAll.clearFlag);
        // A value cast from a plain 4 has to give a name and not an exception.
        Assert.Equal("None", RenderBufferAction.GetActionName((RenderBufferActionType)4));
        // Desktop GL has no load/store actions: every bind is plain and loads and stores.
        RenderBufferAction.isEnableOptimize = true;
        var a = RenderBufferAction.ColorOnlyStore;
        Assert.Equal("SetRenderTarget", RenderBufferAction.GetCmdName(a, RenderBufferAction.DepthNoLoadNoStore));
        // Optimising is switched on here and the answer is still the plain one, so the platform
        // decides before the flag does.
        Assert.Equal(LoadAction.Load, a.GetLoadAction());
        Assert.Equal(StoreAction.Store, RenderBufferAction.DepthNoLoadNoStore.GetStoreAction());
    }

    [Fact]
    public void Handles_compare_by_id_and_the_camera_target_is_minus_one()
    {
        var h = new RenderTargetHandle();
        h.Init("_SomeTarget");
        // Only the id is copied and Init is not called, so equality can rest on the id alone.
        var same = new RenderTargetHandle { id = h.id };
        Assert.True(h.Equals(same));
        Assert.True(h.Equals((object)same));
        // A boxed int with the same number is no handle, so the object overload has to check the
        // type as well as the value.
        Assert.False(h.Equals((object)h.id));
        Assert.Equal(h.id, h.GetHashCode());
        Assert.Equal(-1, RenderTargetHandle.CameraTarget.id);
        Assert.Equal(TargetId.CameraTarget, RenderTargetHandle.CameraTarget.Identifier());
        Assert.Equal(new TargetId(h.id), h.Identifier());
    }

    /// <summary>
    /// Main and UI camera both use intermediate targets, but of different size, so the second
    /// cannot go on in the first one's textures. What its clear mode keeps must be copied over:
    /// colour for DepthOnly, colour and depth for None, nothing for Color, which clears both.
    /// </summary>
    [Theory]
    [InlineData(CameraClearMode.DepthOnly, true, false)]
    [InlineData(CameraClearMode.None, true, true)]
    [InlineData(CameraClearMode.Color, false, false)]
    public void A_smaller_later_camera_switches_slot_and_copies_what_it_does_not_clear(CameraClearMode clear, bool copiesColor, bool copiesDepth)
    {
        scene.Asset.quality.useIntermediate = true;
        scene.Asset.quality.uiCameraResolution = RtDimensionSize.Percent50;
        scene.Camera("main");
        scene.Camera("ui", tag: "UICamera", clear: clear).Depth = 1;
        scene.Frame();
        var sources = device.Draws().ConvertAll(d => d.Source);
        // Each copy is a draw with its own source name, so its presence in the list tells whether
        // it took place.
        Assert.Equal(copiesColor, sources.Contains("BlitInDiffIntermediateColorRT"));
        Assert.Equal(copiesDepth, sources.Contains("BlitInDiffIntermediateDepthRT"));
        var blit = device.Draws()[^1];
        // The back buffer copy still closes the frame after the switch of slot.
        Assert.Equal("FinalBlit", blit.Source);
        Assert.Equal(0, RenderTarget.Instance!.StackCount);
    }
}
