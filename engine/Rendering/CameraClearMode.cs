namespace Vexa.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode
{
    Sky = 1,
    Color = 2,
    DepthOnly = 3,
    None = 4,
}
