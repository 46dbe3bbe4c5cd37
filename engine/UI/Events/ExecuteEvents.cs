/*
 * Dispatches events by handler interface, with a ready-made delegate for each kind.
 * GetEventHandler walks up the parents with CanHandle to choose one object, ExecuteHierarchy
 * passes that object to Execute, and Execute gathers its handlers through Collect before calling
 * them. CanHandle and Collect apply the same tests, active object and live component, and must
 * stay in step, or an object could be chosen and then receive nothing. Handler lists come from a
 * shared pool that has no lock, so calls belong on one thread.
 */
namespace Vexa.UI;

/// <summary>Sends an event to the handlers of one kind on an object (or the first object up the hierarchy that has one).</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// A stack rather than one shared list, because a handler may itself call Execute; the nested
    /// call then pops or creates its own list and leaves the outer one intact.
    /// </summary>
    static readonly Stack<List<IEventSystemHandler>> listPool = new();

    /// <summary>
    /// The casts in these delegates require the data type that fits the event. A mismatch throws
    /// inside Execute, which logs it for each handler instead of passing it to the caller.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, d) => h.OnMove((AxisEventData)d);

    /// <summary>Calls every live handler of kind T on the object; a failing handler is logged and the others still run.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (target == null || !target.IsAlive)
            return false;
        var list = listPool.Count > 0 ? listPool.Pop() : new List<IEventSystemHandler>(4);
        try
        {
            // Handlers are gathered before any is called, so components added or removed by a
            // handler do not disturb the loop.
            Collect<T>(target, list);
            for (int i = 0; i < list.Count; i++)
            {
                var h = (T)list[i];
                // An earlier handler may have destroyed this one since it was collected. Only
                // destruction is checked again: a handler that was merely disabled in the meantime
                // is still called.
                if (h is Component c && !c.IsAlive)
                    continue;
                try
                {
                    function(h, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            // True means handlers were found, even if they threw or were skipped as destroyed.
            return list.Count > 0;
        }
        finally
        {
            // Cleared before pooling so the idle list keeps no components reachable and the next
            // user starts empty.
            list.Clear();
            listPool.Push(list);
        }
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that can handle T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null)
            return null;
        // Its result is ignored: the found object is returned even if its handlers fail, and
        // parents above it do not get the event.
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live handler of kind T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || !root.IsAlive)
            return null;
        // The root itself is tried first. An inactive object, or one whose handlers are disabled,
        // is passed over and the search goes on with its parent.
        for (var t = root.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveInHierarchy)
            return false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T && IsLive(obj.GetComponentAt(i)))
                return true;
        }
        return false;
    }

    static void Collect<T>(SceneObject obj, List<IEventSystemHandler> results) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy)
            return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T t && IsLive(c))
                results.Add(t);
        }
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to test, so being alive is enough.
    /// </summary>
    static bool IsLive(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);
}
