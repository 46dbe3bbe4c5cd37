namespace Vexa.Particles;

public enum ParticleStopMode
{
    /// <summary>No new particles; the live ones play out.</summary>
    StopEmitting = 0,
    /// <summary>No new particles, and the live ones are removed at once.</summary>
    StopEmittingAndClear = 1,
}
