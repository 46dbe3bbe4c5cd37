/*
 * Moves a UI element with the pointer and reports the drag to listeners. OnBeginDrag records the
 * start position and raises the element through a Canvas on it, OnDrag follows the pointer, and
 * OnEndDrag puts things back through Resume. A drop is handled by the receiving component's
 * OnDrop, which reads the payload from the dragged UIDrag found through the event's PointerDrag.
 * isOnTouch marks a drag that OnBeginDrag accepted and links the begin, move and end steps.
 */
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Lets its element be dragged (drawn above all UI meanwhile) and dropped onto other drag elements, carrying a script
/// value; the element goes back where it started when the drag ends and whenever the component is disabled.
/// </summary>
[LuaBind(Exclude = ["New", "DragSortingOrder"])]
public sealed class UIDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public delegate void DropCallBackAction(object? dragData, SceneObject dragGo);

    /// <summary>Sorting order of the canvas the dragged element draws in, above everything else.</summary>
    public const int DragSortingOrder = 999999;

    [AuthoredField]
    bool isCanDrag;
    [AuthoredField]
    bool isCanDrop;
    /// <summary>
    /// Opaque payload handed to drop and drag listeners; this class only stores it, and it may be
    /// null.
    /// </summary>
    object? dragData;
    Action? beginDragCallback;
    Action? endDragCallback;
    DropCallBackAction? dropCallback;
    DropCallBackAction? drapCallback;
    System.Numerics.Vector3 orginalPos;
    /// <summary>
    /// Guards Resume: without it, disabling an element that was never dragged would move it to (0,
    /// 0, 0). It stays set after the first drag.
    /// </summary>
    bool hasOrginalPos;
    bool isOnTouch;

    [LuaHide]
    public bool IsOnTouch => isOnTouch;

    public void SetDragData(object? data) => dragData = data;

    [LuaHide]
    public object? GetDragData() => dragData;

    public void SetIsCanDrag(bool value) => isCanDrag = value;

    [LuaHide]
    public void SetIsCanDrop(bool value) => isCanDrop = value;

    public void ListenBeginDragCallback(Action callback) => beginDragCallback += callback;

    public void UnListenBeginDragCallback(Action callback) => beginDragCallback -= callback;

    public void ListenEndDragCallback(Action callback) => endDragCallback += callback;

    public void UnListenEndDragCallback(Action callback) => endDragCallback -= callback;

    public void ListenDropCallback(DropCallBackAction callback) => dropCallback += callback;

    public void UnListenDropCallback(DropCallBackAction callback) => dropCallback -= callback;

    [LuaHide]
    public void ListenDragCallback(DropCallBackAction callback) => drapCallback += callback;

    [LuaHide]
    public void UnListenDragCallback(DropCallBackAction callback) => drapCallback -= callback;

    [LuaHide]
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isCanDrag)
            return;
        var canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DragSortingOrder;
        isOnTouch = true;
        // World position, matching what OnDrag writes and Resume restores, and taken before the
        // begin listeners can move the element.
        orginalPos = Transform.Position;
        hasOrginalPos = true;
        beginDragCallback?.Invoke();
        Log.Info("OnBeginDrag");
    }

    [LuaName("OnDrag")]
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isCanDrag)
            return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform.Of(SceneObject), eventData.Position, eventData.PressEventCamera, out var world))
            return;
        if (isOnTouch)
        {
            Transform.Position = world;
            if (drapCallback != null)
            {
                var dragged = eventData.PointerDrag?.GetComponent<UIDrag>();
                if (dragged != null)
                    drapCallback(dragged.dragData, dragged.SceneObject);
            }
        }
        else
        {
            // Reached when drag events arrive without an accepted begin, for instance when
            // SetIsCanDrag(true) is called after the drag started; the element is not moved.
            endDragCallback?.Invoke();
        }
    }

    [LuaHide]
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isCanDrag)
            return;
        // Runs before the end listeners, so they see the element already at its start position,
        // while IsOnTouch is still true.
        Resume();
        endDragCallback?.Invoke();
        isOnTouch = false;
        Log.Info("OnEndDrag");
    }

    [LuaHide]
    public void OnDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var dragged = eventData.PointerDrag?.GetComponent<UIDrag>();
        // The receiver needs isCanDrop, but its own isCanDrag does not matter; the callback
        // belongs to the receiver, the arguments to the dragged element.
        if (isCanDrop && dragged != null)
            dropCallback?.Invoke(dragged.dragData, dragged.SceneObject);
        Log.Info("OnDrop");
    }

    /// <summary>Back to where the drag began (the origin too, once a drag began there) and out of the drag canvas.</summary>
    [LuaHide]
    public void Resume()
    {
        if (hasOrginalPos)
            Transform.Position = orginalPos;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null)
            VexaObject.Destroy(canvas);
    }

    protected override void OnDisabled() => Resume();
}
