using Vexa;

public static class ComponentExtensions
{
    /// <summary>The <typeparamref name="T"/> on the component's scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();
    }

    /// <summary>The component of <paramref name="type"/> on the component's scene object, added when missing.</summary>
    public static Component GetOrAddComponent(this Component component, Type type)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetOrAddComponent(type);
    }
}
