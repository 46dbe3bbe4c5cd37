/*
 * Each enabled instance counts down its own frames to a turn at Measure, which calls Rescale only
 * if the target or the camera has moved. Rescale works out the wanted scale and either writes it
 * at once or starts the timer, after which OnFrame blends the shown scale towards it on every
 * frame. The property setters call Rescale directly, without waiting for a turn. The static count
 * of enabled instances sets the length of the round.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Scales an element with the distance between the main camera and a world transform, through a curve; hides it
/// behind the camera and beyond the maximum distance; fades scale changes in over <see cref="fadeTime"/>; and sorts
/// nearer elements in front. With n enabled instances each one measures once every n frames.
/// Script surface: MinDistance, MaxDistance, TargetTransform.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIFollowDistance : Behaviour, IFrameHandler
{
    Transform? targetTransform;
    [AuthoredField]
    float minDistance;
    [AuthoredField]
    float maxDistance;
    [LuaHide]
    [NonSerialized]
    public UIFollowDistanceAnimationCurve? animationCurve;
    [LuaHide]
    public float fadeTime = 0.5f;
    /// <summary>
    /// Despite the name this is the square of the minimum distance, so it can be compared with a
    /// squared length without taking a root.
    /// </summary>
    float sqrtMinDistance;
    float sqrtMaxDistance;
    /// <summary>
    /// Width of the band between the two distances, by which Rescale normalises; it has to follow
    /// each change of either.
    /// </summary>
    float offset;
    Vector3 lastTargetPos;
    Vector3 lastCameraPos;
    Canvas? canvas;
    int sortingOrderBegin;
    /// <summary>
    /// The scale aimed for; during a fade the transform's own scale lags behind it.
    /// </summary>
    Vector3 localScale;
    /// <summary>
    /// Seconds left of the running fade; zero or less means none is running.
    /// </summary>
    float timer = -1f;
    float fadeTimeMultiplier = 1f;
    int updateNumber;
    static int totalCount;
    static readonly UIFollowDistanceAnimationCurve defaultCurve = new();

    public float MinDistance
    {
        get => minDistance;
        set
        {
            if (minDistance == value)
                return;
            minDistance = value;
            sqrtMinDistance = value * value;
            offset = maxDistance - minDistance;
            Rescale(immediate: false);
        }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            if (maxDistance == value)
                return;
            maxDistance = value;
            sqrtMaxDistance = value * value;
            offset = maxDistance - minDistance;
            Rescale(immediate: false);
        }
    }

    public Transform? TargetTransform
    {
        get => targetTransform;
        set
        {
            targetTransform = value;
            if (value != null && value.IsAlive)
            {
                lastTargetPos = value.Position;
                // A new target takes its scale at once, so the element does not fade from the size
                // it had for the previous one.
                Rescale(immediate: true);
            }
        }
    }

    /// <summary>Enabled instances, which share out the measuring between frames.</summary>
    [LuaHide]
    public static int TotalCount => totalCount;

    protected override void OnFirstRun()
    {
        // Authored values reach the fields without passing the setters, so the derived values are
        // worked out here.
        sqrtMinDistance = minDistance * minDistance;
        sqrtMaxDistance = maxDistance * maxDistance;
        offset = maxDistance - minDistance;
        // Taken once from the fade time at first run; a fade time of 0 keeps the multiplier at 1
        // and avoids the division.
        if (fadeTime != 0)
            fadeTimeMultiplier = 1f / fadeTime;
        canvas = SceneObject.GetComponent<Canvas>();
        var parentCanvas = Transform.Parent?.SceneObject.GetComponent<Canvas>();
        if (parentCanvas != null)
            sortingOrderBegin = parentCanvas.SortingOrder;
    }

    protected override void OnEnabled()
    {
        totalCount++;
        // Staggers the turns: three instances enabled in a row get 1, 2 and 3, and so measure on
        // their first, second and third frames, then every third.
        updateNumber = totalCount;
        // Forgetting the old positions makes any place away from the origin count as a move at the
        // next Measure.
        lastTargetPos = Vector3.Zero;
        lastCameraPos = Vector3.Zero;
    }

    protected override void OnDisabled()
    {
        totalCount--;
        timer = -1f;
    }

    [LuaHide]
    public void OnFrame()
    {
        updateNumber--;
        if (updateNumber <= 0)
        {
            Measure();
            updateNumber = totalCount;
        }
        if (timer > 0)
        {
            timer -= Time.DeltaTime;
            // With a fade time of 0.5 and 0.4 left the weight is 2 * 0.1 = 0.2. Once the timer
            // reaches zero or below, the weight is clamped to 1 and the scale lands on its goal.
            Transform.LocalScale = Slerp(Transform.LocalScale, localScale, fadeTimeMultiplier * (fadeTime - timer));
        }
    }

    void Measure()
    {
        var camera = Camera.MainCamera;
        if (targetTransform == null || !targetTransform.IsAlive || camera == null)
        {
            // With no target or camera there is no distance to go by, so the element shows at full
            // size and any fade ends.
            localScale = Vector3.One;
            Transform.LocalScale = Vector3.One;
            timer = -1f;
            return;
        }
        var targetPos = targetTransform.Position;
        var cameraPos = camera.Transform.Position;
        if (Vector3.DistanceSquared(targetPos, lastTargetPos) < 1e-10f && Vector3.DistanceSquared(cameraPos, lastCameraPos) < 1e-10f)
            return;
        lastTargetPos = targetPos;
        lastCameraPos = cameraPos;
        Rescale(immediate: false);
    }

    void Rescale(bool immediate)
    {
        var camera = Camera.MainCamera;
        if (targetTransform == null || !targetTransform.IsAlive || camera == null)
            return;
        float before = Transform.LocalScale.X;
        // Kept before localScale is overwritten, as it tells below whether the element was hidden.
        var previous = localScale;
        var ct = camera.Transform;
        var toCamera = ct.Position - targetTransform.Position;
        float sq = toCamera.LengthSquared();
        bool fade = false;
        // The vector runs from target to camera, so a positive dot product with the view direction
        // means the target is behind the camera.
        if (Vector3.Dot(toCamera, ct.Forward) > 0 || sq > sqrtMaxDistance)
            localScale = Vector3.Zero;
        else if (sq <= sqrtMinDistance)
            localScale = Vector3.One;
        else
        {
            var curve = (animationCurve ?? defaultCurve).Curve;
            // With distances 10 and 50, a target at 20 is evaluated at (20 - 10) / 40 = 0.25.
            float v = curve.Evaluate(Math.Clamp((MathF.Sqrt(sq) - minDistance) / offset, 0f, 1f));
            localScale = new Vector3(v, v, v);
            // An element coming out of hiding appears at once. A fade already running keeps its
            // remaining time and only gets a new goal.
            if (previous != Vector3.Zero && !immediate)
            {
                fade = true;
                if (timer <= 0)
                    timer = fadeTime;
            }
        }
        if (!fade)
        {
            Transform.LocalScale = localScale;
            timer = -1f;
        }
        float now = Transform.LocalScale.X;
        // Changes under 0.001 are less than one sorting step and are skipped; a scale of 0.5 adds
        // 500 to the parent canvas's order, so larger elements sort in front.
        if (canvas != null && MathF.Abs(now - before) >= 0.001f)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = sortingOrderBegin + (int)(now * 1000f);
        }
    }

    /// <summary>Spherical interpolation of two vectors: direction along the arc, length linearly.</summary>
    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        // A vector of almost no length has no usable direction, so plain interpolation takes over.
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // For nearly parallel vectors the perpendicular part is close to zero and cannot be
        // normalised reliably; uniform positive scales always take this first branch.
        var dir = dot > 0.9995f ? Vector3.Normalize(Vector3.Lerp(na, nb, t)) : na * MathF.Cos(theta) + Vector3.Normalize(nb - na * dot) * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    internal static void ResetForTests() => totalCount = 0;
}
