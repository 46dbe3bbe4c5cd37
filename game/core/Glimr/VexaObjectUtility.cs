using Vexa;

namespace Glimr;

public static class VexaObjectUtility
{
    /// <summary>The <typeparamref name="T"/> on the scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
