using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// While the object's input field is focused for editing, raises an event for each listed key released in the frame,
/// in list order.
/// </summary>
public sealed class UIEventBindInputFieldKey : UIEventBind, IFrameHandler
{
    /// <summary>One key and the event its release raises.</summary>
    public sealed class FocusKeyEvent
    {
        public FocusKeyEvent()
        {
        }

        public FocusKeyEvent(string eventName, KeyCode keyCode)
        {
            this.eventName = eventName;
            this.keyCode = keyCode;
        }

        [AuthoredField]
        internal string? eventName;

        [AuthoredField]
        internal KeyCode keyCode;

        internal Signal? eventSignal;

        public string? EventName => eventName;

        public KeyCode KeyCode => keyCode;

        public Signal? EventSignal => eventSignal;
    }

    static readonly object[] noArgs = [];

    [AuthoredField]
    FocusKeyEvent[] keyEvents = [];

    InputField? inputField;

    public IReadOnlyList<FocusKeyEvent> KeyEvents => keyEvents;

    /// <summary>Sets the authored key events (templates and tests); before the bind wakes up.</summary>
    internal void SetAuthoredKeyEvents(FocusKeyEvent[] events) => keyEvents = events ?? [];

    protected override void OnCreated()
    {
        base.OnCreated();
        inputField = GetComponent<InputField>();
        for (int i = 0; i < keyEvents.Length; i++)
        {
            var e = keyEvents[i];
            if (e == null)
                continue;
            // Looked up once: an event the table does not list stays silent from now on.
            e.eventSignal = FindEvent(e.eventName);
            if (e.eventSignal == null)
                Log.Warning("[UIEventBindInputFieldKey] Can not find event: " + e.eventName);
        }
    }

    public void OnFrame()
    {
        if (inputField == null || !inputField.IsAlive || !inputField.IsFocused)
            return;
        for (int i = 0; i < keyEvents.Length; i++)
        {
            var e = keyEvents[i];
            if (e != null && Input.GetKeyUp(e.keyCode))
                e.eventSignal?.Invoke(noArgs);
        }
    }
}
