using Vexa;

namespace Corvane;

public static class ComponentExtensions
{
    /// <summary>The <typeparamref name="T"/> on the component's scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();
    }

    /// <summary>As <see cref="GetOrAddComponent{T}"/>; a component added here is neither saved nor swept as unused.</summary>
    public static T GetOrAddComponentDontSave<T>(this Component component)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        var existing = component.SceneObject.GetComponent<T>();
        if (existing != null)
            return existing;
        var added = component.SceneObject.AddComponent<T>();
        added.HideFlags |= HideFlags.DontSave;
        return added;
    }

    public static bool HasComponent<T>(this Component component)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponent<T>() != null;
    }

    /// <summary>The first <typeparamref name="T"/> on the component's own object or any parent up to the root, active or not.</summary>
    public static T? GetComponentInParentHard<T>(this Component component)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        for (var t = component.Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }
}
