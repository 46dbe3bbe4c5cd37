using Vexa;

namespace Glimr;

/// <summary>
/// One entry of a feature profile: names a render-feature class by its full type name and says whether that feature
/// may run. A subclass can carry the feature's own settings.
/// </summary>
public class SrpFeaturesComponent : VexaObject
{
    public bool active = true;
    public string? typeFeatureFullName;
    [AuthoredField]
    string m_DisplayName = string.Empty;
    public bool isDirty = true;

    public string displayName
    {
        get => m_DisplayName;
        set => m_DisplayName = value ?? string.Empty;
    }

    /// <summary>The editor changed the component.</summary>
    public void OnValidate() => isDirty = true;
}
