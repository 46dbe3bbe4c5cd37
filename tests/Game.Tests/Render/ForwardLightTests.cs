/*
 * Checks how `ForwardLight` numbers the additional lights of a culled frame. Point lights and a
 * sun go into a null-device scene, culling runs by hand, and `Execute` writes the main light
 * index, the additional count and the index map that the test reads back. No full frame is
 * rendered, so the context needs its camera and culling results before each `Execute`.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

public sealed class ForwardLightTests : IDisposable
{
    readonly PipelineScene scene = new(new NullDevice(64, 64));

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_index_map_skips_the_main_light_and_caps_at_32()
    {
        scene.Camera("main", position: Vector3.Zero);
        var fl = new ForwardLight();
        Light Point(string name)
        {
            var o = scene.Add(name);
            o.Transform.Position = new Vector3(0, 0, 5);
            var l = o.AddComponent<Light>();
            l.Type = LightType.Point;
            return l;
        }
        // Creation order gives the visible order A, sun, B. The sun takes -1 and is left out of
        // the numbering, so the map reads 0, -1, 1.
        Point("A");
        scene.Sun(Quaternion.Identity);
        Point("B");
        var ctx = new PipelineContext(scene.Asset) { context = RenderLoop.Context };
        ctx.SetCamera(Camera.MainCamera!);
        ctx.cullingResults = RenderPipelineUtil.GetCullingResults(ctx, false);
        fl.Execute(ProcessStep.CamerRender, ctx);
        Assert.Equal(1, ctx.mainLightIndex);
        Assert.Equal([0, -1, 1], ctx.cullingResults.CopyLightIndexMap());
        Assert.Equal(2, ctx.additionalLightCount);

        for (int i = 0; i < 40; i++)
            Point("P" + i);
        // Culling must be repeated to see the 40 new lights: 2 + 1 + 40 = 43 entries.
        ctx.cullingResults = RenderPipelineUtil.GetCullingResults(ctx, false);
        fl.Execute(ProcessStep.CamerRender, ctx);
        var map = ctx.cullingResults.CopyLightIndexMap();
        Assert.Equal(32, ctx.additionalLightCount);
        Assert.Equal(43, map.Length);
        // Visible index 32 comes after the sun, so it holds slot 31, the last of the 32; later
        // entries get -1.
        Assert.Equal(31, map[32]);
        Assert.All(map[33..], v => Assert.Equal(-1, v));
        Assert.True(Shader.IsKeywordEnabled("_ADDITIONAL_LIGHTS"));
        fl.Execute(ProcessStep.MonitorRenderBegin, ctx);
        Assert.False(Shader.IsKeywordEnabled("_ADDITIONAL_LIGHTS"));
    }
}
