/*
 * Places children in equally sized cells, wrapping them into rows or columns and ignoring the
 * sizes they ask for. The two Calculate methods report how much room the grid wants, and the two
 * SetLayout methods place the cells. The horizontal steps must come before the vertical ones,
 * because a flexible grid derives its row count from the width already given to it. Cell positions
 * are written in the vertical pass for both axes, since wrapping and alignment can depend on both
 * dimensions.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Children in cells of one size, filled along rows or columns from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum GridAxis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum GridConstraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    Corner startCorner;
    GridAxis startAxis;
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridConstraint constraint;
    int constraintCount = 2;

    public Corner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    public int ConstraintCount
    {
        get => constraintCount;
        // Kept at 1 or more because the count is used as a divisor when rows or columns are worked
        // out.
        set => SetProperty(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int min, pref;
        int n = rectChildren.Count;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            min = pref = constraintCount;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            // Integer division rounded up: 7 children in 3 fixed rows need (7 + 2) / 3 = 3
            // columns.
            min = pref = (n + constraintCount - 1) / constraintCount;
        }
        else
        {
            min = 1;
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children ask for 4 columns.
            pref = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // A row has one gap fewer than it has cells, so one spacing is taken off: 4 cells of 100
        // with spacing 10 need 110 * 4 - 10 = 430 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * min - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * pref - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            rows = (n + constraintCount - 1) / constraintCount;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            rows = constraintCount;
        }
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added to the width because the last cell needs no gap after it: 320
            // wide with cells of 100 and spacing 10 gives 330 / 110 = 3 per row. The extra 0.001
            // keeps a rounding error from losing a column that fits exactly.
            int perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (n + perRow - 1) / perRow;
        }
        float space = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // The first pass only pins each child to the top-left anchor and gives it the cell
            // size; its position stays as it is until the vertical pass.
            for (int i = 0; i < n; i++)
            {
                var c = rectChildren[i];
                c.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), c.AnchoredPosition, cellSize, c.Pivot);
            }
            return;
        }
        var r = RectTransform.Rect;
        int countX, countY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            countX = constraintCount;
            countY = n > countX ? (n + countX - 1) / countX : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            countY = constraintCount;
            countX = n > countY ? (n + countY - 1) / countY : 1;
        }
        else
        {
            // A cell step of zero or less would never fill the width, so the count is unlimited
            // here and is cut down to the number of children below.
            countX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            countY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.Height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Relies on the numeric order of Corner: the remainder is 1 for the right-hand corners and
        // the quotient is 1 for the lower ones, so LowerLeft (2) gives 0 and 1.
        int cornerX = (int)startCorner % 2;
        int cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // Children wrap at perMain, the full count, while the actual counts are capped by what
            // the children can fill, so that alignment works on the occupied block. Two children
            // in a grid with room for 5 columns give perMain 5 and actualX 2.
            perMain = countX;
            actualX = Math.Clamp(countX, 1, Math.Max(1, n));
            actualY = Math.Clamp(countY, 1, Math.Max(1, (n + perMain - 1) / perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, Math.Max(1, n));
            actualX = Math.Clamp(countX, 1, Math.Max(1, (n + perMain - 1) / perMain));
        }
        float reqX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float reqY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, reqX);
        float startY = GetStartOffset(1, reqY);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == GridAxis.Horizontal)
            {
                px = i % perMain;
                py = i / perMain;
            }
            else
            {
                px = i / perMain;
                py = i % perMain;
            }
            // Mirrors the index inside the block when filling starts from the right: with 3
            // columns the first child goes from column 0 to column 2. Rows are mirrored likewise
            // for the lower corners.
            if (cornerX == 1)
                px = actualX - 1 - px;
            if (cornerY == 1)
                py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
