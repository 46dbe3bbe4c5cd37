using Vexa;

namespace Glimr;

/// <summary>
/// The feature profile of a pipeline asset: its components switch render-feature classes on and off (the first
/// component naming a class decides; a class no component names is off) and some carry their feature's settings.
/// </summary>
public sealed class SrpFeaturesProfile : VexaObject
{
    public SrpQualityLevel qualityLevel;
    public List<SrpFeaturesComponent?> components = new();
    public bool isDirty = true;

    public bool IsQualityEnable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? name = type.FullName;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c != null && c.typeFeatureFullName == name)
                return c.active;
        }
        return false;
    }

    /// <summary>Some component is exactly of the given class.</summary>
    public bool Has(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is { } c && c.GetType() == type)
                return true;
        return false;
    }

    /// <summary>The first component whose class is exactly <typeparamref name="T"/> (subclasses do not count).</summary>
    public T? GetCom<T>() where T : SrpFeaturesComponent
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is { } c && c.GetType() == typeof(T))
                return (T)c;
        return null;
    }

    /// <summary>A component switching the feature class on or off, appended (authoring in code).</summary>
    public SrpFeaturesComponent Add(Type featureType, bool active)
    {
        ArgumentNullException.ThrowIfNull(featureType);
        var c = new SrpFeaturesComponent { typeFeatureFullName = featureType.FullName, active = active, Name = featureType.Name };
        components.Add(c);
        return c;
    }

    /// <summary>The asset came into memory: entries whose component is missing or destroyed are dropped.</summary>
    public void OnEnable()
    {
        for (int i = components.Count - 1; i >= 0; i--)
            if (!Alive(components[i]))
                components.RemoveAt(i);
    }

    public void OnValidate() => isDirty = true;
}
