/*
 * Builds two lists from the same Cell layout under one canvas and times whole engine steps with
 * one of them switched on at a time. Run starts the headless engine, sets up both lists, then goes
 * through four rounds of grid frames followed by plain frames; the last round also counts the
 * grid's allocations, cells and vertices. Scroll moves the active view just before each
 * Engine.Step, so the step has a new screen to deal with. The medians of the collected times
 * decide the printed ratio and the exit code, and the finally block restores the font and stops
 * the engine.
 */
using System.Globalization;
using System.Numerics;
using Corvane;
using Vexa.Rendering;
using Vexa.UI;

namespace Vexa.Bench;

/// <summary>
/// Scrolling a bag of 10,000 items one screen per frame through the engine's frame on the null device (UI update,
/// batching and drawing included): the virtualised grid, which keeps only the cells in view and refills them, beside
/// a plain scroll view holding all 10,000 items as objects of their own. Each item is a slot picture, an icon and a
/// count. Targets: 0 bytes allocated per steady frame of the grid; the grid's frame at most 0.1 of the plain view's.
/// Arguments: [items=10000] [frames=400].
/// </summary>
public static class ListBench
{
    const float Dt = 1f / 60f;
    const float ViewHeight = 440;
    static readonly Vector2 cellSize = new(96, 96);
    static readonly Vector2 spacing = new(8, 8);
    /// <summary>
    /// Shared by the grid's arrangeCount, the view width and the plain list's row and column
    /// arithmetic, so both lists put the same items on a line.
    /// </summary>
    const int Across = 5;

    public static int Run(string[] args)
    {
        int items = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 400;
        Log.ToConsole = false;
        HeadlessEngine.Start();
        RenderLoop.Install(new NullDevice { Recording = false });
        Engine.Render = RenderLoop.Render;
        UISerializers.Register();
        var fontBefore = Font.Default;
        // The counts draw with the program's CJK font, glyphs and all.
        Font.Default = Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0, 256);
        try
        {
            // The counts are texts made once, as a bag would hold its items' labels.
            var counts = new string[items];
            for (int i = 0; i < items; i++)
                counts[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            var colours = new[] { new Color(0.91f, 0.64f, 0.24f, 1), new Color(0.35f, 0.72f, 0.93f, 1), new Color(0.55f, 0.85f, 0.45f, 1) };

            var canvas = new SceneObject("Canvas");
            var rootCanvas = canvas.AddComponent<Canvas>();
            // The grid gets this object as its cellPrefab. It has no parent and is switched off,
            // so it is not itself an item of either list.
            var template = Cell("Cell", null);
            template.SetActive(false);

            var (gridRoot, gridScroll) = ScrollView("Grid", canvas.Transform);
            var grid = gridRoot.AddComponent<GridView>();
            grid.scrollDirection = GridView.ScrollDirectionEnum.Vertical;
            grid.arrangeCount = Across;
            grid.cellSize = cellSize;
            grid.spacing = spacing;
            var adapter = gridRoot.AddComponent<PageViewSimpleDelegate>();
            adapter.cellPrefab = template;
            adapter.NumberOfCellsDel = () => items;
            adapter.CellRefreshDel = (index, cell) =>
            {
                // Cells are reused for other items, so a refill must set everything that differs
                // between items: here the icon's colour and the count. The child numbers rely on
                // the order in which Cell adds them, icon first and count second.
                var t = cell.Transform;
                t.GetChild(0).SceneObject.GetComponent<Image>()!.Color = colours[index % colours.Length];
                t.GetChild(1).SceneObject.GetComponent<Text>()!.Content = counts[index];
            };
            // The count and refill delegates have to be in place before this, since the grid
            // learns its size and contents through them.
            grid.Reload();
            grid.JumpToIndex(0);

            var (plainRoot, plainScroll) = ScrollView("Plain", canvas.Transform);
            var content = plainScroll.Content!;
            // Rounds up so that a part-filled last line still gets its height: 10,000 items give
            // 10,004 / 5 = 2,000 lines and 11 items give 3. The gaps number one fewer than the
            // lines, so the default height is 2,000 * 96 + 1,999 * 8 = 207,992.
            int lines = (items + Across - 1) / Across;
            float height = lines * cellSize.Y + (lines - 1) * spacing.Y;
            content.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(Across * (cellSize.X + spacing.X), height), new Vector2(0, 1));
            for (int i = 0; i < items; i++)
            {
                var cell = Cell("Item" + i, content.Transform);
                RectTransform.Of(cell).SetPlacement(new Vector2(0, 1), new Vector2(0, 1),
                    new Vector2(i % Across * (cellSize.X + spacing.X), -(i / Across) * (cellSize.Y + spacing.Y)), cellSize, new Vector2(0, 1));
                cell.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color = colours[i % colours.Length];
                cell.Transform.GetChild(1).SceneObject.GetComponent<Text>()!.Content = counts[i];
            }
            plainScroll.VerticalNormalizedPosition = 1;

            // One screen further each frame, back to the top at the end.
            void Scroll(ScrollRect s)
            {
                // The normalised position runs from 1 at the top to 0 at the bottom, over the
                // content height less one view. With 10,000 items the range is 207,552, so a step
                // of 440 lowers the position by about 0.0021. Content no taller than the view has
                // no range to divide by and stays at 1.
                float range = s.Content!.Rect.Height - ViewHeight;
                float y = range > 0 ? s.VerticalNormalizedPosition - ViewHeight / range : 1;
                s.VerticalNormalizedPosition = y < 0 ? 1 : y;
            }
            void GridFrame()
            {
                Scroll(gridScroll);
                Engine.Step(Dt);
            }
            void PlainFrame()
            {
                Scroll(plainScroll);
                Engine.Step(Dt);
            }

            var ours = new List<double>();
            var reference = new List<double>();
            long allocated = 0;
            int allocatedFrames = 1;
            // Starting first at -1, which is no cell's index, makes the first timed frame count as
            // a new screen.
            int shown = 0, made = 0, first = -1, moved = 0, drawn = 0;
            for (int round = 0; round < 4; round++)
            {
                // The untimed frames after each switch keep the cost of activating a list out of
                // the samples. Alternating the lists over four rounds spreads changes in machine
                // load over both.
                Show(gridRoot, plainRoot, true);
                for (int i = 0; i < 30; i++)
                    GridFrame();
                // Each round takes a quarter of the frames, 100 of the default 400. The lambda
                // also counts the frames whose first active cell differs from the last one seen,
                // which shows that the grid really was refilling while it was timed.
                ours.AddRange(BenchClock.Time(() =>
                {
                    GridFrame();
                    if (grid.ActiveCellsStartIndex != first)
                        moved++;
                    first = grid.ActiveCellsStartIndex;
                }, frames / 4));
                if (round == 3)
                {
                    // Steady: after two whole passes through the list, whose last items have the longest counts.
                    int pass = items / Math.Max(1, grid.ActiveCellList.Count) + 10;
                    for (int i = 0; i < 2 * pass; i++)
                        GridFrame();
                    // Over a whole pass more, frame by frame: what a steady frame allocates.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < pass; i++)
                        GridFrame();
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    allocatedFrames = pass;
                    shown = grid.ActiveCellList.Count;
                    // Read after the allocation count has been taken, so this bookkeeping cannot
                    // add to it.
                    var batches = rootCanvas.Batches;
                    for (int b = 0; b < batches.Count; b++)
                        drawn += batches[b].Vertices.Count;
                    made = grid.ScrollContent!.Transform.ChildCount;
                }
                Show(gridRoot, plainRoot, false);
                for (int i = 0; i < 10; i++)
                    PlainFrame();
                reference.AddRange(BenchClock.Time(PlainFrame, frames / 4));
            }
            double o = BenchClock.Median(ours), r = BenchClock.Median(reference);
            Console.WriteLine($"list bench: {items} items in a {ViewHeight}-high view, {Across} across, one screen per frame, {frames} frames each, null device");
            Console.WriteLine($"  virtualised grid ({shown} cells shown, {made} made, {drawn} vertices drawn, a new screen in {moved} of {ours.Count} frames): {o,8:F3} ms/frame");
            Console.WriteLine($"  plain scroll view ({items} items as objects):   {r,8:F3} ms/frame");
            Console.WriteLine($"  ratio grid / plain: {o / r:F3} (target at most 0.1)");
            Console.WriteLine($"  managed allocation per steady frame of the grid: {(double)allocated / allocatedFrames:F2} bytes ({allocated} over {allocatedFrames} frames; target 0)");
            // Both targets must hold for exit code 0, and one byte over the whole measured pass is
            // enough to fail, even where the printed average rounds to 0.00.
            return allocated == 0 && o / r <= 0.1 ? 0 : 1;
        }
        finally
        {
            Font.Default = fontBefore;
            HeadlessEngine.Stop();
            RenderLoop.Shutdown();
        }
    }

    /// <summary>
    /// Keeps exactly one list active, so that a step never pays for both.
    /// </summary>
    static void Show(SceneObject grid, SceneObject plain, bool gridOn)
    {
        grid.SetActive(gridOn);
        plain.SetActive(!gridOn);
    }

    static (SceneObject Root, ScrollRect Scroll) ScrollView(string name, Transform parent)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, false);
        RectTransform.Of(root).SizeDelta = new Vector2(Across * (cellSize.X + spacing.X), ViewHeight);
        root.AddComponent<Image>();
        root.AddComponent<RectMask>();
        var scroll = root.AddComponent<ScrollRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(root.Transform, false);
        scroll.Content = RectTransform.Of(content);
        scroll.Horizontal = false;
        // Unrestricted movement without inertia leaves the position to Scroll, so each frame
        // advances by the same amount.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.Inertia = false;
        return (root, scroll);
    }

    /// <summary>
    /// Builds the picture, icon and count for both lists, so the two draw the same kind of item.
    /// The icon must stay child 0 and the count child 1, because Run fetches them by number.
    /// </summary>
    static SceneObject Cell(string name, Transform? parent)
    {
        var cell = new SceneObject(name);
        RectTransform.Of(cell).SizeDelta = cellSize;
        cell.Transform.SetParent(parent, false);
        cell.AddComponent<Image>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(cell.Transform, false);
        RectTransform.Of(icon).SizeDelta = new Vector2(64, 64);
        icon.AddComponent<Image>();
        var count = new SceneObject("Count");
        count.Transform.SetParent(cell.Transform, false);
        RectTransform.Of(count).SetPlacement(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 14), new Vector2(-10, 24), new Vector2(0.5f, 0.5f));
        var text = count.AddComponent<Text>();
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleRight;
        return cell;
    }
}
