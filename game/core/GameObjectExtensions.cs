using Vexa;
using Vexa.Script;

/// <summary>Scene-object helpers; SetLayerRecursively is offered to the scripts as a method of scene objects.</summary>
[LuaBind]
public static class GameObjectExtensions
{
    /// <summary>The <typeparamref name="T"/> on the scene object, added when missing.</summary>
    [LuaHide]
    public static T GetOrAddComponent<T>(this SceneObject obj)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>The component of <paramref name="type"/> on the scene object, added when missing.</summary>
    [LuaHide]
    public static Component GetOrAddComponent(this SceneObject obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (type.IsInstanceOfType(obj.GetComponentAt(i)))
                return obj.GetComponentAt(i);
        }
        var made = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type.Name} cannot be made", nameof(type)));
        obj.AddComponent(made);
        return made;
    }

    /// <summary>The object and every object below it, depth first in child order, go to <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(this SceneObject? obj, int layer)
    {
        if (obj == null || !obj.IsAlive)
            return;
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            SetLayerRecursively(t.GetChild(i).SceneObject, layer);
    }
}
