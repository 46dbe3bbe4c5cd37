namespace Vexa.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle, repeated for a number of cycles.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    /// <summary>How many times the burst fires in one cycle of the system (at least 1).</summary>
    public int Cycles;
    /// <summary>Seconds between the repeats.</summary>
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}
