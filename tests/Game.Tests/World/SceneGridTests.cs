/*
 * Exercises AbstractSceneGrid through a small in-memory subclass, on a headless engine that is
 * started and stopped around a test. Make sets the authored size and calls Initialize, which
 * creates the cells and the segment objects under the grid root. Tests then resize, fit or colour
 * the grid and check the result twice over: in the cell data through GetCell, and in the meshes
 * through SegmentMesh. Rows run along x and columns along z, with cells 0.5 wide and four vertices
 * to a cell, stored row by row.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The scene-authoring grid: layout in segments, resizing and cropping in place, ground fitting, cell colours.</summary>
public sealed class SceneGridTests : IDisposable
{
    public SceneGridTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    sealed class Cell : AbstractSceneCell
    {
        /// <summary>
        /// Numbers the cells in creation order, starting at 1, so that a colour callback can tell
        /// them apart.
        /// </summary>
        public int Id;
    }

    /// <summary>
    /// Supplies what the abstract grid leaves open: where the cell array is kept, how a cell is
    /// made and how large the grid may get.
    /// </summary>
    sealed class Grid : AbstractSceneGrid
    {
        AbstractSceneCell[]? cells;
        int made;

        public override AbstractSceneCell[]? Cells
        {
            get => cells;
            set => cells = value;
        }

        public override AbstractSceneCell CreateCell() => new Cell { Id = ++made };

        /// <summary>
        /// Serves as the maximum for both rows and columns. A test that lowers it does so before
        /// Initialize, which already applies it.
        /// </summary>
        public int Limit = 1280;

        public override int MaxRow => Limit;

        public override int MaxColumn => Limit;
    }

    /// <summary>
    /// Row and column must be set before Initialize reads them; leaving both at 0 asks for the
    /// default size.
    /// </summary>
    static Grid Make(int rows = 0, int columns = 0)
    {
        var g = new SceneObject("Grid").AddComponent<Grid>();
        g.row = rows;
        g.column = columns;
        g.Initialize();
        return g;
    }

    static Mesh SegmentMesh(Grid g, string name) =>
        g.GetGridRoot()!.Transform.FindHard(name)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;

    [Fact]
    public void An_empty_grid_becomes_32_by_32_under_a_hidden_unsaved_root()
    {
        var g = Make();
        Assert.Equal((32, 32), (g.Row, g.Column));
        Assert.Equal(1024, g.Cells!.Length);
        var root = g.GetGridRoot()!;
        Assert.Equal("SceneGridRoot", root.Name);
        Assert.True(root.HideFlags.HasFlag(HideFlags.HideInHierarchy) && root.HideFlags.HasFlag(HideFlags.DontSave));
        // 32 by 32 fits into one segment, which has two objects: the filled cells and the outline.
        Assert.Equal(2, root.Transform.ChildCount);
        var cellObject = root.Transform.FindHard("GridCell: 0-0")!.SceneObject;
        Assert.Equal("EditorOnly", cellObject.Tag);
        Assert.NotNull(cellObject.GetComponent<MeshCollider>());
        var outline = SegmentMesh(g, "GridOutline: 0-0");
        Assert.Equal(MeshTopology.Lines, outline.GetTopology(0));
        // Eight indices per cell are four edges of two ends; edges shared by neighbouring cells
        // are not merged.
        Assert.Equal(1024 * 8, outline.GetIndexCount(0));
        Assert.Null(root.Transform.FindHard("GridOutline: 0-0")!.SceneObject.GetComponent<MeshCollider>());

        // A second initialize keeps the data and finds the same root.
        var cells = g.Cells;
        g.Initialize();
        Assert.Same(cells, g.Cells);
        Assert.Same(root, g.GetGridRoot());
    }

    [Fact]
    public void Segments_hold_at_most_64_by_64_cells()
    {
        var g = Make(100, 130);
        var root = g.GetGridRoot()!.Transform;
        // 100 rows split into 64 + 36 and 130 columns into 64 + 64 + 2, so there are 2 × 3
        // segments with two objects each.
        Assert.Equal(12, root.ChildCount);
        var m = SegmentMesh(g, "GridCell: 1-2");
        // Segment 1-2 holds the remainders of both directions, 36 rows by 2 columns.
        Assert.Equal(36 * 2 * 4, m.VertexCount);
        // The segment's first vertex is cell (64, 128)'s left-top corner.
        Assert.Equal(new Vector3(64 * 0.5f, 0, 128 * 0.5f), m.Vertices[0]);
        // Two triangles cover the first cell's four vertices, sharing the diagonal from 0 to 2.
        Assert.Equal([2, 1, 0, 0, 3, 2], m.GetTriangles(0)[..6]);
        Assert.Equal(64 * 64 * 4, SegmentMesh(g, "GridCell: 0-0").VertexCount);
    }

    [Fact]
    public void Growing_before_the_first_row_moves_the_object_so_old_cells_stay_in_place()
    {
        var g = Make(4, 3);
        var child = new SceneObject("Marker");
        child.Transform.SetParent(g.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 1);
        var first = g.GetCell(0, 0)!;
        // The first argument adds rows before row 0, so the old cell (0, 0) becomes (2, 0). Two
        // rows of 0.5 shift the object by -1 in x, and the child's local x grows from 1 to 2 to
        // hold its world place.
        g.Resize(2, 0, 0, 0);
        Assert.Equal((6, 3), (g.Row, g.Column));
        Assert.Equal(new Vector3(-1, 0, 0), g.Transform.Position);
        Assert.Same(first, g.GetCell(2, 0));
        Assert.Equal(new Vector3(1, 0, 1), child.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 1), child.Transform.LocalPosition);

        // Negative amounts crop. Losing one leading row moves the object back by 0.5, from -1 to
        // -0.5; the column is taken from the far end and moves nothing.
        g.Resize(-1, 0, 0, -1);
        Assert.Equal((5, 2), (g.Row, g.Column));
        Assert.Equal(new Vector3(-0.5f, 0, 0), g.Transform.Position);
        Assert.Same(first, g.GetCell(1, 0));
        // The two-argument form sets the total size and works at the far ends, so the cell at (1,
        // 0) keeps its index.
        g.Resize(3, 4);
        Assert.Equal(12, g.Cells!.Length);
        Assert.Same(first, g.GetCell(1, 0));
    }

    [Fact]
    public void Sizes_are_held_to_the_grid_limits_before_cells_are_made()
    {
        // Authored sizes far past the limits (their product overflows) make a grid of the limits, not a fault.
        var g = new SceneObject("Grid").AddComponent<Grid>();
        g.Limit = 8;
        g.row = 1 << 20;
        g.column = 1 << 20;
        g.Initialize();
        Assert.Equal((8, 8), (g.Row, g.Column));
        Assert.Equal(64, g.Cells!.Length);

        var kept = g.GetCell(7, 7)!;
        // Limits apply before the crop: five more leading columns find no room at 8, then three
        // are cut from the end, giving 5. Adding first would give 10, held to 8.
        g.Resize(0, 0, 5, -3);
        Assert.Equal((8, 5), (g.Row, g.Column));
        // Rows are held to 8 and a negative column count to 0, which leaves an empty array, not
        // null.
        g.Resize(20, -4);
        Assert.Equal((8, 0), (g.Row, g.Column));
        Assert.Empty(g.Cells!);
        // Passing through zero columns dropped the old cells, so growing again fills the grid with
        // new ones.
        g.Resize(3, 100);
        Assert.Equal((3, 8), (g.Row, g.Column));
        Assert.Equal(24, g.Cells!.Length);
        Assert.NotSame(kept, g.GetCell(2, 7));
    }

    [Fact]
    public void Corners_fit_to_the_ground_below_and_fall_back_to_the_base_height()
    {
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0.5f, 1, 0.5f);
        // The box spans -0.1 to 1.1 in x and z, and its top is at 1 + 0.6 = 1.6. Seen from a grid
        // at height 0.25, that is 1.35.
        floor.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        var g = Make(3, 3);
        g.Transform.Position = new Vector3(0, 0.25f, 0);
        g.BaseHeight = -3;
        g.FitToGround();
        var c = g.GetCell(0, 0)!;
        // Rays from 10,000 above land within a millimetre.
        foreach (float h in new[] { c.HeightLT, c.HeightRT, c.HeightLB, c.HeightRB })
            Assert.Equal(1.35f, h, 2);
        // Cell (2, 2) straddles the edge: its LT corner at (1, 1) is over the box, its RB corner
        // at (1.5, 1.5) is not. The miss takes the base height, also relative to the object: -3 -
        // 0.25 = -3.25.
        var far = g.GetCell(2, 2)!;
        Assert.Equal(1.35f, far.HeightLT, 2);
        Assert.Equal(-3.25f, far.HeightRB);
        Assert.Equal(new Vector3(1.5f, -3.25f, 1.5f), g.GetCellPositionRB(2, 2));
        // A place outside the grid has cell (0, 0)'s heights.
        Assert.Equal(new Vector3(2.5f, c.HeightLT, 2.5f), g.GetCellPositionLT(5, 5));
        // Cell (2, 2) is number 2 × 3 + 2 = 8, so its vertices start at 32, and its RB corner is
        // the third, 34.
        Assert.Equal(-3.25f, SegmentMesh(g, "GridCell: 0-0").Vertices[34].Y);
    }

    [Fact]
    public void Colours_and_heights_reach_only_their_cells_vertices()
    {
        var g = Make(2, 3);
        // The first cell has Id 1 and gets the blue whose alpha of 2 is out of range; the second,
        // Id 2, starts at vertex 4 and gets the orange.
        g.FillGridColor(cell => ((Cell)cell).Id % 2 == 0 ? new Color(1, 0.5f, 0, 1) : new Color(0, 0, 1, 2));
        var mesh = SegmentMesh(g, "GridCell: 0-0");
        // 0.5 × 255 = 127.5 rounds to the even 128; out-of-range channels clamp.
        Assert.Equal(new Vector4(0, 0, 1, 1), mesh.Colors[0]);
        Assert.Equal(new Vector4(1, 128 / 255f, 0, 1), mesh.Colors[4]);
        // Cell (1, 2) is number 1 × 3 + 2 = 5, with vertices 20 to 23; the last one is checked.
        g.SetCellColor(1, 2, new Color32(10, 20, 30, 40));
        Assert.Equal(new Vector4(10, 20, 30, 40) / 255f, SegmentMesh(g, "GridCell: 0-0").Colors[4 * 5 + 3]);
        // A place outside the grid is ignored without throwing.
        g.SetCellColor(5, 5, new Color32(1, 1, 1, 1));

        var cell = g.GetCell(1, 1)!;
        cell.HeightLT = 1;
        cell.HeightRB = 2;
        // Carries the changed heights into the meshes. Cell (1, 1) is number 4, so LT is vertex 16
        // and RB is 18, with the same numbering in the outline.
        g.UpdateCellHeight(1, 1);
        var v = SegmentMesh(g, "GridCell: 0-0").Vertices;
        Assert.Equal((1f, 0f, 2f, 0f), (v[16].Y, v[17].Y, v[18].Y, v[19].Y));
        Assert.Equal(2f, SegmentMesh(g, "GridOutline: 0-0").Vertices[18].Y);
        // Vertex 15 belongs to the neighbour (1, 0). Cells do not share vertices, so it stays at
        // 0.
        Assert.Equal(0f, v[15].Y);
    }
}
