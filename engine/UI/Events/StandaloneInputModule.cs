/*
 * Polls input and drives press, click, drag, hover, scroll and navigation events through
 * ExecuteEvents. Process is the entry point: it updates the selected object, handles touches or
 * the mouse, then sends keys unless an earlier handler used the event. Both pointer kinds share
 * one path, in which Raycast finds the object underneath, ProcessPress handles down and up,
 * HandlePointerExitAndEnter keeps the hover chain, and ProcessDrag handles movement. State between
 * frames lives in one PointerEventData per pointer id, and ReleaseAll winds it down when the
 * module is disabled.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Turns touches, the mouse and navigation keys into the event system's events, once per frame. Touches are
/// processed when there are any; the mouse step runs otherwise (never while the event system ignores mouse events).
/// </summary>
public sealed class StandaloneInputModule : Behaviour, Platform.ITouchInputHost
{
    const int MouseLeftId = -1;
    /// <summary>
    /// Compared with differences of Time.UnscaledTime, so time scaling does not stretch it.
    /// </summary>
    const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Keyed by finger id, or -1 for the mouse. A finger's entry goes when it lifts; the mouse
    /// entry stays until ReleaseAll, which keeps its last press and click count between clicks.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<RaycastResult> raycastResults = new();
    /// <summary>
    /// Holds a copy of the keys while ReleaseAll runs.
    /// </summary>
    readonly List<int> removeScratch = new();
    AxisEventData? axisData;
    BaseEventData? baseData;

    EventSystem? System => SceneObject.GetComponent<EventSystem>();

    /// <summary>Touches from a host bridge in place of the engine's own, while set.</summary>
    public Platform.ITouchInput? InputOverride { get; set; }

    internal void Process()
    {
        var es = System;
        if (es == null)
            return;
        // Runs first so that a selected object that uses this event, such as one taking typed
        // keys, suppresses move, submit and cancel for the frame.
        bool used = SendUpdateToSelected(es);
        // ProcessTouches must stay on the left of the &&, since it has to run even when mouse
        // events are ignored.
        if (!ProcessTouches(es) && !EventSystem.isIgnoerMouseEventProcess)
            ProcessMouse(es);
        if (!used)
            used = SendMove(es);
        if (!used)
            SendSubmitAndCancel(es);
    }

    bool SendUpdateToSelected(EventSystem es)
    {
        var selected = es.CurrentSelectedObject;
        if (selected == null)
            return false;
        var data = BaseData(es);
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    /// <summary>
    /// One instance serves both the update and the submit steps, so it is reset on each request.
    /// Handlers should not keep it beyond their call.
    /// </summary>
    BaseEventData BaseData(EventSystem es)
    {
        baseData ??= new BaseEventData(es);
        baseData.Reset();
        return baseData;
    }

    bool SendMove(EventSystem es)
    {
        var selected = es.CurrentSelectedObject;
        if (selected == null)
            return false;
        var dir = MoveDirection.None;
        // One direction per frame: if several keys go down together, the order left, right, up,
        // down decides.
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            dir = MoveDirection.Left;
        else if (Input.GetKeyDown(KeyCode.RightArrow))
            dir = MoveDirection.Right;
        else if (Input.GetKeyDown(KeyCode.UpArrow))
            dir = MoveDirection.Up;
        else if (Input.GetKeyDown(KeyCode.DownArrow))
            dir = MoveDirection.Down;
        if (dir == MoveDirection.None)
            return false;
        axisData ??= new AxisEventData(es);
        axisData.Reset();
        axisData.MoveDir = dir;
        // The default arm can only be Down, because None has already returned.
        axisData.MoveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        ExecuteEvents.Execute(selected, axisData, ExecuteEvents.MoveHandler);
        return axisData.Used;
    }

    /// <summary>
    /// Both keys may fire in one frame, submit first, and they share the same data object.
    /// </summary>
    void SendSubmitAndCancel(EventSystem es)
    {
        var selected = es.CurrentSelectedObject;
        if (selected == null)
            return;
        var data = BaseData(es);
        if (Input.GetKeyDown(KeyCode.Return))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
    }

    /// <summary>
    /// Reports through created whether the id is new, since a new pointer has no earlier position
    /// to measure movement from.
    /// </summary>
    PointerEventData GetPointer(EventSystem es, int id, out bool created)
    {
        created = !pointers.TryGetValue(id, out var data);
        if (created)
        {
            data = new PointerEventData(es) { PointerId = id };
            pointers[id] = data;
        }
        return data!;
    }

    void Raycast(EventSystem es, PointerEventData data, bool allowed)
    {
        // A blocked pointer gets an empty hit, so it is treated as being over nothing.
        if (!allowed)
        {
            data.PointerCurrentRaycast = default;
            return;
        }
        es.RaycastAll(data, raycastResults);
        // Takes only the first hit, and so depends on RaycastAll putting the front one first.
        data.PointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
        raycastResults.Clear();
    }

    bool ProcessTouches(EventSystem es)
    {
        var source = InputOverride;
        int count = source != null ? source.TouchCount : Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = source != null ? source.GetTouch(i) : Input.GetTouch(i);
            var data = GetPointer(es, touch.FingerId, out bool created);
            data.Reset();
            // A finger seen for the first time counts as a press whatever its phase, so later
            // steps always find press data. With an ended phase, press and release both happen in
            // this pass.
            bool pressed = created || touch.Phase == TouchPhase.Began;
            bool released = touch.Phase == TouchPhase.Ended || touch.Phase == TouchPhase.Canceled;
            if (pressed)
            {
                data.Position = touch.Position;
                data.Delta = Vector2.Zero;
            }
            else
            {
                data.Delta = touch.Position - data.Position;
                data.Position = touch.Position;
            }
            data.Button = PointerEventData.InputButton.Left;
            data.ScrollDelta = Vector2.Zero;
            Raycast(es, data, !(EventSystem.FirstTouchRaycastStop && touch.FingerId == EventSystem.RaycastStopFinger));
            ProcessPress(es, data, pressed, released, touch: true);
            // On release ProcessPress has already sent the exits and cleared the drag, so only the
            // entry is left to remove.
            if (!released)
            {
                HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);
                ProcessDrag(es, data);
            }
            else
            {
                pointers.Remove(touch.FingerId);
            }
        }
        // A finger lifted in this frame still counts, which keeps the mouse step from running in
        // the same frame.
        return count > 0;
    }

    void ProcessMouse(EventSystem es)
    {
        var data = GetPointer(es, MouseLeftId, out bool created);
        data.Reset();
        var pos = Input.MousePosition;
        // Without the zero on first use, the distance from the default position (0, 0) would look
        // like movement.
        data.Delta = created ? Vector2.Zero : pos - data.Position;
        data.Position = pos;
        data.ScrollDelta = Input.MouseScrollDelta;
        data.Button = PointerEventData.InputButton.Left;
        Raycast(es, data, true);
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        ProcessPress(es, data, pressed, released, touch: false);
        HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);
        ProcessDrag(es, data);
        if (data.IsScrolling())
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.SceneObject);
            // The search starts again at the object just found, so it stops there at once; a null
            // handler sends nothing.
            ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.ScrollHandler);
        }
    }

    void ProcessPress(EventSystem es, PointerEventData data, bool pressed, bool released, bool touch)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            // Zero movement makes ProcessDrag return early, so a drag cannot begin in the frame of
            // the press.
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
            // Pressing elsewhere only clears the selection. Nothing here selects the new object;
            // that is left to its handlers.
            if (!ReferenceEquals(selectHandler, es.CurrentSelectedObject))
                es.SetSelectedObject(null, data);
            // A finger has no hover before it lands, so enter events are sent here ahead of
            // pointer-down. The mouse updates its hover after this method.
            if (touch && !ReferenceEquals(data.PointerEnter, current))
                HandlePointerExitAndEnter(data, current);
            // An object that handles clicks but not pointer-down still becomes the pressed object.
            var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.UnscaledTime;
            // Pressing the same object 0.2 after the last press raises the count from 1 to 2; at
            // 0.3 or later, or on another object, it starts again at 1.
            if (newPressed != null && ReferenceEquals(newPressed, data.LastPress) && now - data.ClickTime < DoubleClickTime)
                data.ClickCount++;
            else
                data.ClickCount = 1;
            data.ClickTime = now;
            data.PointerPress = newPressed;
            data.LastPress = newPressed;
            data.RawPointerPress = current;
            data.PointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            // Comes after UseDragThreshold was set to true, so a handler can turn it off for this
            // press and have the drag start at the first movement.
            if (data.PointerDrag != null)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // Both ends are compared by click handler, not by raw hit: pressing a button's label
            // and releasing on its icon clicks if both lead up to the same object.
            if (data.PointerClick != null && ReferenceEquals(data.PointerClick, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
            // Drop goes to whatever is under the pointer, before end-drag and while PointerDrag is
            // still set, so the receiver can read what was dragged.
            if (data.PointerDrag != null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.DropHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerClick = null;
            if (data.PointerDrag != null && data.Dragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            // Cleared only after end-drag, whose handlers still see Dragging as true.
            data.Dragging = false;
            data.PointerDrag = null;
            if (touch)
                HandlePointerExitAndEnter(data, null);
        }
    }

    void ProcessDrag(EventSystem es, PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag == null)
            return;
        if (!data.Dragging)
        {
            float threshold = es.PixelDragThreshold;
            // Squared lengths avoid a root. With a threshold of 10, a move of (6, 8) gives 100 and
            // starts the drag, while (6, 7) gives 85 and waits.
            if (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold)
            {
                // Begin handlers run while Dragging is still false; the first drag event follows
                // in the same frame.
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
                data.Dragging = true;
            }
        }
        if (!data.Dragging)
            return;
        // When the drag belongs to another object, such as a list around a button, the pressed one
        // gets its pointer-up now and loses the click. If one object takes both, its press stays.
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Sends only the difference between the old and new hover chains. Moving from button A to
    /// button B in one panel exits A and enters B, while the panel, as common root, gets neither
    /// event.
    /// </summary>
    static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter == null || data.PointerEnter == null)
        {
            // With no old or no new target there is no shared part to keep, so everything still
            // hovered is exited.
            for (int i = data.Hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter))
            return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnter;
        // Walks from the innermost object up and records each one in Hovered, whether or not it
        // has an enter handler, so the exits later cover the same chain.
        for (var t = newEnter.Transform; t != null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, which may be a or b itself. Null for separate trees makes
    /// the caller walk both chains to the top.
    /// </summary>
    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
            return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta.SceneObject;
            }
        }
        return null;
    }

    /// <summary>
    /// An unknown id, including that of a lifted finger, gives false.
    /// </summary>
    internal bool IsPointerOverObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var data) && data.PointerEnter != null;

    /// <summary>Ends every press and drag, as when the event system goes away.</summary>
    internal void ReleaseAll()
    {
        // The ids are copied first because the handlers called below could change the dictionary
        // during enumeration.
        removeScratch.AddRange(pointers.Keys);
        for (int i = 0; i < removeScratch.Count; i++)
        {
            var data = pointers[removeScratch[i]];
            // A running drag gets its end event and hovered objects get exits; a held press is
            // dropped without pointer-up or click.
            if (data.PointerDrag != null && data.Dragging)
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            HandlePointerExitAndEnter(data, null);
        }
        removeScratch.Clear();
        pointers.Clear();
    }

    protected override void OnDisabled() => ReleaseAll();
}
