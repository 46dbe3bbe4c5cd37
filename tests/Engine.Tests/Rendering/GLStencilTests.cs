/*
 * Drives the device directly, without a scene or pipeline, to check stencil behaviour. Stencil
 * builds a render state, DrawQuad submits one quad with it, and the test reads the window back
 * after each stage. View and projection are set to identity, so mesh positions are clip
 * coordinates and the expected pixels follow by hand. The order matters: the clear under test must
 * come straight after a draw whose stencil write mask is 0.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The device's stencil state on real GL: writes, tests, and clears whatever mask the last draw left.</summary>
public sealed class GLStencilTests
{
    /// <summary>
    /// A quad of side 1, which is half the clip-space width of 2.
    /// </summary>
    static readonly Mesh quad = Mesh.CreateQuad(1f);

    /// <summary>
    /// Builds the draw call by hand, choosing the variant from the material's and the global
    /// keywords.
    /// </summary>
    static void DrawQuad(Material material, RenderState state, Vector3 position)
    {
        var pass = material.Shader.GetPass(0);
        var call = new DrawCall
        {
            Mesh = quad,
            Variant = pass.GetVariant(material.Keywords, ShaderGlobals.Keywords),
            State = state,
            Material = material,
            ObjectToWorld = Matrix4x4.CreateTranslation(position),
            InstanceCount = 1,
            Source = "stencil test",
        };
        GLTestHost.Device.Draw(in call);
    }

    static RenderState Stencil(CompareOp compare, int reference, int writeMask, StencilAction pass, ColorMask color = ColorMask.All)
    {
        var s = RenderState.Default;
        // Culling and depth are switched off, so the stencil test alone decides whether a pixel is
        // drawn.
        s.Cull = CullMode.Off;
        s.DepthTest = CompareOp.Disabled;
        s.DepthWrite = false;
        s.ColorMask = color;
        s.StencilTest = true;
        s.StencilCompare = compare;
        s.StencilRef = reference;
        s.StencilReadMask = 255;
        s.StencilWriteMask = writeMask;
        s.StencilPass = pass;
        return s;
    }

    [GLFact]
    public void Draws_pass_where_the_stencil_was_written_and_a_clear_resets_it_after_a_closed_write_mask()
    {
        GLTestHost.Run(() =>
        {
            var device = GLTestHost.Device;
            var red = new Material(EngineShaders.Unlit) { Name = "Red" };
            red.SetColor("_Color", Color.Red);
            // These globals are shared with other rendering code, so they are saved here and
            // restored in the finally block even if an assertion fails.
            var view = ShaderGlobals.View;
            var proj = ShaderGlobals.Projection;
            ShaderGlobals.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
            try
            {
                var b = new TargetBinding { ColorIsBackBuffer = true };
                device.BeginFrame();
                device.BindTarget(in b, "stencil");
                device.Clear(ClearFlag.All, new Vector4(0, 0, 0, 1), 1f);
                // Left half of the screen gets stencil 1, nothing drawn in colour.
                DrawQuad(red, Stencil(CompareOp.Always, 1, 255, StencilAction.Replace, ColorMask.None), new Vector3(-0.5f, 0, 0));
                // Red where the stencil is 1, with the write mask closed.
                var test = Stencil(CompareOp.Equal, 1, 0, StencilAction.Keep);
                // This quad spans clip x -0.5 to 0.5, pixels 40 to 120. The stencil was written
                // for pixels 0 to 80, so pixel 60 lies in both and turns red, while pixel 100 is
                // covered but fails the test.
                DrawQuad(red, test, Vector3.Zero);
                var px = RenderLoop.ReadBackBuffer(out _, out _);
                GLTestHost.AssertPixel(px, 60, 60, 255, 0, 0);
                GLTestHost.AssertPixel(px, 100, 60, 0, 0, 0);

                device.BindTarget(in b, "stencil");
                // In GL a stencil clear obeys the current write mask, and the last draw left it at
                // 0. The device has to open the mask first, or the old 1s would survive.
                device.Clear(ClearFlag.All, new Vector4(0, 0, 0, 1), 1f);
                DrawQuad(red, test, Vector3.Zero);
                px = RenderLoop.ReadBackBuffer(out _, out _);
                // With the stencil back at 0 the test for 1 fails, so the quad that was red here
                // before leaves the cleared black.
                GLTestHost.AssertPixel(px, 60, 60, 0, 0, 0);
                Assert.Equal(0, device.ErrorCount);
                device.EndFrame();
            }
            finally
            {
                ShaderGlobals.SetViewProjection(view, proj);
                VexaObject.DestroyImmediate(red);
            }
        });
    }
}
