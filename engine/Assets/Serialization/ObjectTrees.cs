using Vexa.Assets;

namespace Vexa;

/// <summary>
/// Builds scene objects from serialized trees. Everything is built under an inactive root, fields are set,
/// and only then does the tree become active, so components see their authored fields when they are created.
/// </summary>
public static class ObjectTrees
{
    /// <summary>
    /// Captures a live tree: objects depth first, parents before children, with the components that have a
    /// registered serializer and their authored fields. The inverse of <see cref="Instantiate"/>.
    /// </summary>
    public static ObjectData[] Capture(IReadOnlyList<SceneObject> roots) => Capture(roots, live: false);

    /// <summary>
    /// A new copy of a live object and everything below it, with the components that have a serializer and their
    /// fields; references into the tree point at the copy, the rest (objects outside it, sprites, fonts, materials)
    /// at the same objects. The copy's root is named after the original with "(Clone)", keeps the original's own
    /// active flag and goes under <paramref name="parent"/> (or into the scene taking new objects).
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
            throw new InvalidOperationException("A destroyed object cannot be copied.");
        var copy = Instantiate(Capture([original], live: true), parent, null)[0];
        copy.Name = original.Name + "(Clone)";
        return copy;
    }

    static ObjectData[] Capture(IReadOnlyList<SceneObject> roots, bool live)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var order = new List<(SceneObject Obj, int Parent)>();
        foreach (var root in roots)
            Walk(root.Transform, -1, order);
        var indexOf = new Dictionary<SceneObject, int>();
        for (int i = 0; i < order.Count; i++)
            indexOf[order[i].Obj] = i;
        var context = new CaptureContext(indexOf, live);
        var result = new ObjectData[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var (obj, parent) = order[i];
            var components = new List<ComponentData>();
            for (int c = 0; c < obj.ComponentCount; c++)
            {
                var component = obj.GetComponentAt(c);
                if (component is Transform || !component.IsAlive)
                    continue;
                if (!ComponentSerializers.TryGet(ComponentSerializers.TypeNameOf(component), out var serializer))
                    continue;
                bool enabled = component is not Behaviour b || b.Enabled;
                components.Add(new ComponentData(serializer.TypeName, enabled, serializer.Capture(component, context)));
            }
            var t = obj.Transform;
            result[i] = new ObjectData(obj.Name, parent, obj.ActiveSelf, obj.Layer, obj.Tag,
                t.LocalPosition, t.LocalRotation, t.LocalScale, components.ToArray());
        }
        return result;
    }

    static void Walk(Transform t, int parent, List<(SceneObject, int)> order)
    {
        int index = order.Count;
        order.Add((t.SceneObject, parent));
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), index, order);
    }

    /// <summary>
    /// Instantiates <paramref name="objects"/> (parents before children); roots go under <paramref name="parent"/>
    /// or into the scene that takes new objects. Asset references without a bundle name resolve in the bundle
    /// of <paramref name="source"/>, the template or scene asset the tree came from. Returns the roots.
    /// </summary>
    public static SceneObject[] Instantiate(IReadOnlyList<ObjectData> objects, Transform? parent, Asset? source,
        Func<AssetRef, Type, Asset?>? resolveAsset = null)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var built = new SceneObject[objects.Count];
        var roots = new List<SceneObject>();
        // A holder keeps the tree inactive while it is assembled; it is dropped at the end.
        var holder = new SceneObject("(instantiating)");
        holder.SetActive(false);
        try
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var data = objects[i];
                var obj = new SceneObject(data.Name);
                built[i] = obj;
                var parentTransform = data.Parent < 0 ? holder.Transform : built[data.Parent].Transform;
                obj.Transform.SetParent(parentTransform, false);
                obj.Layer = Math.Clamp(data.Layer, 0, 31);
                obj.Tag = data.Tag;
                obj.Transform.LocalPosition = data.LocalPosition;
                obj.Transform.LocalRotation = data.LocalRotation;
                obj.Transform.LocalScale = data.LocalScale;
                obj.SetActive(data.Active);
                if (data.Parent < 0)
                    roots.Add(obj);
            }

            var components = new Component?[objects.Count][];
            for (int i = 0; i < objects.Count; i++)
            {
                var list = objects[i].Components;
                components[i] = new Component?[list.Length];
                for (int c = 0; c < list.Length; c++)
                {
                    if (!ComponentSerializers.TryGet(list[c].TypeName, out var serializer))
                    {
                        Log.Warning($"[ObjectTrees] {objects[i].Name}: no serializer for component {list[c].TypeName}; skipped");
                        continue;
                    }
                    var component = serializer.Create();
                    built[i].AddComponent(component);
                    // The tree is inactive still, so this only records the flag.
                    if (component is Behaviour b)
                        b.Enabled = list[c].Enabled;
                    components[i][c] = component;
                }
            }

            // Fields last: references may point at any object or component of the tree.
            var context = new SerializationContext(built, source, resolveAsset);
            for (int i = 0; i < objects.Count; i++)
            {
                var list = objects[i].Components;
                for (int c = 0; c < list.Length; c++)
                {
                    if (components[i][c] is not { } component)
                        continue;
                    ComponentSerializers.TryGet(list[c].TypeName, out var serializer);
                    try
                    {
                        serializer.Apply(component, list[c].Fields, context);
                    }
                    catch (Exception e) when (e is InvalidCastException or ArgumentException or FormatException or OverflowException)
                    {
                        Log.Error($"[ObjectTrees] {objects[i].Name}: fields of {list[c].TypeName} could not be set: {e.Message}");
                    }
                }
            }

            foreach (var root in roots)
                root.Transform.SetParent(parent, false);
        }
        finally
        {
            VexaObject.DestroyImmediate(holder);
        }
        return roots.ToArray();
    }
}
