/*
 * Keeps the frame's camera state in static fields that the rest of the pipeline reads. SetCameras
 * sorts the frame's cameras into role slots and resets the size and current camera, so it has to
 * run before SetCurrentCamera, which publishes the scaled size and position of the camera about to
 * draw. The frustum getters share one plane array, refilled only while the context's FrustumPlanes
 * bit is clear; that bit must be cleared when the camera changes, or the planes of the previous
 * one are returned.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Per-frame camera state of the pipeline: the frame's cameras by role, the current camera's scaled size and position.</summary>
public static class Cameras
{
    public static Camera? s_mainCamera;
    public static Camera? s_uiCamera;
    public static Camera? s_uiSceneCamera;
    public static Camera? s_sceneCamera;
    public static Camera? s_currentCamera;
    public static int s_defaultWidth = 1334;
    public static int s_cameraWidth = 1334;
    public static int s_defaultHeight = 768;
    public static int s_cameraHeight = 768;
    public static int s_mainCameraWidth = 1334;
    public static int s_mainCameraHeight = 768;
    public static Vector3 s_cameraPosition;
    public static Vector3 s_mainCameraPosition;
    public static bool s_isOverride;
    public static Vector3 s_cameraCullingPosition;
    public static Camera[]? s_activeCameras;
    public static readonly Vector4[] frustumPlanes = new Vector4[6];
    public static readonly Vector4[] frustumFloatPlanes = new Vector4[6];
    public static readonly Vector3[] frustumCorners = new Vector3[8];

    /// <summary>
    /// Falls back to the engine's main camera when no camera took the role or the stored one is no
    /// longer alive; the result can still be null.
    /// </summary>
    public static Camera? mainCamera => s_mainCamera != null && s_mainCamera.IsAlive ? s_mainCamera : Camera.MainCamera;

    public static int cameraWidth => s_cameraWidth;

    public static int camerHeight => s_cameraHeight;

    public static Vector3 mainCameraPosition => s_mainCameraPosition;

    public static Vector3 cameraCullingPosition => s_isOverride ? s_cameraCullingPosition : s_cameraPosition;

    public static int activeCameraCount => s_activeCameras?.Length ?? 0;

    /// <summary>
    /// If several cameras share a role, the last one in the array takes the slot; a second main
    /// camera is logged but not rejected.
    /// </summary>
    public static void SetCameras(Camera[] cameras)
    {
        s_mainCamera = null;
        s_uiCamera = null;
        s_cameraWidth = s_defaultWidth;
        s_cameraHeight = s_defaultHeight;
        s_currentCamera = null;
        s_activeCameras = cameras;
        int mains = 0;
        for (int i = 0; i < cameras.Length; i++)
        {
            var c = cameras[i];
            switch (GetCameraTag(c))
            {
                case CameraTag.MainCamera:
                    s_mainCamera = c;
                    mains++;
                    break;
                case CameraTag.UICamera:
                    s_uiCamera = c;
                    break;
                case CameraTag.UISceneCamera:
                    s_uiSceneCamera = c;
                    break;
                case CameraTag.SceneCamera:
                    s_sceneCamera = c;
                    break;
            }
        }
        if (mains > 1)
            Log.Info("[Camers] SetCameras, 管线不支持多个MainCamera");
    }

    public static CameraTag GetCameraTag(Camera? camera)
    {
        if (camera == null)
            return CameraTag.Untagged;
        return camera.Tag switch
        {
            "MainCamera" => CameraTag.MainCamera,
            "UICamera" => CameraTag.UICamera,
            "UISceneCamera" => CameraTag.UISceneCamera,
            _ => CameraTag.Untagged,
        };
    }

    /// <summary>
    /// Needs context.camera to be set; a null camera throws here.
    /// </summary>
    public static void SetCurrentCamera(PipelineContext context)
    {
        var cam = context.camera!;
        s_currentCamera = cam;
        // The resolution settings are used as percentages: a value of 50 turns a width of 1334
        // into 667.
        int p = context.isUIcamera ? (int)context.quality.uiCameraResolution : context.isEditModeCamera ? 100 : (int)context.quality.mainCameraResolution;
        float s = p * 0.01f;
        // The cast drops the fraction, so 1333 pixels at 50 percent become 666.
        s_cameraWidth = (int)(cam.PixelWidth * s);
        s_cameraHeight = (int)(cam.PixelHeight * s);
        s_cameraPosition = cam.Transform.Position;
        // The main camera's values are kept apart because the next camera overwrites the current
        // ones.
        if (context.isMainCamera)
        {
            s_mainCameraWidth = s_cameraWidth;
            s_mainCameraHeight = s_cameraHeight;
            s_mainCameraPosition = s_cameraPosition;
        }
    }

    /// <summary>
    /// Returns the shared array itself, so its contents change with the next camera; without a
    /// camera it keeps whatever was there.
    /// </summary>
    public static Vector4[] GetFrustumPlanes(PipelineContext context)
    {
        if ((context.calcedFlag & CameraCalcedFlag.FrustumPlanes) == 0 && context.camera != null)
        {
            CameraUtility.GetFrustumPlanes(context.camera, frustumPlanes);
            context.calcedFlag |= CameraCalcedFlag.FrustumPlanes;
        }
        return frustumPlanes;
    }

    /// <summary>
    /// Copies on each call, so changes to the returned array do not reach the cached planes.
    /// </summary>
    public static Vector4[] GetFrustumFloatPlanes(PipelineContext context)
    {
        var planes = GetFrustumPlanes(context);
        Array.Copy(planes, frustumFloatPlanes, 6);
        return frustumFloatPlanes;
    }

    /// <summary>Back to process-start values (tests).</summary>
    internal static void ResetForTests()
    {
        s_mainCamera = s_uiCamera = s_uiSceneCamera = s_sceneCamera = s_currentCamera = null;
        s_cameraWidth = s_mainCameraWidth = s_defaultWidth;
        s_cameraHeight = s_mainCameraHeight = s_defaultHeight;
        s_cameraPosition = s_mainCameraPosition = Vector3.Zero;
        s_activeCameras = null;
    }
}
