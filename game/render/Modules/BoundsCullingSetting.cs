namespace Glimr.Modules;

/// <summary>Settings of the CPU bounds culler: on or off, and its work budget per frame.</summary>
public sealed class BoundsCullingSetting
{
    public bool useBoundsCpuCulling = true;
    public int budgetPerFrame = 10000;
}
