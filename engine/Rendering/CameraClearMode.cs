namespace Vexa.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
