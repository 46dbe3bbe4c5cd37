using Vexa.Script;
using Vexa.UI;

/// <summary>The cell view scripts fill: the scroller's refresh calls <see cref="refreshCell"/>. Script surface: refreshCell.</summary>
[LuaBind(Exclude = ["New"])]
public class ListViewCell : CellView
{
    [LuaBind]
    public delegate void RefreshCell();

    public RefreshCell? refreshCell;

    [LuaHide]
    public override void RefreshCellView() => refreshCell?.Invoke();
}
