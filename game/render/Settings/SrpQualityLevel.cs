namespace Glimr;

/// <summary>The quality a feature profile is authored for.</summary>
public enum SrpQualityLevel
{
    Perfect = 0,
    Good = 1,
    Normal = 2,
    Low = 3,
}
