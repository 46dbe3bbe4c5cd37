namespace Glimr.Analyze;

/// <summary>How fine a profiling sample is; a sample is taken only up to the current maximum level.</summary>
public enum ProfilingLevel
{
    Level1 = 1,
    Level2 = 2,
    Level3 = 3,
    Level4 = 4,
}
