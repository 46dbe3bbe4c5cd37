using Vexa.UI;

namespace Corvane;

/// <summary>One sorting-order group: a panel's root canvas and the members that take orders from its band.</summary>
public sealed class OverrideOrderGroupItem
{
    public OverrideOrderGroupItem(Canvas groupCanvas)
    {
        this.groupCanvas = groupCanvas ?? throw new ArgumentNullException(nameof(groupCanvas));
        groupOverrideOrder = groupCanvas.SortingOrder;
    }

    /// <summary>The group's root canvas, also the key of the group.</summary>
    public readonly Canvas groupCanvas;

    /// <summary>The canvas's sorting order when last seen.</summary>
    public int groupOverrideOrder;

    public readonly HashSet<IOverrideOrder> orderSet = new();

    /// <summary>To be re-ordered at the next frame step.</summary>
    public bool isDirtry;
}
