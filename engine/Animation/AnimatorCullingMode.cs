namespace Vexa.Animation;

/// <summary>What an animator does while none of the renderers below it was seen by a camera in the last frame.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    /// <summary>States, events and callbacks go on; the pose is not written.</summary>
    CullUpdateTransforms = 1,
    /// <summary>Nothing advances.</summary>
    CullCompletely = 2,
}
