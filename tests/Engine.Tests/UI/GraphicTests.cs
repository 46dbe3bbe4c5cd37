/*
 * Checks what UI graphics hand to the renderer, with no GPU: image meshes, canvas batches,
 * clipping, renderer alpha, mesh pooling and vertex streams. The mesh tests call PopulateMesh
 * directly and inspect the VertexHelper, while the batch and clip tests read Canvas.Batches after
 * HeadlessEngine.Step() has rebuilt them. xUnit makes a new instance per test case, so the
 * constructor and Dispose start and stop the engine around each one.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    /// <summary>
    /// Nothing is drawn, so a size is enough: at 100 x 100, a border of 10 pixels shows up as u =
    /// 0.1.
    /// </summary>
    sealed class FakeTexture : IUITexture
    {
        public int Width => 100;

        public int Height => 100;
    }

    public GraphicTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding does not matter.
    /// Overlapping triangles count twice, which makes doubled cover fail the fill test just as a
    /// gap does. An empty stream gives 0.
    /// </summary>
    static float Area(VertexHelper vh)
    {
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        float area = 0;
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            var a = stream[i].Position;
            var b = stream[i + 1].Position;
            var c = stream[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var canvas = UITestScene.Canvas();
        var img = UITestScene.Add<Image>("img", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        // The border reads left 10, bottom 20, right 30, top 40; four different widths expose a
        // swapped side. On this centred 200 x 100 element the cuts fall at x = -100 + 10 and 100 -
        // 30, and at y = -50 + 20 and 50 - 40.
        img.Sprite = Sprite.Create(new FakeTexture(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 20, 30, 40));
        img.Type = Image.ImageType.Sliced;
        var vh = new VertexHelper();
        img.PopulateMesh(vh);
        Assert.Equal(36, vh.CurrentVertCount);
        Assert.Equal(54, vh.CurrentIndexCount);
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        var us = new SortedSet<float>();
        var v = default(UIVertex);
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            xs.Add(v.Position.X);
            ys.Add(v.Position.Y);
            us.Add(v.Uv0.X);
        }
        Assert.Equal(new[] { -100f, -90f, 70f, 100f }, xs.ToArray());
        Assert.Equal(new[] { -50f, -30f, 10f, 50f }, ys.ToArray());
        Assert.Equal(new[] { 0f, 0.1f, 0.7f, 1f }, us.ToArray());
        img.FillCenter = false;
        img.PopulateMesh(vh);
        // Eight cells of four vertices remain. The helper was not cleared in between, so 32 also
        // proves that PopulateMesh starts afresh; appending would give 68.
        Assert.Equal(32, vh.CurrentVertCount);

        // Borders wider than the element shrink in proportion.
        img.RectTransform.SizeDelta = new Vector2(20, 100);
        img.FillCenter = true;
        img.PopulateMesh(vh);
        xs.Clear();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            xs.Add(v.Position.X);
        }
        // Borders of 10 and 30 have only 20 to share, so they are halved to 5 and 15. They meet at
        // -10 + 5 = 10 - 15 = -5, the middle column loses its width, and three distinct cuts are
        // left.
        Assert.Equal(new[] { -10f, -5f, 10f }, xs.ToArray());
    }

    /// <summary>
    /// The share is one of area. For the radial methods the amounts sit on symmetry lines of the
    /// square, where the share of the angle equals the share of the area; at other angles the two
    /// differ, so a new case needs its own computed share.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0f, 0f)]
    public void Fill_amount_covers_its_share_of_the_rectangle(Image.FillMethod method, float amount, float share)
    {
        var canvas = UITestScene.Canvas();
        var img = UITestScene.Add<Image>("img", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        img.Sprite = Sprite.Create(new FakeTexture(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        img.Type = Image.ImageType.Filled;
        img.Method = method;
        img.FillAmount = amount;
        var vh = new VertexHelper();
        img.PopulateMesh(vh);
        // The element covers 10000 units, so an amount of 0.125 must cover 1250. Precision 0
        // rounds both sides to whole units, which absorbs float error in the cut points.
        Assert.Equal(share * 10000f, Area(vh), 0);
    }

    [Fact]
    public void Canvas_batches_merge_neighbours_and_bracket_mask_contents_with_stencil_writes()
    {
        var canvas = UITestScene.Canvas();
        var tex = new FakeTexture();
        var sprite = Sprite.Create(tex, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var a = UITestScene.Add<Image>("a", canvas.Transform, Vector2.Zero, new Vector2(50, 50));
        a.Sprite = sprite;
        var b = UITestScene.Add<Image>("b", canvas.Transform, new Vector2(10, 0), new Vector2(50, 50));
        b.Sprite = sprite;
        var mask = UITestScene.Add<Image>("mask", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inside = UITestScene.Add<Image>("inside", mask.Transform, Vector2.Zero, new Vector2(300, 300));
        var hidden = UITestScene.Add<Image>("hidden", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        // A hidden graphic adds no batch but still takes its place in the order: a 0, b 1, mask 2,
        // inside 3, hidden 4.
        hidden.SetIsForceRenderingOff(true);
        HeadlessEngine.Step();
        var batches = canvas.Batches;
        // In draw order: a and b merged, as neighbours with one texture; the mask writing its
        // stencil value; the content, drawn where the stencil equals 1; and the mask again,
        // putting the value back to 0 so that later graphics are not held back.
        Assert.Equal(4, batches.Count);
        Assert.Equal(2, batches[0].GraphicCount);
        Assert.Same(tex, batches[0].Texture);
        Assert.False(batches[0].Stencil.Enabled);
        Assert.False(batches[1].ColorWrite);
        Assert.Equal(StencilOp.Replace, batches[1].Stencil.PassOp);
        Assert.Equal(StencilCompare.Equal, batches[2].Stencil.Compare);
        Assert.Equal(1, batches[2].Stencil.Reference);
        Assert.False(batches[3].ColorWrite);
        Assert.Equal(0, batches[3].Stencil.Reference);
        Assert.Equal(4, hidden.Depth);

        // Moving an element rebuilds the batches with the moved vertices, in canvas space.
        float before = batches[0].Vertices[0].Position.X;
        a.RectTransform.AnchoredPosition = new Vector2(5, 0);
        HeadlessEngine.Step();
        Assert.Equal(before + 5, canvas.Batches[0].Vertices[0].Position.X, 3);

        var order = new List<Canvas>();
        var second = UITestScene.Canvas("second", sortingOrder: -3);
        UITestScene.Add<Image>("s", second.Transform, Vector2.Zero, new Vector2(5, 5));
        HeadlessEngine.Step();
        // The lower sorting order is drawn first, so the canvas made later, at -3, comes ahead.
        UIRendering.GetDrawOrder(order, RenderMode.ScreenSpaceOverlay);
        Assert.Equal(new[] { second, canvas }, order.ToArray());
    }

    [Fact]
    public void Rect_mask_clips_and_culls_its_contents()
    {
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Add<Image>("view", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        var inside = UITestScene.Add<Image>("in", view.Transform, Vector2.Zero, new Vector2(10, 10));
        var outside = UITestScene.Add<Image>("out", view.Transform, new Vector2(500, 0), new Vector2(10, 10));
        HeadlessEngine.Step();
        var batches = canvas.Batches;
        // The view and the element inside share one clipped batch; the element outside is culled.
        Assert.Single(batches);
        Assert.True(batches[0].ClipEnabled);
        Assert.Equal(2, batches[0].GraphicCount);
        // Clip rectangles are in canvas space, like the vertices.
        Assert.Equal(new Rect(-50, -50, 100, 100), batches[0].ClipRect);
        Assert.False(outside.Raycast(UITestScene.Center(outside.RectTransform), null));
        Assert.True(inside.Raycast(UITestScene.Center(inside.RectTransform), null));
    }

    [Fact]
    public void Hide_switch_remembers_the_alpha_asked_for_meanwhile()
    {
        var canvas = UITestScene.Canvas();
        var img = UITestScene.Add<Image>("img", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(1f, img.CanvasRenderer.GetAlpha());
        img.SetIsForceRenderingOff(true);
        // While hidden, the renderer reports 0, but the requested value is kept and applies once
        // the switch goes off. Without that the image would come back at its old alpha of 1.
        img.SetCanvasRendereAlpha(0.5f);
        Assert.Equal(0f, img.CanvasRenderer.GetAlpha());
        img.SetIsForceRenderingOff(false);
        Assert.Equal(0.5f, img.CanvasRenderer.GetAlpha());
        img.SetCanvasRendererColor(new Color(1, 0, 0, 0.25f));
        Assert.Equal(0.25f, img.CanvasRendererAlpha);
    }

    [Fact]
    public void A_full_mesh_pool_does_not_grow()
    {
        var pool = new UIMeshPool("test") { Capacity = 2 };
        // All three are taken before the first is released, so a returned mesh is not handed out
        // again. The third release finds the pool full, and lowering Capacity later drops the
        // surplus at once.
        var meshes = new[] { pool.Get(), pool.Get(), pool.Get() };
        foreach (var m in meshes)
            pool.Release(m);
        Assert.Equal(2, pool.Count);
        pool.Capacity = 1;
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void A_triangle_stream_reads_back_as_written_and_stores_each_quad_as_four_vertices()
    {
        static UIVertex At(float x, float y)
        {
            var v = UIVertex.SimpleVert;
            v.Position = new Vector3(x, y, 0);
            return v;
        }
        UIVertex a = At(0, 0), b = At(0, 1), c = At(1, 1), d = At(1, 0);
        // A quad (corners 0, 1, 2, 2, 3, 0), a lone triangle, a quad whose repeated corner differs, two stray records.
        var stream = new List<UIVertex> { a, b, c, c, d, a, a, b, c, a, b, c, c, d, At(0, 0.5f), a, b };
        var vh = new VertexHelper();
        vh.AddUIVertexTriangleStream(stream);
        // The third group keeps six vertices because its last record, (0, 0.5), differs from its
        // first, and merging them would move a corner. The two strays are stored but get no
        // indices: 6 + 3 + 6 = 15.
        Assert.Equal(4 + 3 + 6 + 2, vh.CurrentVertCount);
        Assert.Equal(15, vh.CurrentIndexCount);
        var back = new List<UIVertex>();
        vh.GetUIVertexStream(back);
        Assert.Equal(stream.Take(15).Select(v => v.Position), back.Select(v => v.Position));
        // Added after what is there already.
        vh.AddUIVertexTriangleStream(stream.GetRange(0, 6));
        // The list is refilled, since appending would give 36 records and not 21. The last six
        // match only if the new indices are offset by the 15 vertices already present.
        vh.GetUIVertexStream(back);
        Assert.Equal(21, back.Count);
        Assert.Equal(stream.Take(6).Select(v => v.Position), back.Skip(15).Select(v => v.Position));
    }
}
