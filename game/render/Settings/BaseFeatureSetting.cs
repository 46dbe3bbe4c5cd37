namespace Glimr;

/// <summary>One entry of the features-by-name quality table.</summary>
public class BaseFeatureSetting
{
    public bool enable;
    public string featureName = string.Empty;
}
