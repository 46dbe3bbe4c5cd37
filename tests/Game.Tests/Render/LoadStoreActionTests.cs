/*
 * Checks which load and store actions the pipeline asks for when it binds targets. The null device
 * reports that it uses such actions and writes them into the label of each bind, so a test sets
 * the asset's switch, renders one frame and reads the labels.
 */
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Load and store actions on a device that uses them (a tiled GPU), through whole frames.</summary>
public sealed class LoadStoreActionTests : IDisposable
{
    readonly NullDevice device = new(320, 180, usesLoadStoreActions: true);
    readonly PipelineScene scene;

    public LoadStoreActionTests() => scene = new PipelineScene(device);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Without_a_depth_consumer_a_clearing_camera_push_neither_loads_nor_stores_depth()
    {
        scene.Asset.optimizeSetting!.useRenderBuffAction = true;
        scene.Camera("main");
        scene.Frame();
        // The camera clears, so nothing is loaded; colour is stored because it is the result, and
        // depth is dropped because nobody reads it.
        var bind = device.Records.First(r => r.Kind == DeviceRecordKind.SetTarget);
        Assert.Equal("SetRenderTarget(NoLoad_Store, NoLoad_NoStore)", bind.Label);
    }

    [Fact]
    public void With_the_switch_off_every_bind_is_plain()
    {
        // The switch keeps its default here, and the labels then carry no actions.
        scene.Camera("main");
        scene.Frame();
        Assert.All(device.Records.Where(r => r.Kind == DeviceRecordKind.SetTarget), r => Assert.Equal("SetRenderTarget", r.Label));
    }

    [Fact]
    public void A_depth_consumer_in_a_later_camera_keeps_the_depth_store()
    {
        scene.Asset.optimizeSetting!.useRenderBuffAction = true;
        scene.Camera("first", tag: "Untagged");
        var later = scene.Camera("main");
        later.Depth = 1;
        var needsDepth = new Recorder { Flags = AttributeFlag.DepthMap };
        // The feature asks for the depth map only on the main camera, which renders second. The
        // first bind of the frame must still store depth: dropping it there would lose what the
        // later camera's consumer reads.
        Features.Instance.AddFeature(needsDepth, CameraTagFlag.MainCamera, PassEvent.AfterRenderingOpaques, false, null, true);
        scene.Frame();
        var bind = device.Records.First(r => r.Kind == DeviceRecordKind.SetTarget);
        Assert.Equal("SetRenderTarget(NoLoad_Store, NoLoad_Store)", bind.Label);
        Assert.Equal("IntermediateColor1", bind.Target);
    }
}
