using System.Diagnostics;

namespace Vexa;

/// <summary>
/// A named CPU timing sample: <see cref="Begin"/> and <see cref="End"/> bracket the work; the last and the summed
/// durations stay readable. No allocation after construction.
/// </summary>
public sealed class ProfilingSampler
{
    long startTicks;

    public ProfilingSampler(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public bool IsSampling { get; private set; }

    /// <summary>Samples ended since construction.</summary>
    public long SampleCount { get; private set; }

    /// <summary>Stopwatch ticks of the last ended sample.</summary>
    public long LastTicks { get; private set; }

    public long TotalTicks { get; private set; }

    public void Begin()
    {
        IsSampling = true;
        startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        if (!IsSampling)
            return;
        IsSampling = false;
        LastTicks = Stopwatch.GetTimestamp() - startTicks;
        TotalTicks += LastTicks;
        SampleCount++;
    }
}
