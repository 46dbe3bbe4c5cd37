namespace Vexa.UI;

/// <summary>Finds what a pointer is over, for the event system; registered while enabled.</summary>
public abstract class BaseRaycaster : Behaviour
{
    static readonly List<BaseRaycaster> raycasters = new();

    public static IReadOnlyList<BaseRaycaster> All => raycasters;

    /// <summary>The camera pointer rays start from; none for screen-overlay UI.</summary>
    public abstract IUICamera? EventCamera { get; }

    /// <summary>Raycasters with a higher priority sort first, before render order.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnabled() => raycasters.Add(this);

    protected override void OnDisabled() => raycasters.Remove(this);
}
