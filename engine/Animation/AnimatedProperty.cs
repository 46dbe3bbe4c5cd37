namespace Vexa.Animation;

/// <summary>What a clip curve drives on the object at its path; the channel picks the component (x, y, z, w or r, g, b, a).</summary>
public enum AnimatedProperty : byte
{
    /// <summary>Local position, channels x, y, z.</summary>
    Position = 0,
    /// <summary>Local rotation as a quaternion, channels x, y, z, w.</summary>
    Rotation = 1,
    /// <summary>Local rotation as Euler degrees (applied Z, X, Y), channels x, y, z.</summary>
    EulerRotation = 2,
    /// <summary>Local scale, channels x, y, z.</summary>
    Scale = 3,
    /// <summary>The object's own active flag (above 0.5 is active).</summary>
    Active = 4,
    /// <summary>The enabled flag of the first renderer on the object (above 0.5 is enabled).</summary>
    RendererEnabled = 5,
    /// <summary>A float of the renderer's materials, set through its property block.</summary>
    MaterialFloat = 6,
    /// <summary>A colour of the renderer's materials, channels r, g, b, a, through its property block.</summary>
    MaterialColor = 7,
    /// <summary>A vector of the renderer's materials, channels x, y, z, w, through its property block.</summary>
    MaterialVector = 8,
}
