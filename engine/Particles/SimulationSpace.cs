namespace Vexa.Particles;

/// <summary>Whether live particles move with the system's object (local) or stay where they were emitted (world).</summary>
public enum SimulationSpace
{
    Local = 0,
    World = 1,
}
