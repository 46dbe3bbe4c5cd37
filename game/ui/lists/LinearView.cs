using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A virtualised list of cells of individual sizes (from <see cref="ListView.GetCellSizeDel"/>) one after another along
/// one axis, with a gap after every cell. Vertical cells stack upwards from the content's bottom edge, index 0 lowest.
/// </summary>
public sealed class LinearView : ListView
{
    public enum ScrollDirectionEnum
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public ScrollDirectionEnum scrollDirection;
    public float spacing;
    /// <summary>Authored but without effect: this layout does not snap.</summary>
    public bool snapping;
    float[]? cellSizeArray;
    float[]? cellOffsetArray;

    public override bool IsVertical => scrollDirection == ScrollDirectionEnum.Vertical;

    public override bool CellsFromTop => false;

    protected override Vector2 CalculateContentSize(int cellCount)
    {
        if (cellCount == 0)
            return Vector2.Zero;
        if (cellSizeArray == null || cellSizeArray.Length < cellCount)
            cellSizeArray = new float[cellCount];
        if (cellOffsetArray == null || cellOffsetArray.Length < cellCount)
            cellOffsetArray = new float[cellCount];
        var sizeOf = GetCellSizeDel;
        bool vertical = IsVertical;
        float sum = 0, across = 0;
        for (int i = 0; i < cellCount; i++)
        {
            var s = sizeOf?.Invoke(i) ?? Vector2.Zero;
            float extent = vertical ? s.Y : s.X;
            cellSizeArray[i] = extent;
            cellOffsetArray[i] = sum;
            sum += extent + spacing;
            across = MathF.Max(across, vertical ? s.X : s.Y);
        }
        return vertical ? new Vector2(across, sum) : new Vector2(sum, across);
    }

    /// <summary>The first index whose offset is at or beyond <paramref name="position"/>, or <paramref name="endIndex"/>.</summary>
    public int GetCellIndexAtPosition(float position, int startIndex, int endIndex)
    {
        var offsets = cellOffsetArray;
        if (offsets == null)
            return startIndex;
        while (startIndex < endIndex)
        {
            int mid = (startIndex + endIndex) / 2;
            if (position <= offsets[mid])
                endIndex = mid;
            else
                startIndex = mid + 1;
        }
        return startIndex;
    }

    protected override void CalculateCurrentActiveCellRange(Vector2 scrollPosition, out int startIndex, out int endIndex)
    {
        var c = ScrollContent!.Rect;
        var v = ScrollView!.Rect;
        bool vertical = IsVertical;
        float view = vertical ? v.Height : v.Width;
        float p = (vertical ? scrollPosition.Y : scrollPosition.X) * ((vertical ? c.Height : c.Width) - view);
        startIndex = GetCellIndexAtPosition(p, 0, CellCount);
        endIndex = GetCellIndexAtPosition(p + view, 0, CellCount);
        // The cell that straddles the leading edge shows too.
        if (startIndex > 0)
            startIndex--;
    }

    protected override void LayoutCell(SceneObject cell, int index)
    {
        var rt = RectTransform.Of(cell);
        var size = rt.SizeDelta;
        if (IsVertical)
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0, cellOffsetArray![index]), new Vector2(size.X, cellSizeArray![index]), Vector2.Zero);
        else
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(cellOffsetArray![index], 0), new Vector2(cellSizeArray![index], size.Y), Vector2.Zero);
    }

    public override Vector2 GetCellPositionAtIndex(int index) =>
        IsVertical ? new Vector2(0, cellOffsetArray![index]) : new Vector2(cellOffsetArray![index], 0);
}
