namespace Vexa;

/// <summary>A part attached to a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : VexaObject
{
    SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set
        {
            if (owner != null)
                owner.Name = value;
        }
    }

    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject obj) => owner = obj;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Called once, right after the component was attached, before any other callback.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>The object's activity in the hierarchy changed.</summary>
    internal virtual void OnHierarchyActiveChanged()
    {
    }

    internal override void DestroyNow()
    {
        if (destroyed)
            return;
        owner?.RemoveComponent(this);
        DetachNow();
        destroyed = true;
    }

    /// <summary>The object's transform got a new parent (also told to every descendant of the moved object).</summary>
    internal virtual void OnTransformParentChanged()
    {
    }

    /// <summary>A child was added to, removed from or moved among the children of this object's transform.</summary>
    internal virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>Tear-down when removed from its object (the object may be being destroyed too).</summary>
    internal virtual void DetachNow()
    {
    }
}
