using Vexa;

namespace Glimr;

/// <summary>The feature profile: which feature classes (by full type name) are active at this quality.</summary>
public sealed class SrpFeaturesProfile : VexaObject
{
    public sealed class Component
    {
        public string typeName = string.Empty;
        public bool active;
    }

    public readonly List<Component> components = new();

    /// <summary>Settings components of features (their parameters), looked up by type.</summary>
    public readonly List<object> settings = new();

    public T? GetSetting<T>() where T : class
    {
        for (int i = 0; i < settings.Count; i++)
            if (settings[i] is T t)
                return t;
        return null;
    }

    /// <summary>The first component naming the type decides; none means off.</summary>
    public bool IsQualityEnable(Type featureType)
    {
        string? name = featureType.FullName;
        for (int i = 0; i < components.Count; i++)
            if (components[i].typeName == name)
                return components[i].active;
        return false;
    }

    public void Add(Type featureType, bool active) => components.Add(new Component { typeName = featureType.FullName ?? featureType.Name, active = active });
}
