/*
 * Checks the meshes of CircleImage and CircleRawImage, vertex by vertex without a device and then
 * as pixels drawn through GL. Positions reads the generated vertices back in mesh order, and the
 * tests index into that order: four vertices per segment, with the second on the rim. Other tests
 * cover texture coordinates, which changes cause a rebuild, and the drawn shapes.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.Rendering;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>Circle images: their segment meshes headless, and a disc and a quarter drawn by the GL device.</summary>
public sealed class CircleImageTests : EngineTest
{
    /// <summary>
    /// Fills a fresh VertexHelper directly from the graphic, so the result reflects the present
    /// field values even when no canvas rebuild was asked for.
    /// </summary>
    static List<Vector3> Positions(Graphic g)
    {
        var vh = new VertexHelper();
        g.PopulateMesh(vh);
        var list = new List<Vector3>();
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            list.Add(v.Position);
        }
        return list;
    }

    [Fact]
    public void A_full_disc_a_quarter_no_segments_and_a_pivot_at_the_left_edge()
    {
        var canvas = UITestScene.Canvas();
        var circle = UITestScene.Add<CircleImage>("Circle", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var p = Positions(circle);
        // The mesh holds one segment more than SegmentCount: 36 gives 37 * 4 = 148 vertices, 0
        // gives 4 and -1 gives none.
        Assert.Equal(37 * 4, p.Count);
        Assert.Equal(Vector3.Zero, p[0]);
        Assert.Equal(-50, p[1].X, 3);
        Assert.All(p, v => Assert.True(v.Length() <= 50.001f));
        // The turn goes from the left through the bottom: the tenth segment ends at the bottom.
        Assert.Equal(-50, p[9 * 4 + 1].Y, 3);

        circle.fillPercent = 25;
        p = Positions(circle);
        Assert.All(p, v => Assert.True(v.X <= 0.001f && v.Y <= 0.001f));
        // Third from the end is the rim vertex of the last segment. A quarter of the turn from the
        // left ends at the bottom, so its Y is -50.
        Assert.Equal(-50, p[^3].Y, 3);

        circle.SegmentCount = 0;
        Assert.Equal(4, Positions(circle).Count);
        circle.SegmentCount = -1;
        Assert.Empty(Positions(circle));

        circle.SegmentCount = 36;
        // The radius runs from the pivot to the left edge: 50 with a centred pivot, 0 here, so the
        // vertices collapse onto the pivot.
        circle.RectTransform.Pivot = new Vector2(0, 0.5f);
        Assert.All(Positions(circle), v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void Texture_coordinates_follow_the_sprite_per_axis_or_the_whole_texture()
    {
        var canvas = UITestScene.Canvas();
        var tex = new Vexa.Rendering.Texture2D(8, 8);
        var circle = UITestScene.Add<CircleImage>("Circle", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        circle.Sprite = Sprite.Create(tex, new Rect(4, 0, 4, 8), new Vector2(0.5f, 0.5f));
        var vh = new VertexHelper();
        circle.PopulateMesh(vh);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 2);
        // The sprite covers the right half of the 8-wide texture, so U runs from 0.5 to 1: the
        // centre is at 0.75 and the left rim at 0.5.
        Assert.Equal(new Vector4(0.75f, 0.5f, 0, 0), v.Uv0);
        vh.PopulateUIVertex(ref v, 1);
        Assert.Equal(-100, v.Position.X, 3);
        Assert.Equal(0.5f, v.Uv0.X, 4);

        var raw = UITestScene.Add<CircleRawImage>("Raw", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        raw.PopulateMesh(vh);
        vh.PopulateUIVertex(ref v, 1);
        // Without a sprite the whole texture is used, so the left rim is at U 0.
        Assert.Equal(0f, v.Uv0.X, 4);
        Assert.Equal(0.5f, v.Uv0.Y, 4);
        VexaObject.DestroyImmediate(tex);
    }

    [Fact]
    public void Setting_the_same_segment_count_rebuilds_nothing()
    {
        var canvas = UITestScene.Canvas();
        var circle = UITestScene.Add<CircleImage>("Circle", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        Canvas.ForceUpdateCanvases();
        var mesh = circle.CanvasRenderer.Mesh!;
        int before = mesh.VertexCount;
        // 36 is already the count, so this assignment must not mark the mesh for a rebuild.
        circle.SegmentCount = 36;
        circle.fillPercent = 50;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(before, circle.CanvasRenderer.Mesh!.VertexCount);
        // The fill share is a plain field: the mesh still turns the whole way (segment 18 ends at the right).
        Assert.Equal(50, circle.CanvasRenderer.Mesh!.GetVertex(4 * 18 + 1).Position.X, 3);
    }

    [GLFact]
    public void A_disc_and_a_quarter_drawn()
    {
        // The headless engine has to stop before the GL host runs the scene with its own device.
        HeadlessEngine.Stop();
        GLTestHost.Run(() =>
        {
            using var scene = new UIPixelScene();
            var disc = scene.Add<CircleImage>("Disc", new Vector2(-40, 0), new Vector2(60, 60));
            disc.Color = Color.Red;
            var quarter = scene.Add<CircleRawImage>("Quarter", new Vector2(40, 0), new Vector2(60, 60));
            quarter.Texture = UIPixelScene.Texture(2, 2, (x, y) => Color.Green);
            quarter.fillPercent = 25;
            var px = scene.Frame("circle-images");
            UIPixelScene.AssertAt(px, -40, 0, 255, 0, 0);
            UIPixelScene.AssertAt(px, -40, 28, 255, 0, 0);
            UIPixelScene.AssertAt(px, -40 - 28, 0, 255, 0, 0);
            // The disc's radius is 30. The point (25, 25) from its centre is about 35 away, inside
            // the square but outside the circle, so it stays black.
            UIPixelScene.AssertAt(px, -40 + 25, 25, 0, 0, 0);
            // Only the lower left quadrant is filled at 25 percent; the three points after this
            // one lie in the other quadrants.
            UIPixelScene.AssertAt(px, 40 - 10, -10, 0, 255, 0);
            UIPixelScene.AssertAt(px, 40 + 10, 10, 0, 0, 0);
            UIPixelScene.AssertAt(px, 40 - 10, 10, 0, 0, 0);
            UIPixelScene.AssertAt(px, 40 + 10, -10, 0, 0, 0);
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}
