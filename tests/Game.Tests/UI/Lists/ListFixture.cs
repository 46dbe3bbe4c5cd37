/*
 * Builds the scene the list tests share: a canvas, a scroll view, its content and an adapter that
 * fills cells from an inactive template. The caller's addList puts the wanted ListView on the
 * scroll object and configures it. The adapter asks for Count and calls back for each cell it
 * fills, and that callback records what the tests count. The engine must be running before a
 * fixture is made, and nothing is listed until the test calls Reload.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Lists;

/// <summary>A scroll view with a list layout filled through the script adapter from C# callbacks, on an overlay canvas.</summary>
sealed class ListFixture
{
    public readonly ScrollRect Scroll;
    public readonly ListView List;
    public readonly PageViewSimpleDelegate Adapter;
    public readonly RectTransform View;
    /// <summary>
    /// Distinct objects handed out for cells. A recycled cell is already in the set, so its size is
    /// the number of copies made, while Refreshes counts each fill.
    /// </summary>
    public readonly HashSet<SceneObject> Made = new();
    /// <summary>
    /// Read through a callback, so a test can change it and call Reload to resize the list.
    /// </summary>
    public int Count;
    public int Refreshes;
    /// <summary>
    /// Scratch space overwritten by each InView call.
    /// </summary>
    static readonly Vector3[] corners = new Vector3[4];

    public ListFixture(Func<SceneObject, ListView> addList, Vector2 viewSize, bool vertical, int count, Vector2 cellSize)
    {
        Count = count;
        UISerializers.Register();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var scrollObj = new SceneObject("Scroll");
        View = RectTransform.Of(scrollObj);
        scrollObj.Transform.SetParent(root.Transform, false);
        View.SizeDelta = viewSize;
        scrollObj.AddComponent<Image>();
        scrollObj.AddComponent<RectMask>();
        Scroll = scrollObj.AddComponent<ScrollRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(scrollObj.Transform, false);
        Scroll.Content = RectTransform.Of(content);
        Scroll.Horizontal = !vertical;
        Scroll.Vertical = vertical;
        Scroll.Movement = ScrollRect.MovementType.Unrestricted;
        Scroll.Inertia = false;
        var template = new SceneObject("Cell");
        // The template stays inactive so that it never shows as a cell itself.
        template.SetActive(false);
        RectTransform.Of(template).SizeDelta = cellSize;
        template.AddComponent<Image>();
        List = addList(scrollObj);
        Adapter = scrollObj.AddComponent<PageViewSimpleDelegate>();
        Adapter.cellPrefab = template;
        Adapter.NumberOfCellsDel = () => Count;
        Adapter.CellRefreshDel = (i, go) =>
        {
            Refreshes++;
            Made.Add(go);
            // The name records the index a cell was last filled for, which lets a test spot a
            // recycled cell that was not refreshed.
            go.Name = "cell " + i;
        };
    }

    /// <summary>The cell's rectangle in the viewport's own space.</summary>
    public Rect InView(SceneObject cell)
    {
        RectTransform.Of(cell).GetWorldCorners(corners);
        // Two opposite corners are enough, and taking the minimum and maximum makes the result
        // independent of their order.
        var a = View.Transform.InverseTransformPoint(corners[0]);
        var b = View.Transform.InverseTransformPoint(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Whether two rectangles share more than <paramref name="margin"/> on both axes.</summary>
    public static bool Overlaps(Rect a, Rect b, float margin = 0.01f) => a.XMax > b.XMin + margin && a.XMin < b.XMax - margin && a.YMax > b.YMin + margin && a.YMin < b.YMax - margin;

    /// <summary>
    /// Searches only the active cells, so an index that is scrolled out of view or out of range
    /// gives null.
    /// </summary>
    public SceneObject? Shown(int index)
    {
        var cells = List.ActiveCellList;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Index == index)
                return cells[i].Cell;
        return null;
    }
}
