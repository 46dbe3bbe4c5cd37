namespace Glimr;

/// <summary>GPU-driven drawing switches.</summary>
[Flags]
public enum GPUDrivenFlag
{
    None = 0,
    GenDepthMap = 1,
    Revrse = 2,
}
