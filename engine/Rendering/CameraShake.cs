using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Shakes the cameras it lists by position and rotation: <see cref="NumberOfShakes"/> swings of
/// <see cref="Distance"/> (position) and <see cref="RotationStrength"/> (degrees) at <see cref="Speed"/> swings a
/// second, each one <see cref="Decay"/> times the one before, in random directions. The offset is laid over whatever
/// moved the camera this frame (a following rig included) in the late-frame calls, and taken off again at the end.
/// </summary>
public sealed class CameraShake : Behaviour, ILateFrameHandler
{
    readonly List<Camera> cameras = new();
    readonly List<(Vector3 BasePosition, Quaternion BaseRotation, Vector3 LastPosition, Quaternion LastRotation)> applied = new();
    XorShift rng = new(0x2545F491u);
    bool shaking;
    float elapsed;
    int shakeIndex;
    Vector3 direction;
    Vector3 axis;

    /// <summary>The cameras to shake; none shakes the camera on this object.</summary>
    public List<Camera> Cameras => cameras;

    public int NumberOfShakes { get; set; } = 2;

    /// <summary>Largest position offset of the first swing, in world units.</summary>
    public float Distance { get; set; } = 0.1f;

    /// <summary>Largest turn of the first swing, in degrees.</summary>
    public float RotationStrength { get; set; } = 0.1f;

    /// <summary>Swings per second.</summary>
    public float Speed { get; set; } = 50f;

    /// <summary>Each swing's strength as a share of the one before (0..1).</summary>
    public float Decay { get; set; } = 0.2f;

    public bool IsShaking => shaking;

    /// <summary>Raised when a shake starts.</summary>
    public event Action? Started;

    /// <summary>Raised when a shake has run all its swings (not when cancelled).</summary>
    public event Action? Completed;

    /// <summary>Starts a shake (a running one starts over).</summary>
    public void Shake()
    {
        Restore();
        shaking = true;
        elapsed = 0;
        shakeIndex = 0;
        PickDirection();
        Started?.Invoke();
    }

    /// <summary>Stops at once and puts the cameras back.</summary>
    public void CancelShake()
    {
        if (!shaking)
            return;
        shaking = false;
        Restore();
    }

    void PickDirection()
    {
        direction = Vector3.Normalize(new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) + new Vector3(1e-4f));
        axis = Vector3.Normalize(new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) + new Vector3(1e-4f, 0, 0));
    }

    float Next() => rng.Next01();

    public void OnLateFrame()
    {
        if (!shaking)
            return;
        Restore();
        float speed = MathF.Max(Speed, 1e-3f);
        elapsed += Time.DeltaTime;
        float swings = elapsed * speed;
        int index = (int)swings;
        if (index >= Math.Max(1, NumberOfShakes))
        {
            shaking = false;
            Completed?.Invoke();
            return;
        }
        if (index != shakeIndex)
        {
            shakeIndex = index;
            PickDirection();
        }
        float strength = MathF.Pow(Mathf.Clamp01(Decay), index) * MathF.Sin((swings - index) * MathF.PI);
        var offset = direction * (Distance * strength);
        var turn = Quaternion.CreateFromAxisAngle(axis, RotationStrength * strength * (MathF.PI / 180f));
        Apply(offset, turn);
    }

    void Apply(Vector3 offset, Quaternion turn)
    {
        applied.Clear();
        int n = cameras.Count;
        if (n == 0)
        {
            if (GetComponent<Camera>() is { } own)
                ApplyTo(own.Transform, offset, turn);
            return;
        }
        for (int i = 0; i < n; i++)
            if (VexaObject.Alive(cameras[i]))
                ApplyTo(cameras[i].Transform, offset, turn);
    }

    void ApplyTo(Transform t, Vector3 offset, Quaternion turn)
    {
        var basePosition = t.LocalPosition;
        var baseRotation = t.LocalRotation;
        t.LocalPosition = basePosition + offset;
        t.LocalRotation = baseRotation * turn;
        applied.Add((basePosition, baseRotation, t.LocalPosition, t.LocalRotation));
    }

    /// <summary>Puts back, exactly, each camera that nothing else has moved since the offset was laid on.</summary>
    void Restore()
    {
        int k = 0;
        int n = cameras.Count;
        for (int i = 0; i < Math.Max(n, 1) && k < applied.Count; i++)
        {
            Transform? t = n == 0 ? GetComponent<Camera>()?.Transform : VexaObject.Alive(cameras[i]) ? cameras[i].Transform : null;
            if (t == null)
                continue;
            var a = applied[k++];
            if (t.LocalPosition == a.LastPosition)
                t.LocalPosition = a.BasePosition;
            if (t.LocalRotation == a.LastRotation)
                t.LocalRotation = a.BaseRotation;
        }
        applied.Clear();
    }

    protected override void OnDisabled() => CancelShake();
}
