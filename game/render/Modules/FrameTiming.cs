namespace Glimr.Modules;

/// <summary>One captured frame's times, in milliseconds.</summary>
public struct FrameTiming
{
    public float cpuFrameTime;
    public float gpuFrameTime;
}
