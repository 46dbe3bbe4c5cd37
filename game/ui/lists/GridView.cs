/*
 * Supplies the index arithmetic for a uniform grid, while the base ListView owns the callbacks,
 * the live cells and the timing. After a Reload the base first sizes the content, then asks for
 * the visible index range, and calls LayoutCell for each cell it fetches. That order matters,
 * because vertical placement reads the content's height. When no jump is pending and no drag is
 * under way, the per-frame step also lets the grid ease toward a line.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A virtualised grid of cells of one size in lines of <see cref="arrangeCount"/> cells across the scroll axis; it can
/// snap the idle view to the nearest line. Vertical lines run down from the content's top, slots left to right;
/// horizontal lines run left to right, slots upwards from the bottom.
/// </summary>
public sealed class GridView : ListView
{
    public enum ScrollDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum FillDirectionEnum
    {
        Forward = 0,
        Reverse = 1,
    }

    /// <summary>
    /// Changing these layout fields at run time needs a Reload, since content size and the
    /// placement of cells already shown are not recomputed otherwise.
    /// </summary>
    public ScrollDirectionEnum scrollDirection;
    public FillDirectionEnum fillDirection;
    public Vector2 spacing;
    public Vector2 cellSize;
    public int arrangeCount = 1;
    public bool snapping;
    public float snapSpeed = 5;

    public override bool IsVertical => scrollDirection == ScrollDirectionEnum.Vertical;

    int Arrange => Math.Max(1, arrangeCount);

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        // A partly filled last line takes full room: 10 cells at 3 per line give 4 lines and 3
        // gaps. With no cells the scroll extent is minus one spacing, which the base raises to the
        // viewport's size.
        float lines = MathF.Ceiling((float)cellCount / Arrange);
        float a = IsVertical ? Arrange : lines;
        float b = IsVertical ? lines : Arrange;
        return new Vector2(cellSize.X * a + spacing.X * (a - 1), cellSize.Y * b + spacing.Y * (b - 1));
    }

    public int GetCellIndexAtPositionXStart(float p) => Arrange * (int)MathF.Floor((spacing.X + p) / (spacing.X + cellSize.X));

    public int GetCellIndexAtPositionXEnd(float p) => Arrange * ((int)MathF.Floor((p - spacing.X * 0.5f) / (spacing.X + cellSize.X)) + 1);

    public int GetCellIndexAtPositionYStart(float p) => Arrange * (int)MathF.Floor((spacing.Y + p) / (spacing.Y + cellSize.Y));

    public int GetCellIndexAtPositionYEnd(float p) => Arrange * ((int)MathF.Floor((p - spacing.Y * 0.5f) / (spacing.Y + cellSize.Y)) + 1);

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, out int startIndex, out int endIndex)
    {
        var c = ScrollContent!.Rect;
        var v = ScrollView!.Rect;
        if (IsVertical)
        {
            // The normalized Y is 1 at the top, so q measures up from the content's bottom and is
            // subtracted from the height to get distances from the top.
            float q = scrollPosition.Y * (c.Height - v.Height);
            startIndex = GetCellIndexAtPositionYStart(c.Height - (v.Height + q));
            endIndex = GetCellIndexAtPositionYEnd(c.Height - q);
        }
        else
        {
            float q = scrollPosition.X * (c.Width - v.Width);
            startIndex = GetCellIndexAtPositionXStart(q);
            endIndex = GetCellIndexAtPositionXEnd(v.Width + q);
        }
    }

    protected override void LayoutCell(SceneObject cell, int index)
    {
        var rt = RectTransform.Of(cell);
        int slot = index % Arrange;
        // With 3 per line, index 3 moves from slot 0 to slot 2; the line is unaffected.
        if (fillDirection == FillDirectionEnum.Reverse)
            slot = Arrange - 1 - slot;
        int line = index / Arrange;
        if (IsVertical)
        {
            float height = ScrollContent!.Rect.Height;
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2((cellSize.X + spacing.X) * slot, height - (cellSize.Y + spacing.Y) * line), cellSize, new Vector2(0, 1));
        }
        else
        {
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2((cellSize.X + spacing.X) * line, (cellSize.Y + spacing.Y) * slot), cellSize, Vector2.Zero);
        }
    }

    /// <summary>
    /// Vertical Y grows downwards from the top here, unlike in LayoutCell, because the base's jump
    /// subtracts it from the top.
    /// </summary>
    public override Vector2 GetCellPositionAtIndex(int index)
    {
        int slot = index % Arrange;
        int line = index / Arrange;
        return IsVertical
            ? new Vector2((cellSize.X + spacing.X) * slot, (cellSize.Y + spacing.Y) * line)
            : new Vector2((cellSize.X + spacing.X) * line, (cellSize.Y + spacing.Y) * slot);
    }

    protected override void UpdateSnapping()
    {
        if (!snapping)
            return;
        var content = ScrollContent;
        var scroll = ScrollRect;
        if (content == null || scroll == null || ScrollView == null)
            return;
        var c = content.Rect;
        var v = ScrollView.Rect;
        var n = scroll.NormalizedPosition;
        var cur = content.AnchoredPosition;
        float target, now;
        if (IsVertical)
        {
            int i = GetCellIndexAtPositionYStart(n.Y * (c.Height - v.Height) + cellSize.Y * 0.5f);
            // Content is anchored and pivoted at its centre, so half the scroll range is the
            // position at distance zero.
            target = (c.Height - v.Height) * 0.5f - GetCellPositionAtIndex(i).Y;
            now = cur.Y;
        }
        else
        {
            int i = GetCellIndexAtPositionXStart(n.X * (c.Width - v.Width) + cellSize.X * 0.5f);
            target = (c.Width - v.Width) * 0.5f - GetCellPositionAtIndex(i).X;
            now = cur.X;
        }
        // Easing alone would only approach the target, so small remainders jump to it; the clamp
        // prevents overshoot on long frames.
        float next = MathF.Abs(target - now) > snapSpeed * 0.03f
            ? now + (target - now) * Math.Clamp(Time.DeltaTime * snapSpeed, 0f, 1f)
            : target;
        content.AnchoredPosition = IsVertical ? new Vector2(cur.X, next) : new Vector2(next, cur.Y);
    }
}
