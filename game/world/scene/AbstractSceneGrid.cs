/*
 * Keeps a grid of cells and the meshes that show it in step. Initialize settles sizes and cells,
 * finds or makes the display root and then builds the meshes, so it comes before colouring or
 * single-cell height edits. Resize replaces the cell array together with row and column, and
 * UpdateMesh then rebuilds every segment. FillGridColor, SetCellColor and UpdateCellHeight rebuild
 * nothing when the display exists: they edit the arrays kept per segment and assign them to the
 * meshes. Rows run along X and columns along Z, and each cell owns four vertices in the order LT,
 * RT, RB, LB, which building and updating must share.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;
using Physics = Vexa.Physics.Physics;

namespace Corvane;

/// <summary>
/// Base of scene-authoring grids: row × column cells over the ground below the object, each with the heights of its
/// corners, shown as coloured cell meshes with outlines in segments of 64 × 64 cells under a hidden, never saved
/// child "SceneGridRoot" whose objects are editor-only. A subclass supplies the cell type and keeps the cell array.
/// Not script-bound.
/// </summary>
public abstract class AbstractSceneGrid : Behaviour
{
    /// <summary>
    /// Rows per segment; SegmentY is columns per segment. A full segment has 64 × 64 × 4 = 16,384
    /// vertices in each of its two meshes.
    /// </summary>
    public const int SegmentX = 64;
    public const int SegmentY = 64;
    const string RootName = "SceneGridRoot";
    const string EditorOnly = "EditorOnly";
    static readonly Color32 Grey = new(128, 128, 128, 255);

    [AuthoredField]
    internal int row;

    [AuthoredField]
    internal int column;

    /// <summary>
    /// X is the step between rows along world X, Y the step between columns along world Z.
    /// </summary>
    [AuthoredField]
    internal Vector2 cellSize = new(0.5f, 0.5f);

    /// <summary>
    /// A world height, not one relative to the object: PickHeight returns it where no ground
    /// counts, and FitToGround subtracts the object's height afterwards.
    /// </summary>
    [AuthoredField]
    internal float baseHeight;

    /// <summary>
    /// Layer bits for the rays of PickHeight; 256 has bit 8 alone set.
    /// </summary>
    [AuthoredField]
    internal int groundMask = 256;

    /// <summary>
    /// Read when Initialize ends; SetGridVisible does not change it, so the next Initialize brings
    /// the display back to this state.
    /// </summary>
    [AuthoredField]
    internal bool editing = true;

    Transform? gridRoot;
    /// <summary>
    /// The five arrays are made together in UpdateMesh and share one index, segment column +
    /// segment row × SegmentColumns. They stay null until the first build under a live root.
    /// </summary>
    Mesh[]? cellMeshes;
    Vector3[][]? cellVertices;
    Color32[][]? cellColors;
    Mesh[]? outlineMeshes;
    Vector3[][]? outlineVertices;

    public int Row => row;

    public int Column => column;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public float BaseHeight
    {
        get => baseHeight;
        set => baseHeight = value;
    }

    public int GroundMask
    {
        get => groundMask;
        set => groundMask = value;
    }

    /// <summary>The most rows the grid takes: sizes from content or a caller are held to it before cells are made.</summary>
    public virtual int MaxRow => 1280;

    /// <summary>The most columns the grid takes, as <see cref="MaxRow"/>.</summary>
    public virtual int MaxColumn => 1280;

    /// <summary>
    /// Negative sizes become 0. With the default limits the product of both sizes is at most
    /// 1,638,400, so row × column cannot overflow an int.
    /// </summary>
    int ClampRow(int r) => Math.Clamp(r, 0, MaxRow);

    int ClampColumn(int c) => Math.Clamp(c, 0, MaxColumn);

    /// <summary>The cell array, row by row: cell (r, c) at c + r × column.</summary>
    public abstract AbstractSceneCell[]? Cells { get; set; }

    /// <summary>
    /// Must return a new object on each call: cells are edited in place, so a shared one would
    /// change its heights in several places at once.
    /// </summary>
    public abstract AbstractSceneCell CreateCell();

    /// <summary>
    /// Rounds up so a partly filled last segment counts: 64 rows give 1, 65 give 2, 0 give 0.
    /// </summary>
    int SegmentRows => (row + SegmentX - 1) / SegmentX;

    int SegmentColumns => (column + SegmentY - 1) / SegmentY;

    /// <summary>Makes data and display agree: a 32 × 32 grid when none is set, the display root, the meshes.</summary>
    public void Initialize()
    {
        row = ClampRow(row);
        column = ClampColumn(column);
        var cells = Cells;
        // A missing array, or one whose length disagrees with the sizes, is remade. ResizeData
        // still keeps the old cells it can index with the current column count, and creates the
        // rest.
        if (cells == null || cells.Length != row * column)
        {
            if (row == 0)
                row = 32;
            if (column == 0)
                column = 32;
            ResizeData(row, column);
        }
        if (gridRoot == null || !Alive(gridRoot))
        {
            // A root left from before is adopted only if it is a direct child, so the root of
            // another grid is not taken over.
            var found = Transform.FindHard(RootName);
            if (found != null && found.Parent == Transform)
            {
                found.SceneObject.HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave;
                gridRoot = found;
            }
            else
            {
                var o = new SceneObject(RootName) { HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave };
                o.Transform.SetParent(Transform, false);
                gridRoot = o.Transform;
            }
        }
        gridRoot.LocalPosition = Vector3.Zero;
        gridRoot.LocalRotation = Quaternion.Identity;
        gridRoot.LocalScale = Vector3.One;
        // Needs gridRoot set above, since UpdateMesh returns at once without a live root.
        if (cellMeshes == null || cellVertices == null || cellColors == null || outlineMeshes == null || outlineVertices == null)
            UpdateMesh();
        SetGridVisible(editing);
    }

    public void SetGridVisible(bool visible)
    {
        if (gridRoot != null && Alive(gridRoot))
            gridRoot.SceneObject.SetActive(visible);
    }

    public SceneObject? GetGridRoot() => gridRoot != null && Alive(gridRoot) ? gridRoot.SceneObject : null;

    public void Resize(int row, int column)
    {
        // Existing cells are carried over by ResizeData; BuildData serves only the case where
        // there is no array yet.
        if (Cells != null)
            ResizeData(row, column);
        else
            BuildData(row, column);
        UpdateMesh();
    }

    /// <summary>Grows (or with negative values crops) by rows before and after and columns before and after.</summary>
    public void Resize(int offsetX, int offsetY, int offsetR, int offsetC)
    {
        ResizeData(offsetX, offsetY, offsetR, offsetC);
        UpdateMesh();
    }

    public void BuildData(int row, int column)
    {
        row = ClampRow(row);
        column = ClampColumn(column);
        this.row = row;
        this.column = column;
        var cells = Cells;
        // Cells already there are left alone, though row and column have been set by now. An empty
        // grid gets no array.
        if (cells != null && cells.Length > 0 || row <= 0 || column <= 0)
            return;
        var fresh = new AbstractSceneCell[row * column];
        for (int i = 0; i < fresh.Length; i++)
            fresh[i] = CreateCell();
        Cells = fresh;
    }

    /// <summary>
    /// Keeps the cell objects themselves where old and new grid overlap, matched by row and column,
    /// not by index. From 2 × 3 to 3 × 4, cell (1, 2) moves from index 5 to 2 + 1 × 4 = 6. The
    /// display is not touched, so UpdateMesh must follow before single cells are coloured or moved,
    /// as Resize does.
    /// </summary>
    public void ResizeData(int row, int column)
    {
        row = ClampRow(row);
        column = ClampColumn(column);
        var old = Cells;
        int oldRow = this.row, oldColumn = this.column;
        var fresh = new AbstractSceneCell[row * column];
        for (int r = 0; r < row; r++)
        {
            for (int c = 0; c < column; c++)
            {
                int oldIndex = c + r * oldColumn;
                fresh[c + r * column] = old != null && r < oldRow && c < oldColumn && oldIndex < old.Length
                    ? old[oldIndex]
                    : CreateCell();
            }
        }
        Cells = fresh;
        this.row = row;
        this.column = column;
    }

    /// <summary>
    /// X and Y count rows and columns added before the first, R and C those added after the last;
    /// negative values crop there. If the sum passes the limit, the clamp drops rows or columns at
    /// the far end.
    /// </summary>
    public void ResizeData(int offsetX, int offsetY, int offsetR, int offsetC)
    {
        if (offsetX != 0 || offsetY != 0)
        {
            // Existing cells keep their place in the world: the object moves, its other children stay put.
            var t = Transform;
            var kept = new List<Transform>();
            // Runs backwards because detaching a child shifts the indices after it. The display
            // root stays attached, as it must move with the grid.
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (child == gridRoot)
                    continue;
                kept.Add(child);
                child.SetParent(null, true);
            }
            // With a cell size of 0.5 and offsetX 2 the object moves by -1 along X; old cell (0,
            // 0) becomes (2, 0), at local X 1, and so keeps its world place.
            t.Position += new Vector3(-cellSize.X * offsetX, 0, -cellSize.Y * offsetY);
            // The list was filled last to first, so walking it backwards attaches the children in
            // their former order.
            for (int i = kept.Count - 1; i >= 0; i--)
                kept[i].SetParent(t, true);
        }
        var old = Cells;
        int oldRow = row, oldColumn = column;
        int newRow = ClampRow(row + offsetX + offsetR);
        int newColumn = ClampColumn(column + offsetY + offsetC);
        var fresh = new AbstractSceneCell[newRow * newColumn];
        for (int r = 0; r < newRow; r++)
        {
            for (int c = 0; c < newColumn; c++)
            {
                // Place of this cell in the old grid. With offsetX 2, new rows 0 and 1 give -2 and
                // -1 and get fresh cells; with offsetX -1, new row 0 takes old row 1.
                int or = r - offsetX, oc = c - offsetY;
                bool inside = old != null && or >= 0 && or < oldRow && oc >= 0 && oc < oldColumn && oc + or * oldColumn < old.Length;
                fresh[c + r * newColumn] = inside ? old![oc + or * oldColumn] : CreateCell();
            }
        }
        Cells = fresh;
        row = newRow;
        column = newColumn;
    }

    public AbstractSceneCell? GetCell(int row, int column)
    {
        // The unsigned casts turn negative indices into huge values, so one comparison covers both
        // ends. The length check below covers an array shorter than the sizes say.
        var cells = Cells;
        if (cells == null || (uint)row >= (uint)this.row || (uint)column >= (uint)this.column)
            return null;
        int i = column + row * this.column;
        return i < cells.Length ? cells[i] : null;
    }

    // The heights of cell (r, c), or of cell (0, 0) for a place outside the grid.
    AbstractSceneCell? HeightsOf(int r, int c) => GetCell(r, c) ?? GetCell(0, 0);

    /// <summary>
    /// Local to the grid object. The right-hand corners lie one row further along X and the bottom
    /// ones one column further along Z.
    /// </summary>
    Vector3 Corner(int r, int c, float height) => new(r * cellSize.X, height, c * cellSize.Y);

    public Vector3 GetCellPositionLT(int row, int column) => Corner(row, column, HeightsOf(row, column)?.HeightLT ?? 0);

    public Vector3 GetCellPositionRT(int row, int column) => Corner(row + 1, column, HeightsOf(row, column)?.HeightRT ?? 0);

    public Vector3 GetCellPositionLB(int row, int column) => Corner(row, column + 1, HeightsOf(row, column)?.HeightLB ?? 0);

    public Vector3 GetCellPositionRB(int row, int column) => Corner(row + 1, column + 1, HeightsOf(row, column)?.HeightRB ?? 0);

    /// <summary>The highest ground at world (x, z) below 10,000 on the ground layers, the grid's own children left out.</summary>
    public float PickHeight(float x, float y)
    {
        // The ray starts at 10,000 and is 100,000 long, so it reaches down to -90,000.
        var hits = Physics.RayCastAll(new Ray(new Vector3(x, 10000, y), -Vector3.UnitY), 100000, groundMask);
        float best = float.NegativeInfinity;
        bool any = false;
        for (int i = 0; i < hits.Length; i++)
        {
            var parent = hits[i].Collider?.Transform.Parent;
            if (parent == Transform)
                continue;
            any = true;
            // Takes the maximum over the hits, so their order does not matter.
            best = MathF.Max(best, hits[i].Point.Y);
        }
        return any ? best : baseHeight;
    }

    public void FitToGround()
    {
        var cells = Cells;
        if (cells == null)
            return;
        // Corners are sampled from the object's position along the world axes, without its
        // rotation or scale. Subtracting p.Y turns each world height into one relative to the
        // object.
        var p = Transform.Position;
        for (int r = 0; r < row; r++)
        {
            for (int c = 0; c < column; c++)
            {
                var cell = GetCell(r, c);
                if (cell == null)
                    continue;
                cell.HeightLT = PickHeight(p.X + cellSize.X * r, p.Z + cellSize.Y * c) - p.Y;
                cell.HeightRT = PickHeight(p.X + cellSize.X * (r + 1), p.Z + cellSize.Y * c) - p.Y;
                cell.HeightLB = PickHeight(p.X + cellSize.X * r, p.Z + cellSize.Y * (c + 1)) - p.Y;
                cell.HeightRB = PickHeight(p.X + cellSize.X * (r + 1), p.Z + cellSize.Y * (c + 1)) - p.Y;
            }
        }
        UpdateMesh();
    }

    bool DisplayMissing => cellMeshes == null || cellVertices == null || cellColors == null || outlineMeshes == null || outlineVertices == null;

    /// <summary>Colours every cell by <paramref name="fill"/>, segment by segment.</summary>
    public void FillGridColor(Func<AbstractSceneCell, Color> fill)
    {
        // Cells without an object become grey without a call to fill. Each segment's colours are
        // assigned once, after its cells are done.
        ArgumentNullException.ThrowIfNull(fill);
        if (DisplayMissing)
            UpdateMesh();
        int segmentColumns = SegmentColumns;
        for (int sx = 0; sx < SegmentRows; sx++)
        {
            for (int sy = 0; sy < segmentColumns; sy++)
            {
                int s = sy + sx * segmentColumns;
                var colors = cellColors![s];
                int r0 = sx * SegmentX, c0 = sy * SegmentY;
                int r1 = Math.Min(r0 + SegmentX, row), c1 = Math.Min(c0 + SegmentY, column);
                int w = c1 - c0;
                for (int r = r0; r < r1; r++)
                {
                    for (int c = c0; c < c1; c++)
                    {
                        var cell = GetCell(r, c);
                        var color = cell != null ? To8Bit(fill(cell)) : Grey;
                        // Cells are numbered inside the segment by its real width w, which is
                        // below 64 in a narrower last segment; each takes four vertices.
                        int v = ((r - r0) * w + (c - c0)) * 4;
                        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
                    }
                }
                cellMeshes![s].Colors = ToLinear(colors);
            }
        }
    }

    public void SetCellColor(int row, int column, Color32 color)
    {
        // Building here works only under a live display root, so Initialize must have run.
        if (DisplayMissing)
            UpdateMesh();
        if (!Locate(row, column, out int s, out int v))
            return;
        var colors = cellColors![s];
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        // The whole segment's colours are converted and assigned for this one cell; FillGridColor
        // does that once per segment when many cells change.
        cellMeshes![s].Colors = ToLinear(colors);
    }

    public void UpdateCellHeight(int row, int column)
    {
        if (DisplayMissing)
            UpdateMesh();
        if (!Locate(row, column, out int s, out int v) || GetCell(row, column) is not { } cell)
            return;
        var cells = cellVertices![s];
        var lines = outlineVertices![s];
        // Only the cell's own vertices move, in both meshes. Neighbours have separate corners and
        // need their own call. Note that RB comes before LB.
        cells[v].Y = lines[v].Y = cell.HeightLT;
        cells[v + 1].Y = lines[v + 1].Y = cell.HeightRT;
        cells[v + 2].Y = lines[v + 2].Y = cell.HeightRB;
        cells[v + 3].Y = lines[v + 3].Y = cell.HeightLB;
        cellMeshes![s].Vertices = cells;
        outlineMeshes![s].Vertices = lines;
    }

    /// <summary>The segment of a cell and its first vertex there; false outside the grid.</summary>
    bool Locate(int r, int c, out int segment, out int vertex)
    {
        segment = vertex = 0;
        if ((uint)r >= (uint)row || (uint)c >= (uint)column)
            return false;
        // With 100 columns, cell (70, 70) is in segment 1 + 1 × 2 = 3, which is 36 columns wide,
        // and its first vertex is (6 × 36 + 6) × 4 = 888.
        int sx = r / SegmentX, sy = c / SegmentY;
        segment = sy + sx * SegmentColumns;
        int c0 = sy * SegmentY;
        int w = Math.Min(c0 + SegmentY, column) - c0;
        vertex = ((r - sx * SegmentX) * w + (c - c0)) * 4;
        return true;
    }

    /// <summary>Rebuilds the whole display: every segment's cell mesh and outline mesh anew.</summary>
    public void UpdateMesh()
    {
        // Colours set earlier are lost in a rebuild, as BuildSegment starts every cell in grey.
        if (gridRoot == null || !Alive(gridRoot))
            return;
        // Backwards, because each immediate destruction shortens the child list.
        for (int i = gridRoot.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(gridRoot.GetChild(i).SceneObject);
        int segmentRows = SegmentRows, segmentColumns = SegmentColumns;
        int n = segmentRows * segmentColumns;
        cellMeshes = new Mesh[n];
        cellVertices = new Vector3[n][];
        cellColors = new Color32[n][];
        outlineMeshes = new Mesh[n];
        outlineVertices = new Vector3[n][];
        Glimr.PipelineShaders.EnsureLoaded();
        for (int sx = 0; sx < segmentRows; sx++)
            for (int sy = 0; sy < segmentColumns; sy++)
                BuildSegment(sx, sy, sy + sx * segmentColumns);
    }

    void BuildSegment(int sx, int sy, int s)
    {
        int r0 = sx * SegmentX, c0 = sy * SegmentY;
        int r1 = Math.Min(r0 + SegmentX, row), c1 = Math.Min(c0 + SegmentY, column);
        int count = (r1 - r0) * (c1 - c0);
        var vertices = new Vector3[count * 4];
        int v = 0;
        for (int r = r0; r < r1; r++)
        {
            for (int c = c0; c < c1; c++)
            {
                // Corners are not shared between cells, so each cell can have its own colour and
                // its own heights at a common corner.
                vertices[v++] = GetCellPositionLT(r, c);
                vertices[v++] = GetCellPositionRT(r, c);
                vertices[v++] = GetCellPositionRB(r, c);
                vertices[v++] = GetCellPositionLB(r, c);
            }
        }
        var triangles = new int[count * 6];
        var lines = new int[count * 8];
        for (int i = 0; i < count; i++)
        {
            int b = i * 4, t = i * 6, l = i * 8;
            // Two triangles, RB-RT-LT and LT-LB-RB, share the LT-RB diagonal and wind the same
            // way. The eight line indices are the four edges as pairs.
            triangles[t] = b + 2;
            triangles[t + 1] = b + 1;
            triangles[t + 2] = b;
            triangles[t + 3] = b;
            triangles[t + 4] = b + 3;
            triangles[t + 5] = b + 2;
            lines[l] = b;
            lines[l + 1] = b + 1;
            lines[l + 2] = b + 1;
            lines[l + 3] = b + 2;
            lines[l + 4] = b + 2;
            lines[l + 5] = b + 3;
            lines[l + 6] = b + 3;
            lines[l + 7] = b;
        }
        var colors = new Color32[count * 4];
        Array.Fill(colors, Grey);

        string name = "GridCell: " + sx + "-" + sy;
        var cellObject = DisplayObject(name);
        var cellMesh = new Mesh { Name = name, Vertices = vertices, Colors = ToLinear(colors) };
        cellMesh.SetTriangles(triangles, 0);
        cellMesh.ComputeBounds();
        cellObject.AddComponent<MeshCollider>().Mesh = cellMesh;
        var cellRenderer = cellObject.AddComponent<MeshRenderer>();
        cellRenderer.Mesh = cellMesh;
        cellRenderer.SharedMaterial = new Material(Shader.Find("Corvane/Editor/GridCell")!) { Name = name };

        string outlineName = "GridOutline: " + sx + "-" + sy;
        // The outline has its own copy of the vertices, which is why UpdateCellHeight writes every
        // height twice.
        var lineVertices = (Vector3[])vertices.Clone();
        var outlineObject = DisplayObject(outlineName);
        var outlineMesh = new Mesh { Name = outlineName, Vertices = lineVertices };
        outlineMesh.SetIndices(lines, MeshTopology.Lines, 0);
        outlineMesh.ComputeBounds();
        var outlineRenderer = outlineObject.AddComponent<MeshRenderer>();
        outlineRenderer.Mesh = outlineMesh;
        outlineRenderer.SharedMaterial = new Material(Shader.Find("Corvane/Editor/GridOutline")!) { Name = outlineName };

        // The arrays are kept beside the meshes so later edits can change four entries without
        // rebuilding the segment.
        cellMeshes![s] = cellMesh;
        cellVertices![s] = vertices;
        cellColors![s] = colors;
        outlineMeshes![s] = outlineMesh;
        outlineVertices![s] = lineVertices;
    }

    SceneObject DisplayObject(string name)
    {
        var o = new SceneObject(name) { Tag = EditorOnly };
        // Attached without keeping the world pose and set to local zero, so vertices made in grid
        // coordinates land in place.
        o.Transform.SetParent(gridRoot, false);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }

    /// <summary>8-bit channels: each clamped to 0..1, times 255, rounded half to even.</summary>
    internal static Color32 To8Bit(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>
    /// For example 0.5 gives 127.5 and becomes 128, the even neighbour; values above 1 become 255.
    /// </summary>
    static byte Channel(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// Only divides each byte by 255, with no gamma curve: 128 becomes about 0.502. The result is a
    /// new array, so the kept 8-bit colours stay unchanged.
    /// </summary>
    static Vector4[] ToLinear(Color32[] colors)
    {
        var result = new Vector4[colors.Length];
        for (int i = 0; i < colors.Length; i++)
            result[i] = new Vector4(colors[i].R, colors[i].G, colors[i].B, colors[i].A) / 255f;
        return result;
    }
}
