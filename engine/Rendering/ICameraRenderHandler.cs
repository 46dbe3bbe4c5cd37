namespace Vexa.Rendering;

/// <summary>A behaviour on a camera's object implementing this is called just before and just after that camera renders.</summary>
public interface ICameraRenderHandler
{
    void OnBeforeCameraRender(Camera camera);

    /// <summary>Called also while the behaviour is disabled, so that global state it set can be undone.</summary>
    void OnAfterCameraRender(Camera camera);
}
