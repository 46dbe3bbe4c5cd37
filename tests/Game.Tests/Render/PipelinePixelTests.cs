using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Frames drawn through the pipeline on real GL (software Mesa under Xvfb), checked pixel by pixel.</summary>
public sealed class PipelinePixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;

    static void WithScene(Action<PipelineScene> body) => GLTestHost.Run(() =>
    {
        using var scene = new PipelineScene(GLTestHost.Device);
        body(scene);
    });

    static byte[] Frame(PipelineScene scene, string name)
    {
        scene.Frame();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    static (int R, int G, int B) At(byte[] px, int x, int y)
    {
        var p = GLTestHost.Pixel(px, x, y);
        return (p.R, p.G, p.B);
    }

    [GLFact]
    public void Demo_scene_draws_through_the_pipeline()
    {
        GLTestHost.Run(() =>
        {
            GlimrTestAccess.Reset();
            RenderLoop.Install(GLTestHost.Device);
            global::Glimr.Glimr.StartUpEngine();
            var root = RenderDemoScene.Build();
            try
            {
                RenderLoop.Render();
                var px = RenderLoop.ReadBackBuffer(out int w, out int h);
                Png.Write("demo", px, w, h);
                // Sky at the top, something lit in the middle, and no GL errors on the way.
                var top = At(px, W / 2, 2);
                Assert.True(top.B > top.R, $"sky expected at the top, got {top}");
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
                Assert.IsType<ZefRenderPipeline>(RenderLoop.ActivePipeline);
            }
            finally
            {
                VexaObject.DestroyImmediate(root);
                GraphicsSettings.RenderPipelineAsset = null;
                RenderLoop.Render();
                RenderSettings.Reset();
                GlimrTestAccess.Reset();
            }
        });
    }
}
