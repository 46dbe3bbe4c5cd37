using Vexa;
using Vexa.Animation;
using Vexa.Rendering;

/// <summary>
/// An authored field-of-view kick of an actor's event. Firing only notes the main camera and its rig and restarts
/// the fade clock; the camera's field of view is left as it is.
/// </summary>
[Serializable]
public sealed class ActorTriggerCameraFOV : ActorTriggerBase
{
    [AuthoredField]
    internal float filedOfView = -5f;

    [AuthoredField]
    internal float duration = 0.5f;

    Camera? mainCamera;
    CameraFollow? cameraFollow;
    float fadeTime;

    public Camera? MainCamera => mainCamera;

    public CameraFollow? CameraFollow => cameraFollow;

    public float FadeTime => fadeTime;

    protected override void UpdateTrigger()
    {
    }

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
        mainCamera = Camera.MainCamera;
        if (mainCamera != null && mainCamera.IsActiveAndEnabled)
            cameraFollow = mainCamera.GetComponentInParent<CameraFollow>();
        fadeTime = 0f;
    }
}
