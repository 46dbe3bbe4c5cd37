namespace Glimr;

/// <summary>The role of a camera, from its scene tag.</summary>
public enum CameraTag
{
    Untagged = 0,
    SceneCamera = 1,
    PreviewCamera = 2,
    MainCamera = 3,
    UICamera = 4,
    UISceneCamera = 5,
}
