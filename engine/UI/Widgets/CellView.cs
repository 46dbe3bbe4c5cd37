namespace Vexa.UI;

/// <summary>A view of one cell of a <see cref="CellScroller"/>, made from a template and recycled by it.</summary>
public class CellView : Behaviour
{
    /// <summary>The data index shown, -1 while recycled.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>The cell index shown (as the data index when the list does not loop).</summary>
    public int CellIndex { get; internal set; } = -1;

    /// <summary>The template this view was copied from (itself for a template).</summary>
    internal CellView? Template;

    /// <summary>Called when the scroller refreshes the cells it shows.</summary>
    public virtual void RefreshCellView()
    {
    }
}
