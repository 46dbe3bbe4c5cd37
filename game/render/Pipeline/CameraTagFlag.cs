namespace Glimr;

/// <summary>Camera roles as bits: 1 shifted by the role.</summary>
[Flags]
public enum CameraTagFlag
{
    None = 0,
    Untagged = 1,
    SceneCamera = 2,
    PreviewCamera = 4,
    MainCamera = 8,
    UICamera = 16,
    UISceneCamera = 32,
    All = 63,
}
