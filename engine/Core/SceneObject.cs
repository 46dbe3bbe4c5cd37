/*
 * Ties a name, a component list and a Transform into one node of a scene. The Transform holds the
 * parent and child links, and the methods here recurse through it to pass on active state, scene
 * membership, parent-change callbacks and destruction. Only root objects are listed in their
 * Scene; a child just carries the same scene reference. A component goes through Attach, the list
 * and OnAttached when added, and through DetachNow when the object is destroyed. Once the
 * inherited destroyed flag is set, SetActive and DestroyNow do nothing.
 */
namespace Vexa;

/// <summary>An object of a scene: a name, a layer and tag, a transform and its components.</summary>
public sealed class SceneObject : VexaObject
{
    readonly List<Component> components = new(4);
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;
    string tag = "Untagged";
    internal Scene? scene;

    public SceneObject(string name = "New Object")
        : this(name, SceneManager.SceneForNewObjects)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform must stay at index 0: DestroyNow starts at 1 when it detaches and removes
        // the other components.
        components.Add(Transform);
        this.scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = true;
    }

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31)
                throw new ArgumentOutOfRangeException(nameof(Layer), value, "Layer must be 0 to 31.");
            layer = value;
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(Tag));
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active on its own and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
            return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        // With the parent inactive, toggling the child's own flag leaves the result false, so the
        // early return below skips its components and whole subtree.
        bool now = activeSelf && (parent == null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy)
            return;
        // Stored before the callbacks run, so that they read the new state.
        activeInHierarchy = now;
        // Own components first, then the children, as a depth-first walk.
        for (int i = 0; i < components.Count; i++)
        {
            if (i < components.Count)
                components[i].OnHierarchyActiveChanged();
            // A callback may destroy this object, after which neither its remaining components nor
            // its children should be visited.
            if (destroyed)
                return;
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.RefreshHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (by a deserializer, say).</summary>
    public void AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new InvalidOperationException("A scene object has exactly one transform.");
        // Owner first, then the list, then the callback: within OnAttached the component can
        // already be found through GetComponent.
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        // List order decides, and T may be an interface or base class: asking for Component itself
        // yields the transform, which comes first.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                return t;
        }
        return null;
    }

    /// <summary>
    /// The first component whose class (or a base class) has the simple name <paramref name="typeName"/>: how scripts,
    /// which name types by text, reach a component.
    /// </summary>
    public Component? GetComponent(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed)
                continue;
            // Climbs from the concrete class to the one just below Component. With Turret deriving
            // from Weapon, both names match, while "Component" matches nothing; namespaces play no
            // part.
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName)
                    return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null on failure in spite of the non-null type, so callers must test the result first.
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends to results without clearing it, which lets GetComponentsInChildren gather a
        // whole tree in one list.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so its whole subtree can be skipped.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            // Skips this object but keeps climbing, because an inactive object can still have
            // active ancestors.
            if (!includeInactive && !o.activeInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void NotifyParentChanged()
    {
        // Goes down the whole subtree, since moving a parent changes the ancestors of each
        // descendant; NotifyChildrenChanged stays on the one object.
        for (int i = 0; i < components.Count; i++)
            components[i].OnTransformParentChanged();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.NotifyParentChanged();
    }

    internal void NotifyChildrenChanged()
    {
        for (int i = 0; i < components.Count; i++)
            components[i].OnTransformChildrenChanged();
    }

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null)
        {
            Log.Warning($"[SceneObject] KeepAcrossSceneLoads only works for root objects: {Name}");
            return;
        }
        MoveToScene(SceneManager.PersistentScene);
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target)
            return;
        // The old scene must drop the object while the scene field still points to it.
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? target)
    {
        scene = target;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetSceneRecursive(target);
    }

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild", in every loaded scene.</summary>
    /// <summary>A copy of <paramref name="original"/> and its tree (see <see cref="ObjectTrees.Clone"/>).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectTrees.Clone(original, parent);

    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return SceneManager.FindObject(name);
    }

    internal override void DestroyNow()
    {
        if (destroyed)
            return;
        // Children go first, so that a child's destroyed callback still sees its parent alive.
        var t = Transform;
        // Backwards, because each child takes itself out of this list as it is destroyed.
        for (int i = t.ChildCount - 1; i >= 0; i--)
            t.GetChild(i).SceneObject.DestroyNow();
        // Stops at 1 to leave the transform, which is needed just below to unlink from the parent.
        // Later components go first, and each is flagged only after DetachNow has run.
        for (int i = components.Count - 1; i >= 1; i--)
        {
            var c = components[i];
            c.DetachNow();
            c.destroyed = true;
        }
        components.RemoveRange(1, components.Count - 1);
        if (t.Parent != null)
            t.DetachFromParent();
        else
            scene?.RemoveRoot(this);
        // The object's own state is cleared last, so the component callbacks above still see a
        // live object.
        scene = null;
        activeInHierarchy = false;
        Transform.destroyed = true;
        destroyed = true;
    }
}
