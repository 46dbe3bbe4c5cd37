namespace Vexa.Rendering;

/// <summary>One compute dispatch as the device receives it.</summary>
public struct DispatchCall
{
    public ComputeKernel Kernel;
    public int GroupsX;
    public int GroupsY;
    public int GroupsZ;

    /// <summary>Who dispatched (a command buffer's name).</summary>
    public string Source;
}
