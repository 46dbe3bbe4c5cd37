/*
 * Forwards the overridden event-system callbacks to matching public delegate fields. An event
 * enters through an override, which invokes its field with the unchanged event data and does
 * nothing when the field is null. C# code fills the fields directly or through the listener
 * adders, while scripts are limited to the members not marked LuaHide. No override calls its base
 * method, which is why trigger entries authored for those events do not run.
 */
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Turns the event system's events on its element into callbacks, in place of the authored trigger entries (scroll,
/// potential-drag and submit keep the trigger's own behaviour). Scripts reach the click, down, up, drag and end-drag
/// listener adders, DragEvent, OnDrag, OnSelect and OnCancel.
/// </summary>
[LuaBind(Exclude = ["New", "Triggers"])]
public sealed class EventTriggerListener : EventTrigger
{
    public delegate void PointerEventDelegate(PointerEventData eventData);

    public delegate void AxisEventDelegate(AxisEventData eventData);

    public delegate void BaseEventDelegate(BaseEventData eventData);

    /// <summary>
    /// These fields are plain delegates, not C# events: += and -= combine listeners, while =
    /// replaces all that were there. Listeners run in the order they were added.
    /// </summary>
    [LuaHide]
    public PointerEventDelegate? BeginDragEvent;
    [LuaHide]
    public BaseEventDelegate? CancelEvent;
    /// <summary>
    /// Visible to scripts, unlike the other delegate fields, so Lua can reach it without going
    /// through AddDragListener.
    /// </summary>
    public PointerEventDelegate? DragEvent;
    [LuaHide]
    public PointerEventDelegate? DropEvent;
    [LuaHide]
    public PointerEventDelegate? EndDragEvent;
    [LuaHide]
    public PointerEventDelegate? PointerClickEvent;
    [LuaHide]
    public PointerEventDelegate? PointerDownEvent;
    [LuaHide]
    public PointerEventDelegate? PointerEnterEvent;
    [LuaHide]
    public PointerEventDelegate? PointerExitEvent;
    [LuaHide]
    public PointerEventDelegate? PointerUpEvent;
    [LuaHide]
    public BaseEventDelegate? SelectEvent;
    [LuaHide]
    public BaseEventDelegate? DeselectEvent;
    [LuaHide]
    public BaseEventDelegate? UpdateSelectedEvent;
    [LuaHide]
    public AxisEventDelegate? MoveEvent;

    /// <summary>
    /// Adding the same listener twice makes it run twice per click. There is no matching remove
    /// method; C# code detaches with -= on the field, which takes off one occurrence.
    /// </summary>
    public void AddPointerClickListener(PointerEventDelegate listener) => PointerClickEvent += listener;

    public void AddPointerDownListener(PointerEventDelegate listener) => PointerDownEvent += listener;

    public void AddPointerUpListener(PointerEventDelegate listener) => PointerUpEvent += listener;

    public void AddDragListener(PointerEventDelegate listener) => DragEvent += listener;

    public void AddEndDragListener(PointerEventDelegate listener) => EndDragEvent += listener;

    /// <summary>
    /// If one listener throws, the later ones in the same delegate are not called, since Invoke
    /// runs them in sequence.
    /// </summary>
    [LuaHide]
    public override void OnPointerEnter(PointerEventData eventData) => PointerEnterEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnPointerExit(PointerEventData eventData) => PointerExitEvent?.Invoke(eventData);

    /// <summary>
    /// A script that calls this with event data runs the DragEvent listeners just as a real drag
    /// would.
    /// </summary>
    [LuaName("OnDrag")]
    public override void OnDrag(PointerEventData eventData) => DragEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnDrop(PointerEventData eventData) => DropEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnPointerDown(PointerEventData eventData) => PointerDownEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnPointerUp(PointerEventData eventData) => PointerUpEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnPointerClick(PointerEventData eventData) => PointerClickEvent?.Invoke(eventData);

    [LuaName("OnSelect")]
    public override void OnSelect(BaseEventData eventData) => SelectEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnDeselect(BaseEventData eventData) => DeselectEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnMove(AxisEventData eventData) => MoveEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnUpdateSelected(BaseEventData eventData) => UpdateSelectedEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnBeginDrag(PointerEventData eventData) => BeginDragEvent?.Invoke(eventData);

    [LuaHide]
    public override void OnEndDrag(PointerEventData eventData) => EndDragEvent?.Invoke(eventData);

    [LuaName("OnCancel")]
    public override void OnCancel(BaseEventData eventData) => CancelEvent?.Invoke(eventData);
}
