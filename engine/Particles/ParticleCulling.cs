namespace Vexa.Particles;

/// <summary>What a system does while no camera sees its renderer.</summary>
public enum ParticleCulling
{
    /// <summary>A looping system pauses; a one-shot system keeps simulating so it ends on time.</summary>
    Automatic = 0,
    /// <summary>Pauses, and catches up on the missed time in one step when seen again.</summary>
    PauseAndCatchUp = 1,
    /// <summary>Pauses.</summary>
    Pause = 2,
    /// <summary>Keeps simulating.</summary>
    AlwaysSimulate = 3,
}
