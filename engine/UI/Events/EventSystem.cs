using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Sends pointer, drag, scroll and key events to UI elements. Each frame it tells the selected element, then lets its
/// input module on the same object turn touches, the mouse and keys into events. Pointer targets come from every
/// enabled raycaster, sorted topmost first.
/// </summary>
public sealed class EventSystem : Behaviour, IFrameHandler
{
    static readonly List<EventSystem> systems = new();
    static readonly Comparison<RaycastResult> comparer = CompareResults;

    SceneObject? currentSelected;
    bool selectionGuard;
    BaseEventData? baseEventData;
    int pixelDragThreshold = 10;

    /// <summary>While set, the input module skips its mouse step (touches are not handled a second time as mouse events).</summary>
    public static bool isIgnoerMouseEventProcess;

    /// <summary>While set, the pointer of finger <see cref="RaycastStopFinger"/> makes no UI raycast (a finger holding a stick presses no UI).</summary>
    public static bool FirstTouchRaycastStop { get; set; }

    /// <summary>The finger whose pointer <see cref="FirstTouchRaycastStop"/> stops; 0 unless a stick says which finger holds it.</summary>
    public static int RaycastStopFinger { get; set; }

    public static EventSystem? Current => systems.Count > 0 ? systems[^1] : null;

    public SceneObject? CurrentSelectedObject => currentSelected != null && currentSelected.IsAlive ? currentSelected : null;

    public bool AlreadySelecting => selectionGuard;

    /// <summary>Pixels a pointer moves before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    public StandaloneInputModule? InputModule => SceneObject.GetComponent<StandaloneInputModule>();

    BaseEventData BaseEvent
    {
        get
        {
            baseEventData ??= new BaseEventData(this);
            baseEventData.Reset();
            return baseEventData;
        }
    }

    protected override void OnEnabled() => systems.Add(this);

    protected override void OnDisabled()
    {
        systems.Remove(this);
        InputModule?.ReleaseAll();
    }

    public void OnFrame()
    {
        if (Current != this)
            return;
        InputModule?.Process();
    }

    /// <summary>Makes an object the selected one, telling the old one it lost the selection and the new one it has it.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (selectionGuard)
        {
            Log.Error($"[EventSystem] Attempting to select {selected?.Name} while already selecting an object.");
            return;
        }
        selectionGuard = true;
        try
        {
            if (ReferenceEquals(selected, currentSelected))
                return;
            var data = pointer ?? BaseEvent;
            ExecuteEvents.Execute(currentSelected, data, ExecuteEvents.DeselectHandler);
            currentSelected = selected;
            ExecuteEvents.Execute(currentSelected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selectionGuard = false;
        }
    }

    /// <summary>Every raycaster's hits at the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var all = BaseRaycaster.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled)
                r.Raycast(eventData, results);
        }
        results.Sort(comparer);
    }

    static readonly List<RaycastResult> hitScratch = new();
    PointerEventData? hitData;

    /// <summary>Whether a UI raycast at the screen point finds anything.</summary>
    public bool IsRaycastHitAny(Vector2 screenPosition)
    {
        var data = hitData ??= new PointerEventData(this);
        data.Position = screenPosition;
        RaycastAll(data, hitScratch);
        bool any = hitScratch.Count > 0;
        hitScratch.Clear();
        return any;
    }

    /// <summary>Whether the pointer (finger id, or -1 for the mouse) is over an element that took its enter event.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => InputModule?.IsPointerOverObject(pointerId) ?? false;

    static int CompareResults(RaycastResult a, RaycastResult b)
    {
        var ma = a.Module!;
        var mb = b.Module!;
        if (!ReferenceEquals(ma, mb))
        {
            var ca = ma.EventCamera;
            var cb = mb.EventCamera;
            // Screen-overlay UI is in front of anything seen through a camera.
            if ((ca == null) != (cb == null))
                return ca == null ? -1 : 1;
            if (ma.SortOrderPriority != mb.SortOrderPriority)
                return mb.SortOrderPriority.CompareTo(ma.SortOrderPriority);
            if (ma.RenderOrderPriority != mb.RenderOrderPriority)
                return mb.RenderOrderPriority.CompareTo(ma.RenderOrderPriority);
        }
        if (a.SortingOrder != b.SortingOrder)
            return b.SortingOrder.CompareTo(a.SortingOrder);
        if (ReferenceEquals(ma, mb) && a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }
}
