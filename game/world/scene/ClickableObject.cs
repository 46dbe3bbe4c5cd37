using Vexa;
using Vexa.Script;

/// <summary>
/// The root of something a tap can select (an NPC, a monster, a gathering point): the script's click listener and an
/// on/off switch that enables or disables every linked collider, so a switched-off thing cannot be hit at all.
/// Script-bound: <see cref="SetClickListener"/>, <see cref="SetClickable"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ClickableObject : Behaviour
{
    readonly LinkedList<Clickable> clickables = new();
    bool clickable = true;
    Action? clickListener;

    [LuaHide]
    public bool IsClickable => clickable;

    public void SetClickListener(Action? listener) => clickListener = listener;

    public void SetClickable(bool on)
    {
        clickable = on;
        for (var n = clickables.First; n != null; n = n.Next)
            n.Value.SetClickable(on);
    }

    /// <summary>Calls the listener when there is one.</summary>
    [LuaHide]
    public void TriggerClick()
    {
        var l = clickListener;
        if (l == null)
            return;
        try
        {
            l();
        }
        catch (Exception e)
        {
            Log.Error($"[ClickableObject] click listener of {Name}: {e.Message}");
        }
    }

    [LuaHide]
    public LinkedListNode<Clickable> AddClickable(Clickable c)
    {
        c.SetClickable(clickable);
        return clickables.AddLast(c);
    }

    [LuaHide]
    public void RemoveClickable(LinkedListNode<Clickable> node)
    {
        if (node.List == clickables)
            clickables.Remove(node);
    }
}
