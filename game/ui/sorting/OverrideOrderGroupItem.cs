using Vexa.UI;

namespace Corvane;

/// <summary>One group: a root canvas (its key), its sorting order when last seen, its members and whether it must be re-ordered.</summary>
public sealed class OverrideOrderGroupItem
{
    public OverrideOrderGroupItem(Canvas groupCanvas)
    {
        this.groupCanvas = groupCanvas;
        groupOverrideOrder = groupCanvas.SortingOrder;
    }

    public readonly Canvas groupCanvas;
    public int groupOverrideOrder;
    public readonly HashSet<IOverrideOrder> orderSet = new();
    public bool isDirtry;
}
