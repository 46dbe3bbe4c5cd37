/*
 * Runs whole frames, or single context calls, against a NullDevice that records clears and draws
 * instead of showing them, and asserts on those records. The constructor installs a fresh device
 * and a SimplePipelineAsset for each test, since xUnit makes a new instance of the class per test.
 * Most tests add a camera and named renderers to the scene, call RenderLoop.Render and compare the
 * names of the recorded draws. RenderLoop and the settings classes are static, so what a test sets
 * there reaches beyond its own instance.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The render context on the null device: culling, filtering, sorting, command buffers.</summary>
public sealed class RenderContextTests : IDisposable
{
    readonly TestScene scene = new();
    readonly NullDevice device = new(200, 100);
    readonly SimplePipelineAsset asset = new();

    public RenderContextTests()
    {
        RenderLoop.Install(device);
        GraphicsSettings.PipelineAsset = asset;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Names of the drawn objects in the order the device recorded them, so one comparison checks
    /// both which were drawn and how they were sorted.
    /// </summary>
    List<string> DrawnSources()
    {
        var list = new List<string>();
        foreach (var d in device.Draws())
            list.Add(d.Source);
        return list;
    }

    [Fact]
    public void Without_a_pipeline_the_frame_is_cleared_to_the_engine_colour()
    {
        // Undoes the constructor's choice, so that the loop has no pipeline to run.
        GraphicsSettings.PipelineAsset = null;
        scene.Camera();
        RenderLoop.Render();
        var clear = Assert.Single(device.Records, r => r.Kind == DeviceRecordKind.Clear);
        Assert.Equal(Vexa.Engine.ClearColor.ToVector4(), clear.ClearColor);
        Assert.Equal("BackBuffer", clear.Target);
        Assert.Empty(device.Draws());
    }

    [Fact]
    public void Renderers_outside_the_frustum_or_the_culling_mask_are_not_drawn()
    {
        var cam = scene.Camera();
        // Every layer bit but 5 is set.
        cam.LayerMask = ~(1 << 5);
        var mesh = Mesh.CreateCube();
        var mat = TestScene.Unlit(Color.White);
        scene.Renderer("front", mesh, mat, new Vector3(0, 0, 0));
        scene.Renderer("behind", mesh, mat, new Vector3(0, 0, -20));
        scene.Renderer("far-left", mesh, mat, new Vector3(-100, 0, 5));
        // Stands next to the visible cube, so only the layer mask can remove it.
        scene.Renderer("layer5", mesh, mat, new Vector3(1, 0, 0)).SceneObject.Layer = 5;
        RenderLoop.Render();
        Assert.Equal(["front"], DrawnSources());
    }

    [Fact]
    public void Opaque_draws_front_to_back_then_transparent_back_to_front()
    {
        scene.Camera();
        var mesh = Mesh.CreateCube(0.5f);
        var opaque = TestScene.Unlit(Color.White);
        // Queue 3000 puts the material in the transparent range, which SimplePipeline draws in its
        // second pass.
        var glass = TestScene.Unlit(Color.White, 3000);
        // Added in an order that differs from the expected one, so an unsorted list would fail.
        scene.Renderer("o-far", mesh, opaque, new Vector3(0, 0, 10));
        scene.Renderer("t-near", mesh, glass, new Vector3(0.5f, 0, 1));
        scene.Renderer("o-near", mesh, opaque, new Vector3(0, 0, 1));
        scene.Renderer("t-far", mesh, glass, new Vector3(0.5f, 0, 10));
        RenderLoop.Render();
        Assert.Equal(["o-near", "o-far", "t-far", "t-near"], DrawnSources());
    }

    [Fact]
    public void Queue_beats_distance_and_disabled_renderers_are_gone()
    {
        scene.Camera();
        var mesh = Mesh.CreateCube(0.5f);
        // Both queues fall in the opaque range and so share one draw call to the context; the
        // lower queue must win although its object is farther away.
        scene.Renderer("q2000-near", mesh, TestScene.Unlit(Color.White, 2000), new Vector3(0, 0, 1));
        scene.Renderer("q1000-far", mesh, TestScene.Unlit(Color.White, 1000), new Vector3(0, 0, 9));
        var off = scene.Renderer("off", mesh, TestScene.Unlit(Color.White), new Vector3(0, 0, 2));
        off.Enabled = false;
        RenderLoop.Render();
        Assert.Equal(["q1000-far", "q2000-near"], DrawnSources());
        off.Enabled = true;
        RenderLoop.Render();
        // Three draws are those of the second frame alone; had the first frame's two still been
        // listed, the count would be 5.
        Assert.Equal(3, device.Draws().Count);
    }

    [Fact]
    public void Cameras_render_by_depth_and_get_the_begin_and_end_events()
    {
        // Created first but given the higher depth, so creation order cannot pass for depth order.
        var late = scene.Camera("late");
        late.Depth = 5;
        var early = scene.Camera("early");
        early.Depth = -1;
        var order = new List<string>();
        void Began(RenderContext _, Camera c) => order.Add("begin " + c.Name);
        void Ended(RenderContext _, Camera c) => order.Add("end " + c.Name);
        RenderPipeline.CameraRenderingBegan += Began;
        RenderPipeline.CameraRenderingEnded += Ended;
        try
        {
            RenderLoop.Render();
        }
        finally
        {
            // The events are static: a handler left behind would go on receiving cameras from
            // later tests.
            RenderPipeline.CameraRenderingBegan -= Began;
            RenderPipeline.CameraRenderingEnded -= Ended;
        }
        // Each camera's pair closes before the next one opens, because SimplePipeline raises both
        // events inside its camera loop.
        Assert.Equal(["begin early", "end early", "begin late", "end late"], order);
    }

    [Fact]
    public void Switching_the_asset_disposes_the_old_pipeline()
    {
        scene.Camera();
        RenderLoop.Render();
        // The asset creates its pipeline only when asked, so Last is read after a frame has been
        // rendered.
        var first = asset.Last!;
        Assert.Same(first, RenderLoop.ActivePipeline);
        var other = new SimplePipelineAsset();
        // The asset in GraphicsSettings stays set; the one in QualitySettings must take precedence
        // over it.
        QualitySettings.PipelineAsset = other;
        RenderLoop.Render();
        Assert.True(first.IsDisposed);
        Assert.Same(other.Last, RenderLoop.ActivePipeline);
        Assert.Equal(1, other.Last!.Frames);
    }

    [Fact]
    public void Command_buffers_bind_temporaries_by_id_and_free_them_at_submit()
    {
        var cam = scene.Camera();
        var ctx = RenderLoop.Context!;
        int id = Shader.PropertyId("_TestTemp");
        // The count is static and may not start at zero, so the later checks compare against this
        // value.
        int before = RenderTexture.TemporariesInUse;
        ctx.SetCamera(cam);
        var cmd = CommandPool.Get("Temp");
        // A size of -1 by -1 follows the current camera's target, which is why SetCamera comes
        // first and 200 by 100 is expected below.
        cmd.GetTemporary(id, new TextureDesc(-1, -1, TargetFormat.Default, 24));
        cmd.SetTarget(new TargetId(id));
        cmd.ClearTarget(true, true, Color.Red);
        cmd.DrawMesh(Mesh.CreateQuad(), Matrix4x4.Identity, TestScene.Unlit(Color.White));
        ctx.Execute(cmd);
        // The buffer can go back to the pool here, as Execute has already run its commands. The
        // temporary outlives it and belongs to the context until Submit.
        CommandPool.Release(cmd);
        var rt = ctx.Resolve(new TargetId(id))!;
        Assert.Equal("_TestTemp", rt.Name);
        Assert.Equal((200, 100), (rt.Width, rt.Height));
        Assert.Equal(before + 1, RenderTexture.TemporariesInUse);
        var draw = Assert.Single(device.Draws());
        Assert.Equal("_TestTemp", draw.Target);
        Assert.Equal("Temp", draw.Source);
        ctx.Submit();
        Assert.Equal(before, RenderTexture.TemporariesInUse);
        // After Submit the id no longer leads to a texture.
        Assert.Null(ctx.Resolve(new TargetId(id)));
    }

    [Fact]
    public void A_pooled_buffer_cannot_be_released_twice()
    {
        var cmd = CommandPool.Get("Twice");
        CommandPool.Release(cmd);
        Assert.Throws<InvalidOperationException>(() => CommandPool.Release(cmd));
    }

    [Fact]
    public void A_failing_pipeline_is_logged_and_the_next_frame_runs()
    {
        scene.Camera();
        GraphicsSettings.PipelineAsset = new ThrowingAsset();
        // Both counters are static and run on across tests, so only their growth is checked.
        int failed = RenderLoop.FailedFrames;
        int errors = Log.ErrorCount;
        RenderLoop.Render();
        RenderLoop.Render();
        Assert.Equal(failed + 2, RenderLoop.FailedFrames);
        // Only a lower bound, since a failed frame may log more than one error.
        Assert.True(Log.ErrorCount >= errors + 2);
        // The temporary that the throwing pipeline never submitted must be freed by the loop.
        Assert.Equal(0, RenderLoop.Context!.TemporaryCount);
    }

    /// <summary>
    /// Makes a pipeline that fails in mid-frame: it takes a temporary target, then throws before
    /// any Submit could free it.
    /// </summary>
    sealed class ThrowingAsset : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new Throwing();

        sealed class Throwing : RenderPipeline
        {
            public override void Render(RenderContext context, Camera[] cameras)
            {
                var cmd = CommandPool.Get("Leaky");
                cmd.GetTemporary(Shader.PropertyId("_Leak"), new TextureDesc(8, 8));
                context.Execute(cmd);
                CommandPool.Release(cmd);
                throw new InvalidOperationException("boom");
            }
        }
    }
}
