/*
 * Forwards event-system callbacks on one object to listeners held as data. Each handler method
 * only calls Execute with its own event type, and Execute scans Triggers for entries of that type.
 * Because the class itself implements the handler interfaces, ExecuteEvents accepts it for those
 * kinds even when Triggers has no matching entry, so an upward search for a handler stops at its
 * object.
 */
namespace Vexa.UI;

/// <summary>
/// Runs authored entries for the event system's events on its object: each entry names an event and carries the
/// listeners it calls with the event's data. Every handler is virtual, so a derived trigger can answer an event its
/// own way.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IDropHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, IScrollHandler, IMoveHandler, IUpdateSelectedHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }

        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    /// <summary>
    /// Entries run from first to last, and several may share one event type.
    /// </summary>
    public List<Entry> Triggers { get; } = new();

    /// <summary>
    /// Hands the same data object to each matching entry, so a change one listener makes to it is
    /// seen by the next. An empty list or an unmatched id does nothing.
    /// </summary>
    void Execute(EventTriggerType id, BaseEventData data)
    {
        // Indexing against a fresh Count lets a listener add entries while the loop runs, where
        // foreach would throw; one appended for this id still runs in the same pass.
        for (int i = 0; i < Triggers.Count; i++)
        {
            var e = Triggers[i];
            if (e.EventId == id)
                e.Callback.Invoke(data);
        }
    }

    /// <summary>
    /// An override that skips the base call keeps the authored entries for that event from running.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
