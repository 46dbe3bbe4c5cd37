using Vexa.UI;

/// <summary>One sorting-order group: a panel's root canvas and the members that take orders from its band.</summary>
public sealed class OverrideOrderGroupItem
{
    /// <summary>The group's root canvas, also the key of the group.</summary>
    public Canvas groupCanvas = null!;

    /// <summary>The canvas's sorting order when last seen.</summary>
    public int groupOverrideOrder;

    public readonly HashSet<IOverrideOrder> orderSet = new();

    /// <summary>To be re-ordered at the next frame step.</summary>
    public bool isDirtry;
}
