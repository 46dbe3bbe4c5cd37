/*
 * Checks the layout components by building a small hierarchy, letting HeadlessEngine.Step() run
 * the layout pass, and comparing the resulting rectangles with sums done by hand. Child makes the
 * elements to be arranged and LocalRect reads back where they ended up, in the space of the
 * parent's pivot. The parent's pivot therefore decides the expected numbers: a centred one gives
 * coordinates from minus half the size, a top one gives negative y values. The engine is started
 * and stopped around each test case.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    public LayoutTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The 10 x 10 starting size is a placeholder that the groups overwrite, so a result of 10
    /// would mean that no layout took place. In the row test a child left at a flexible width of -1
    /// gets no part of the surplus.
    /// </summary>
    static LayoutElement Child(Transform parent, string name, float prefW, float prefH, float flexW = -1)
    {
        var rt = UITestScene.Rect(name, parent, Vector2.Zero, new Vector2(10, 10));
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        return le;
    }

    /// <summary>
    /// RectTransform.Rect is measured from the element's own pivot, so adding the local position
    /// moves it into the parent's pivot space and makes the result independent of the child's
    /// pivot.
    /// </summary>
    static Rect LocalRect(LayoutElement e)
    {
        var rt = RectTransform.Of(e.SceneObject);
        var r = rt.Rect;
        var p = e.Transform.LocalPosition;
        return new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size()
    {
        var canvas = UITestScene.Canvas();
        var row = UITestScene.Rect("row", canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        var g = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 5, 5);
        g.Spacing = 20;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        var a = Child(row.Transform, "a", 50, 30);
        var b = Child(row.Transform, "b", 100, 40, flexW: 1);
        var c = Child(row.Transform, "c", 50, 30, flexW: 1);
        HeadlessEngine.Step();
        // Surplus: 400 - (10+50+20+100+20+50+10) = 140, split between b and c.
        Assert.Equal(new Rect(-190, 15, 50, 30), LocalRect(a));
        Assert.Equal(new Rect(-120, 5, 170, 40), LocalRect(b));
        Assert.Equal(new Rect(70, 15, 120, 30), LocalRect(c));
        Assert.Equal(260, g.PreferredWidth);
        Assert.Equal(50, g.PreferredHeight);

        // Turning one child off lays the others out again.
        b.SceneObject.SetActive(false);
        HeadlessEngine.Step();
        Assert.Equal(-190, LocalRect(a).X);
        // An inactive child gives up its spacing as well as its width: 400 - (10 + 50 + 20 + 10) =
        // 310 is left for c.
        Assert.Equal(310, LocalRect(c).Width, 3);
    }

    [Fact]
    public void Vertical_group_with_content_size_fitter_grows_to_its_children()
    {
        var canvas = UITestScene.Canvas();
        var col = UITestScene.Rect("col", canvas.Transform, Vector2.Zero, new Vector2(200, 10));
        // With the pivot on the top edge the column grows downwards from y = 0, so the children's
        // positions do not depend on the fitted height.
        col.Pivot = new Vector2(0.5f, 1);
        var g = col.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4;
        g.ChildForceExpandHeight = false;
        var fitter = col.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(col.Transform, "a", 80, 30);
        var b = Child(col.Transform, "b", 80, 50);
        HeadlessEngine.Step();
        // 30 + 4 + 50 = 84. The children are 200 wide despite preferring 80, because width
        // expansion was left on.
        Assert.Equal(84, col.Size.Y, 3);
        Assert.Equal(new Rect(-100, -30, 200, 30), LocalRect(a));
        Assert.Equal(new Rect(-100, -84, 200, 50), LocalRect(b));
    }

    /// <summary>
    /// Five cells in three columns make two rows, with y falling from 0 at the top. Index 4 is row
    /// 1, column 1 when filling along rows, but row 0, column 2 when filling along columns. From
    /// the lower right, index 0 takes the last column of the second row, y = -100: the corner of
    /// the filled block, not of the 150 x 150 rectangle.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Horizontal, 4, 50, -100)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.GridAxis.Vertical, 4, 100, -50)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.GridAxis.Horizontal, 0, 100, -100)]
    public void Grid_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.GridAxis axis, int index, float x, float y)
    {
        var canvas = UITestScene.Canvas();
        var grid = UITestScene.Rect("grid", canvas.Transform, Vector2.Zero, new Vector2(150, 150));
        grid.Pivot = new Vector2(0, 1);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 50);
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = new List<LayoutElement>();
        for (int i = 0; i < 5; i++)
            cells.Add(Child(grid.Transform, "c" + i, -1, -1));
        HeadlessEngine.Step();
        var r = LocalRect(cells[index]);
        Assert.Equal(50, r.Width);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
    }

    [Fact]
    public void Aspect_fitter_sets_height_from_width()
    {
        var canvas = UITestScene.Canvas();
        var r = UITestScene.Rect("r", canvas.Transform, Vector2.Zero, new Vector2(300, 10));
        var f = r.SceneObject.AddComponent<AspectRatioFitter>();
        f.Mode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        f.AspectRatio = 1.5f;
        HeadlessEngine.Step();
        Assert.Equal(200, r.Size.Y, 3);
        // No step follows: the fitter must react to the size change at once, 600 / 1.5 = 400.
        r.SizeDelta = new Vector2(600, r.SizeDelta.Y);
        Assert.Equal(400, r.Size.Y, 3);
    }
}
