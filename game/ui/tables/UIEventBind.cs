using Vexa;

namespace Corvane;

/// <summary>
/// A widget's link to an event of its layout's <see cref="UIEventTable"/>: the table is the authored one or the
/// nearest one above, inactive objects included.
/// </summary>
public abstract class UIEventBind : Behaviour
{
    [AuthoredField]
    UIEventTable? eventTable;

    /// <summary>The table in use.</summary>
    public UIEventTable? EventTable { get; set; }

    protected override void OnCreated() => RefreshEventTable();

    public void RefreshEventTable()
    {
        if (eventTable == null || !eventTable.IsAlive)
            eventTable = this.GetComponentInParentHard<UIEventTable>();
        EventTable = eventTable;
    }

    /// <summary>The signal of a table event; null when there is no table or it does not list the name.</summary>
    public Signal? FindEvent(string? name)
    {
        var table = EventTable;
        if (table == null || !table.IsAlive)
            return null;
        return table.GetEventSignal(name);
    }

    /// <summary>Sets the authored table reference (templates and tests); the next refresh uses it.</summary>
    internal void SetAuthoredTable(UIEventTable? table) => eventTable = table;

    /// <summary>
    /// The signal of one event, looked up until found and then kept: a missing event is tried again at the next input.
    /// </summary>
    protected Signal? Lookup(ref Signal? cached, string? name)
    {
        return cached ??= FindEvent(name);
    }

    protected static void Raise(Signal? signal, object[] args) => signal?.Invoke(args);
}
