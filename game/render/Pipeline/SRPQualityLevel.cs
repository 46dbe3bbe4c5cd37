namespace Glimr;

/// <summary>Graphics quality levels, best first.</summary>
public enum SRPQualityLevel
{
    Perfect = 0,
    Good = 1,
    Normal = 2,
    Low = 3,
}
