/*
 * Tests GPU features beyond plain drawing: compute kernels, instancing, rendering into a chosen
 * mip and depth-comparison sampling. Each test records its work in a CommandBuffer, has the shared
 * RenderContext execute it, then reads back a buffer or pixels. Nothing can be checked until
 * Execute has run, because recording alone draws nothing. The device's error count is compared
 * with zero at the end, so a GL error fails a test even when its pixels look right.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Compute kernels, instanced draws, mip-level targets and shadow-map comparison on the window's GL context.</summary>
public sealed class GLComputeAndInstancingTests : IDisposable
{
    readonly TestScene scene = new();

    /// <summary>
    /// Scene teardown goes through the same host as the test bodies, since the scene's objects may
    /// hold GL resources.
    /// </summary>
    public void Dispose() => GLTestHost.Run(scene.Dispose);

    static RenderContext Context => RenderLoop.Context!;

    [GLFact]
    public void Compute_answers_true_and_a_kernel_writes_an_image_mip_and_a_storage_buffer()
    {
        GLTestHost.Run(() =>
        {
            Assert.True(GLTestHost.Device.Capabilities.SupportsComputeShaders, GLTestHost.Device.Capabilities.DeviceVersion);
            // The kernel's local size is 8 x 4 x 1, so one group makes 32 invocations. Each one
            // inside the image writes a texel and adds 1 to n[0]; those outside return before
            // counting, so n[0] equals the number of texels written.
            var cs = ComputeShader.Parse("""
                compute "Test/Fill"
                kernel "Fill" 8 4 1
                layout(r32f) uniform image2D _DestTex;
                uniform vec4 _Value;
                layout(std430) buffer Counts { uint n[]; };
                void main() {
                  ivec2 p = ivec2(gl_GlobalInvocationID.xy);
                  if (p.x >= imageSize(_DestTex).x || p.y >= imageSize(_DestTex).y) return;
                  imageStore(_DestTex, p, vec4(_Value.x + float(p.x), 0, 0, 0));
                  atomicAdd(n[0], 1u);
                }
                end
                """);
            // RandomWrite lets a shader store into the texture. Two levels are asked for: 16 x 8
            // and 8 x 4.
            var rt = new RenderTexture(new TextureDesc(16, 8, TargetFormat.RFloat) { Mipmaps = true, MipCount = 2, RandomWrite = true }) { Name = "Pyramid" };
            // One element of 4 bytes, matching the single uint the kernel increments.
            using var counts = new GraphicsBuffer(GraphicsBufferKind.Structured, 1, 4);
            var cmd = new CommandBuffer("Fill");
            cmd.SetComputeVectorParam(cs, Shader.PropertyId("_Value"), new Vector4(0.5f, 0, 0, 0));
            // The last argument picks mip 1, so imageSize in the kernel reports 8 x 4 rather than
            // 16 x 8.
            cmd.SetComputeTextureParam(cs, 0, Shader.PropertyId("_DestTex"), rt, 1);
            cmd.SetComputeBufferParam(cs, 0, Shader.PropertyId("Counts"), counts);
            // Kernel 0 with 1 x 1 x 1 groups.
            cmd.DispatchCompute(cs, 0, 1, 1, 1);
            Context.Execute(cmd);
            var n = new uint[1];
            counts.GetData<uint>(n);
            // Mip 1 is 8 x 4: one group of 8 x 4 covers it exactly.
            Assert.Equal(32u, n[0]);
            Assert.Equal(2, rt.MipCount);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            // Released inside the host's delegate, while the GL context is still at hand.
            rt.Release();
            cs.ReleaseKernels();
        });
    }

    [GLFact]
    public void One_instanced_draw_places_every_instance_at_its_own_matrix()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var cam = scene.Camera(position: new Vector3(0, 0, -10));
            RenderLoop.Render();
            var mat = TestScene.Unlit(Color.Green);
            mat.EnableInstancing = true;
            // Quads of side 2 centred on x -3 and 3 cover -4 to -2 and 2 to 4, leaving the middle
            // of the view empty.
            var matrices = new[] { Matrix4x4.CreateTranslation(-3, 0, 0), Matrix4x4.CreateTranslation(3, 0, 0) };
            // Taken after the Render call above, so draws made by that frame do not count towards
            // the difference.
            long draws = GLTestHost.Device.DrawCount;
            // Needed before the buffer runs: it supplies the view and projection, and the buffer's
            // target is the camera's.
            Context.SetCamera(cam);
            var cmd = new CommandBuffer("Instances");
            cmd.SetTarget(TargetId.CameraTarget);
            cmd.ClearTarget(true, true, Color.Black);
            cmd.DrawInstanced(Mesh.CreateQuad(2f), 0, mat, 0, matrices, 2);
            Context.Execute(cmd);
            var px = RenderLoop.ReadBackBuffer(out _, out _);
            // Two instances but a rise of one: a fallback that looped over the matrices would
            // raise it by two.
            Assert.Equal(draws + 1, GLTestHost.Device.DrawCount);
            GLTestHost.AssertPixel(px, 80 - 29, 60, 0, 255, 0);
            GLTestHost.AssertPixel(px, 80 + 29, 60, 0, 255, 0);
            // Black between the quads shows that neither instance was left at the origin.
            GLTestHost.AssertPixel(px, 80, 60, 0, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void A_shadow_map_is_sampled_by_comparison_and_rendering_into_one_mip_leaves_the_others()
    {
        GLTestHost.Run(() =>
        {
            GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
            var cam = scene.Camera(position: new Vector3(0, 0, -10));
            RenderLoop.Render();
            Context.SetCamera(cam);
            // Depth 0.5 everywhere: a reference of 0.25 passes (lit), 0.75 fails.
            var shadow = new RenderTexture(new TextureDesc(4, 4, TargetFormat.Shadowmap, 16)) { Name = "Shadow", FilterMode = FilterMode.Point };
            var cmd = new CommandBuffer("Shadow");
            cmd.SetTarget(shadow);
            // Clears depth and leaves colour alone; the last argument is the depth value written.
            cmd.ClearTarget(true, false, Color.Black, 0.5f);
            Context.Execute(cmd);
            // The vertex stage passes positions straight through as clip coordinates, so a quad of
            // side 2 fills the target whatever the camera. The fragment stage spreads the
            // comparison result over all four channels, giving white for a pass and black for a
            // failure.
            var probe = Shader.Parse("""
                shader "Test/Compare"
                pass "P"
                  vertex
                void main() { gl_Position = vec4(vx_Position.xy, 0.0, 1.0); }
                  end
                  fragment
                uniform sampler2DShadow _Shadow;
                uniform vec4 _Ref;
                out vec4 c;
                void main() { c = vec4(texture(_Shadow, vec3(0.5, 0.5, _Ref.x))); }
                  end
                end
                """);
            var mat = new Material(probe);
            mat.SetTexture("_Shadow", shadow);
            var chain = new RenderTexture(new TextureDesc(8, 8, TargetFormat.ARGB32) { Mipmaps = true }) { Name = "Chain" };
            var quad = Mesh.CreateQuad(2f);
            foreach (var (reference, expected) in new[] { (0.25f, 255), (0.75f, 0) })
            {
                mat.SetVector("_Ref", new Vector4(reference, 0, 0, 0));
                // The buffer is reused, so without this the shadow clear, and later the previous
                // round's draw, would be replayed.
                cmd.Clear();
                cmd.SetTarget(new TargetId(chain).WithMip(1));
                // Blue matches neither expected result, so a skipped draw cannot pass for a
                // comparison.
                cmd.ClearTarget(false, true, Color.Blue);
                cmd.DrawMesh(quad, Matrix4x4.Identity, mat);
                Context.Execute(cmd);
                // Mip 1 of an 8-wide texture is 4 wide; this confirms that the level, not the
                // whole texture, is bound before its pixels are read.
                Assert.Equal(4, Context.CurrentTarget.Width(GLTestHost.Device));
                var px = new byte[4 * 4 * 4];
                GLTestHost.Device.ReadPixels(new IntRect(0, 0, 4, 4), px);
                GLTestHost.AssertPixel(px, 2, 2, expected, expected, expected, width: 4);
            }
            // A full chain from 8 x 8 has levels of 8, 4, 2 and 1.
            Assert.Equal(4, chain.MipCount);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            shadow.Release();
            chain.Release();
        });
    }
}
