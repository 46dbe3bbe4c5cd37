/*
 * Draws small scenes through SimplePipeline on a real GL device and checks single pixels of the
 * back buffer. Each test body goes to GLTestHost.Run, which executes it on the thread that owns
 * the GL context and rethrows a failed assertion in the test's own thread. Inside, a test sets the
 * pipeline asset, builds its textures and materials, adds a camera and quads to the shared
 * TestScene, renders one frame and reads it back. The back buffer is 160 by 120, so its centre is
 * pixel (80, 60).
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Textures sampled by real shaders: a 2D texture with point filtering and a cube texture by direction.</summary>
public sealed class GLTextureTests : IDisposable
{
    readonly TestScene scene = new();

    /// <summary>
    /// Goes through the host as well, because GL work is valid only on the thread that holds the
    /// context.
    /// </summary>
    public void Dispose() => GLTestHost.Run(scene.Dispose);

    [GLFact]
    public void A_2d_texture_is_sampled_with_its_bottom_row_first()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            // Point filtering keeps the four texels as flat blocks, so each sample taken well
            // inside a quadrant has one exact colour.
            var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point, Name = "Checker" };
            tex.SetPixel(0, 0, new Vector4(1, 0, 0, 1));
            tex.SetPixel(1, 0, new Vector4(0, 1, 0, 1));
            tex.SetPixel(0, 1, new Vector4(0, 0, 1, 1));
            tex.SetPixel(1, 1, new Vector4(1, 1, 1, 1));
            tex.Apply();
            var mat = TestScene.Unlit(Color.White);
            mat.SetTexture("_MainTex", tex);
            scene.Camera(position: new Vector3(0, 0, -10));
            scene.Renderer("quad", Mesh.CreateQuad(6f), mat, Vector3.Zero);
            RenderLoop.Render();
            var px = RenderLoop.ReadBackBuffer(out _, out _);
            // Screen rows count from the top: the bottom-left texel shows at the lower left.
            GLTestHost.AssertPixel(px, 80 - 20, 60 + 20, 255, 0, 0);
            GLTestHost.AssertPixel(px, 80 + 20, 60 + 20, 0, 255, 0);
            GLTestHost.AssertPixel(px, 80 - 20, 60 - 20, 0, 0, 255);
            GLTestHost.AssertPixel(px, 80 + 20, 60 - 20, 255, 255, 255);
            // Released inside the delegate, while still on the GL thread.
            tex.Release();
        });
    }

    [GLFact]
    public void A_cube_texture_is_sampled_by_direction()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            // With one texel per face, the four bytes given are the whole face in RGBA order. Only
            // the two faces that get sampled are filled.
            var cube = new CubeTexture(1);
            cube.SetFaceData(CubeFace.PositiveZ, [0, 255, 0, 255]);
            cube.SetFaceData(CubeFace.NegativeZ, [255, 0, 0, 255]);
            var shader = Shader.Parse("""
                shader "Test/CubeSample"
                pass "P"
                  vertex
                void main() { gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0)); }
                  end
                  fragment
                uniform samplerCube _Cube;
                uniform vec4 _Dir;
                out vec4 c;
                void main() { c = texture(_Cube, _Dir.xyz); }
                  end
                end
                """);
            var forward = new Material(shader);
            forward.SetTexture("_Cube", cube);
            forward.SetVector("_Dir", new Vector4(0, 0, 1, 0));
            // The copy brings the shader and the _Cube binding along, so only the direction has to
            // change.
            var back = new Material(forward);
            back.SetVector("_Dir", new Vector4(0, 0, -1, 0));
            scene.Camera(position: new Vector3(0, 0, -10));
            scene.Renderer("forward", Mesh.CreateQuad(2f), forward, new Vector3(-2, 0, 0));
            scene.Renderer("back", Mesh.CreateQuad(2f), back, new Vector3(2, 0, 0));
            RenderLoop.Render();
            var px = RenderLoop.ReadBackBuffer(out _, out _);
            // The forward quad at x = -2 samples +Z and shows green; the other samples -Z and
            // shows red.
            GLTestHost.AssertPixel(px, 80 - 19, 60, 0, 255, 0);
            GLTestHost.AssertPixel(px, 80 + 19, 60, 255, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            cube.Release();
        });
    }
}
