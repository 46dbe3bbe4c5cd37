using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The named events of a UI layout, on the layout's root: event binds on the widgets raise them, scripts listen to
/// them by name. The authored names become one <see cref="Signal"/> each on first use.
/// </summary>
[LuaBind]
public sealed class UIEventTable : Behaviour
{
    // Authored event names; released once the signals exist.
    [AuthoredField]
    string[]? events;

    Dictionary<string, Signal>? eventTable;

    /// <summary>Sets the authored event names; only before the table is first used (templates and tests).</summary>
    [LuaHide]
    public void SetAuthoredEvents(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (eventTable != null)
            throw new InvalidOperationException("The event table is in use already.");
        events = names;
    }

    Dictionary<string, Signal> Table
    {
        get
        {
            if (eventTable == null)
            {
                eventTable = new Dictionary<string, Signal>(StringComparer.Ordinal);
                if (events != null)
                {
                    for (int i = 0; i < events.Length; i++)
                    {
                        // The first occurrence of a repeated name defines the event.
                        var name = events[i];
                        if (name != null && !eventTable.ContainsKey(name))
                            eventTable.Add(name, new Signal());
                    }
                }
                events = null;
            }
            return eventTable;
        }
    }

    /// <summary>The signal of a listed event; null for an empty name or one the table does not list.</summary>
    [LuaHide]
    public Signal? GetEventSignal(string? eventName)
    {
        var table = Table;
        if (string.IsNullOrEmpty(eventName))
            return null;
        return table.TryGetValue(eventName, out var signal) ? signal : null;
    }

    /// <summary>
    /// Adds a handler at the end of the event's signal. For an event the table does not list the handle is empty
    /// and its disposal does nothing.
    /// </summary>
    public SignalHandle ListenEvent(string? eventName, SignalDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var table = Table;
        if (eventName == null || !table.TryGetValue(eventName, out var signal))
            return new SignalHandle();
        return signal.Add(callback);
    }

    /// <summary>As <see cref="ListenEvent(string?, SignalDelegate)"/> with a script function called on its own table.</summary>
    public SignalHandle ListenEvent(string? eventName, LuaFunction callback, LuaTable? self)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return ListenEvent(eventName, callback.State.CreateDelegate<SignalDelegate>(callback, self));
    }

    /// <summary>Removes every handler of the event; nothing for a name the table does not list.</summary>
    public void ClearEvent(string? eventName)
    {
        var table = Table;
        if (eventName != null && table.TryGetValue(eventName, out var signal))
            signal.Clear();
    }

    [LuaHide]
    public void ClearAllEvents()
    {
        foreach (var signal in Table.Values)
            signal.Clear();
    }
}
