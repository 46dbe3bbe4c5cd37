/*
 * Maps feature names to their settings and answers whether a name is enabled; a name without an
 * entry counts as off.
 */
using Vexa;

namespace Glimr;

/// <summary>Features switched on or off by name for a quality level.</summary>
public class FeaturesSettings : VexaObject
{
    public SRPQualityLevel qualityLevel = SRPQualityLevel.Perfect;
    public readonly Dictionary<string, BaseFeatureSetting> featureSettingDic = new();

    public void AddFeatureSetting(string featureName, BaseFeatureSetting setting)
    {
        if (setting == null)
            return;
        setting.featureName = featureName;
        // Adding a name again replaces its entry. The object itself is stored, so changing its
        // enable flag later shows in the next query.
        featureSettingDic[featureName] = setting;
    }

    public bool IsQualityEnable(string featureName) =>
        featureName != null && featureSettingDic.TryGetValue(featureName, out var s) && s.enable;

    /// <summary>
    /// Says no for each type unless a subclass overrides it; the name table is not consulted.
    /// </summary>
    public virtual bool IsQualityEnable(Type type) => false;
}
