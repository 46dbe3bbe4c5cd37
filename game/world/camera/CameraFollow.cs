using System.Numerics;
using Vexa;
using Vexa.Audio;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.Tweening;
using Glimr;
using Physics = Vexa.Physics.Physics;

/// <summary>
/// The orbit camera of the world: a separate focal point follows the target; the rig sits on a sphere around it at an
/// eased pitch, yaw and distance and looks at it. Swipes turn it, pinches zoom it, a slide at the lowest pitch zooms
/// instead of tilting, it keeps 1.5 m above the walkable ground, and on request it swings behind the target by itself
/// with a hysteresis against flapping. Each frame it also drives the camera-distance culling of decoration objects.
/// All easing runs in scaled frame time.
/// Script-bound: the operations and settings the scripts use; the fields kept only for authoring are hidden.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class CameraFollow : Behaviour, IFrameHandler, ILateFrameHandler
{
    const float GroundClearance = 1.5f;
    const float ClearanceRayTop = 1000f;
    const float ClearanceRayLength = 2000f;

    Transform? target;
    float fieldOfView = 45f;
    AudioListener? audioListener;

    public Vector3 TargetOffset;

    [LuaHide]
    public float SmoothOffsetSpeed = 5f;

    public bool AllowRotation = true;

    [LuaHide]
    public bool IsChangeAngle;

    public bool AllowXRotation = true;

    public bool AllowYRotation = true;

    public Vector2 OriginAngle = new(45, 10);

    [LuaHide]
    public Vector2 RotationSensitivity = new(5, 5);

    [LuaHide]
    public float MinPitchAngle = 15f;

    [LuaHide]
    public float MaxPitchAngle = 55f;

    [LuaHide]
    public float MinYawAngle = -10f;

    [LuaHide]
    public float MaxYawAngle = 10f;

    [LuaHide]
    public float RotationSmoothing = 20f;

    [LuaHide]
    public bool AutoSmoothing = true;

    [LuaHide]
    public bool AllowZoom = true;

    public float Distance = 9f;

    public float MaxDistance = 13f;

    public float MinDistance = 1f;

    public float ZoomSmoothing = 10f;

    [LuaHide]
    public float autoRotationCD = 2f;

    [LuaHide]
    public float autoRotationSpeedX = 30f;

    [LuaHide]
    public float autoRotationSpeedY = 30f;

    [LuaHide]
    public float bestRotationX = 105f;

    bool autoRotation;
    float autoRotationTime;
    Transform? cachedTransform;
    Transform? cameraTransform;
    float oldDistance;
    Quaternion oldRotation = Quaternion.Identity;
    Vector2 angle;
    Transform? focalPoint;
    Vector3 cameraLocalPosition;
    Vector3 freeCameraLocalPosition = new(0, 0, -3);
    float lastNor;
    float lastAngle;
    float lateCorrect;
    bool stopCameraUpdate;

    /// <summary>The object's rig, added when it has none.</summary>
    public static CameraFollow Bind(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<CameraFollow>() ?? obj.AddComponent<CameraFollow>();
    }

    /// <summary>The followed actor; setting it places the focal point on it at once.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            MoveToTarget();
        }
    }

    /// <summary>While set the rig does nothing per frame and leaves the camera to whoever moves it.</summary>
    public bool StopCameraUpdate
    {
        get => stopCameraUpdate;
        set => stopCameraUpdate = value;
    }

    /// <summary>Swing behind the target by itself.</summary>
    public bool AutoRotation
    {
        get => autoRotation;
        set
        {
            if (autoRotation == value)
                return;
            autoRotation = value;
            autoRotationTime = SRPTime.GetFrameTime() + autoRotationCD;
        }
    }

    [LuaHide]
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (fieldOfView == value)
                return;
            fieldOfView = value;
            SyncFieldOfView();
        }
    }

    [LuaHide]
    public AudioListener? AudioListener
    {
        get => audioListener;
        set => audioListener = value;
    }

    /// <summary>Wanted pitch (x) and yaw (y) in degrees.</summary>
    [LuaHide]
    public Vector2 Angle => angle;

    /// <summary>The eased distance and rotation the rig stands at now.</summary>
    [LuaHide]
    public float CurrentDistance => oldDistance;

    [LuaHide]
    public Quaternion CurrentRotation => oldRotation;

    [LuaHide]
    public Transform? FocalPoint => focalPoint;

    [LuaHide]
    public float AutoRotationTime => autoRotationTime;

    Camera? ChildCamera => GetComponentInChildren<Camera>();

    [LuaHide]
    public void SyncFieldOfView()
    {
        var cam = ChildCamera;
        if (cam != null)
            cam.FieldOfView = fieldOfView;
    }

    [LuaHide]
    public void SyncRotation() => oldRotation = Mathf.FromEuler(angle.X, angle.Y, 0);

    [LuaHide]
    public void ClampRotationAndDistance()
    {
        Distance = Clamp(Distance, MinDistance, MaxDistance);
        angle.X = Clamp(angle.X, MinPitchAngle, MaxPitchAngle);
    }

    /// <summary>Puts the focal point on the target, its offset turned with the target.</summary>
    public void MoveToTarget()
    {
        if (target == null || !Alive(target) || focalPoint == null || !Alive(focalPoint))
            return;
        focalPoint.Position = target.Position + Vector3.Transform(TargetOffset, target.Rotation);
    }

    /// <summary>After a change of target: the focal point jumps there and the swing hysteresis starts afresh.</summary>
    public void SyncImmediate()
    {
        if (target == null || !Alive(target))
            return;
        MoveToTarget();
        lastNor = lastAngle = lateCorrect = 0;
    }

    /// <summary>Uses <paramref name="obj"/> as the focal point (destroying the old one), or makes "CamerafocalPoint".</summary>
    public void CreateFocalPoint(SceneObject? obj)
    {
        if (obj == null)
        {
            if (focalPoint == null || !Alive(focalPoint))
                focalPoint = new SceneObject("CamerafocalPoint").Transform;
        }
        else
        {
            if (focalPoint != null && Alive(focalPoint) && focalPoint != obj.Transform)
                Destroy(focalPoint.SceneObject);
            focalPoint = obj.Transform;
        }
        MoveToTarget();
    }

    /// <summary>New start angles: the rig swings to them at its easing rate.</summary>
    public void ChangeAngle(Vector2 a)
    {
        OriginAngle = a;
        angle = a;
        lastNor = lastAngle = lateCorrect = 0;
    }

    /// <summary>Orbit input: screen-space swipe deltas, x horizontal and y vertical.</summary>
    public void Swipe(float x, float y)
    {
        if (!AllowRotation)
            return;
        if (AllowXRotation)
        {
            bool zoomZone = angle.X - MinPitchAngle <= 0.1f &&
                (y > 0 && Distance - MinDistance > 0.01f || y < 0 && MaxDistance - Distance > 0.01f);
            if (zoomZone)
            {
                if (AllowZoom)
                    Distance = Clamp(Distance + y * -2f * 0.03f, MinDistance, MaxDistance);
            }
            else
                angle.X = Clamp(angle.X + RotationSensitivity.X * y * -0.1f, MinPitchAngle, MaxPitchAngle);
        }
        if (AllowYRotation)
            angle.Y += RotationSensitivity.Y * x * 0.1f;
    }

    /// <summary>Zoom input: apart fingers (positive) come closer.</summary>
    public void Pinch(float delta)
    {
        if (AllowZoom)
            Distance = Clamp(Distance + delta * -0.03f, MinDistance, MaxDistance);
    }

    /// <summary>Eases the child camera's field of view to <paramref name="endValue"/>.</summary>
    public Tween DOFieldOfView(float endValue, float duration) =>
        Tweens.Float(fieldOfView, endValue, duration, v =>
        {
            fieldOfView = v;
            SyncFieldOfView();
        }).SetTarget(this);

    /// <summary>Accepted and ignored.</summary>
    public void SetIsFlyState(bool isFly)
    {
    }

    // Below lo gives lo; otherwise above hi gives hi.
    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    protected override void OnCreated() => CreateFocalPoint(null);

    protected override void OnFirstRun()
    {
        oldDistance = Distance;
        cachedTransform = Transform;
        angle = OriginAngle;
        var r = Mathf.FromEuler(angle.X, angle.Y, 0);
        if (focalPoint != null && Alive(focalPoint))
        {
            var f = focalPoint.Position;
            cachedTransform.Position = f - Vector3.Transform(Vector3.UnitZ, r) * Distance;
            cachedTransform.LookAt(f, Vector3.UnitY);
        }
        oldRotation = r;
        var cam = ChildCamera;
        if (cam != null && cam.Transform != Transform)
        {
            cameraTransform = cam.Transform;
            cameraLocalPosition = cam.Transform.LocalPosition;
        }
    }

    protected override void OnDisabled()
    {
        var cam = ChildCamera;
        if (cam != null && cam.Transform != Transform)
            cam.Transform.LocalPosition = freeCameraLocalPosition;
        autoRotation = false;
    }

    protected override void OnDestroyed()
    {
        if (focalPoint != null && Alive(focalPoint))
            Destroy(focalPoint.SceneObject);
        focalPoint = null;
    }

    public void OnFrame()
    {
        if (stopCameraUpdate)
            return;
        CameraCullObjMgr.Instance.UpdateCull();
        if (target == null || !Alive(target))
            return;
        AutoRotate();
    }

    void AutoRotate()
    {
        if (!autoRotation)
        {
            lastNor = lastAngle = lateCorrect = 0;
            return;
        }
        if (!AllowYRotation)
            return;
        var d = target!.Position - Transform.Position;
        var f = target.Forward;
        float side = d.X * f.Z - d.Z * f.X;
        float along = d.X * f.X + d.Y * f.Y + d.Z * f.Z;
        if (MathF.Abs(side) <= 1 && along >= 0)
            return;
        float s = side < 0 ? 1 : -1;
        float dt = Time.DeltaTime;
        if (lastNor != 0 && lastNor != s && MathF.Abs(lastAngle - along) <= 5)
        {
            // A reversal close to the last decision waits before it turns the other way.
            lateCorrect += dt;
            if (lateCorrect < 1.5f)
                return;
        }
        lastNor = s;
        lastAngle = along;
        lateCorrect = 0;
        Swipe(s * dt * 50, 0);
    }

    public void OnLateFrame()
    {
        if (stopCameraUpdate || target == null || !Alive(target) || focalPoint == null || !Alive(focalPoint))
            return;
        float dt = Time.DeltaTime;
        var focal = target.Position + TargetOffset;
        focalPoint.Position = focal;
        var goal = Mathf.FromEuler(angle.X, angle.Y, 0);
        oldRotation = Quaternion.Slerp(oldRotation, goal, Mathf.Clamp01(dt * RotationSmoothing * 0.5f));
        oldDistance += (Distance - oldDistance) * dt * ZoomSmoothing * 0.5f;
        var v = Vector3.Transform(Vector3.UnitZ, oldRotation);
        var p = focal - v * oldDistance;
        var ray = new Ray(new Vector3(p.X, ClearanceRayTop, p.Z), -Vector3.UnitY);
        if (Physics.RayCast(ray, out var hit, ClearanceRayLength, EditorSupport.LayerMask.Walkable) && p.Y < hit.Point.Y + GroundClearance)
            p.Y = hit.Point.Y + GroundClearance;
        var t = Transform;
        t.Position = p;
        t.LookAt(focal, Vector3.UnitY);
        if (audioListener != null && Alive(audioListener))
            audioListener.Transform.Position = target.Position;
    }
}
