namespace Glimr;

/// <summary>Levelled named profiling samples; a level above the limit costs one comparison.</summary>
public static class Profilings
{
    public static int levelLimit;

    /// <summary>Samples opened and not closed (a frame that failed halfway leaves some open).</summary>
    public static int openSamples;

    public static void Begin(string name, int level)
    {
        if (level > levelLimit)
            return;
        openSamples++;
    }

    public static void End(string name, int level)
    {
        if (level > levelLimit)
            return;
        if (openSamples > 0)
            openSamples--;
    }
}
