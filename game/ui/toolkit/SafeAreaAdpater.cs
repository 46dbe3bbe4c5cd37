/*
 * Turns the platform's safe area from device pixels into canvas reference units and applies it as
 * offsets on a fully stretched rectangle. The reference resolution, the last reading and the
 * callback are static, so one instance's read in OnFrame serves the others, while each instance
 * compares and sets its own offsets. Changed must run before Adjust in a frame, because it also
 * refreshes the converted area that Adjust uses.
 */
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Keeps a UI rectangle inside the device's safe area (away from notches and rounded corners). The safe area is read
/// from the platform at most once a second and shared by every instance; each applies it to its own rectangle.
/// Script surface: Bind.
/// </summary>
[LuaBind]
public sealed class SafeAreaAdpater : Behaviour, IFrameHandler
{
    RectTransform? rectTransform;
    static Vector2 referenceResolution;
    static Rect referenceSafeArea;
    /// <summary>
    /// Zero stands for "not read yet" and makes OnFrame read without waiting out the second.
    /// </summary>
    static float lastCheckSafeAreaTime;
    static Rect safe_area;
    static int resolution_width;
    static int resolution_height;
    static bool hasSafeArea;
    static Action? hasSafeAeraCallBack;

    /// <summary>The adapter of the object, added when it has none.</summary>
    public static SafeAreaAdpater Bind(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<SafeAreaAdpater>() ?? go.AddComponent<SafeAreaAdpater>();
    }

    /// <summary>Stores the callback; after an adjustment has happened it is called at once.</summary>
    [LuaHide]
    public static void SetSafeAreaChangeCallBack(Action? action)
    {
        // There is one slot for all adapters, so a new callback replaces the earlier one, and null
        // clears it.
        hasSafeAeraCallBack = action;
        if (hasSafeArea)
            action?.Invoke();
    }

    [LuaHide]
    public static Rect ReferenceSafeArea => referenceSafeArea;

    protected override void OnCreated()
    {
        rectTransform = RectTransform.Of(SceneObject);
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        // Looked up only while no adapter has found a resolution; later adapters reuse it, even
        // under another canvas.
        if (referenceResolution.LengthSquared() < 1e-10f)
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                // Inactive objects are passed over, so the nearest scaler on an active object,
                // starting from this one, wins.
                if (!t.SceneObject.ActiveInHierarchy)
                    continue;
                var scaler = t.SceneObject.GetComponent<CanvasScaler>();
                if (scaler != null)
                {
                    referenceResolution = scaler.ReferenceResolution;
                    break;
                }
            }
        }
        // An adapter created after the area was converted takes its offsets at once; before that
        // the area is empty and Adjust does nothing.
        Adjust();
    }

    [LuaHide]
    public void OnFrame()
    {
        float now = Time.TimeSinceStart;
        if (lastCheckSafeAreaTime == 0 || now - lastCheckSafeAreaTime >= 1f)
        {
            lastCheckSafeAreaTime = now;
            WebGLDevice.GetScreenSafeArea(out safe_area, out resolution_width, out resolution_height);
            // A reported size of 0 falls back to the screen's, as the conversion divides by it.
            if (resolution_width == 0)
                resolution_width = Screen.Width;
            if (resolution_height == 0)
                resolution_height = Screen.Height;
        }
        if (!Changed())
            return;
        Adjust();
        hasSafeArea = true;
        hasSafeAeraCallBack?.Invoke();
    }

    bool Changed()
    {
        var rt = rectTransform!;
        if (rt.OffsetMin.X < 0 || resolution_width <= 0 || resolution_height <= 0)
            return false;
        // A safe area as large as the screen calls for no inset, so it counts as no change.
        if (safe_area.Width == Screen.Width && safe_area.Height == Screen.Height)
            return false;
        // With a reference width of 1000 on 2000 pixels, X 101 becomes 50.5 and is floored to 50,
        // and a width of 1800 becomes 900.
        referenceSafeArea = new Rect(
            MathF.Floor(referenceResolution.X / resolution_width * safe_area.X),
            MathF.Floor(referenceResolution.Y / resolution_height * safe_area.Y),
            MathF.Floor(referenceResolution.X / resolution_width * safe_area.Width),
            MathF.Floor(referenceResolution.Y / resolution_height * safe_area.Height));
        Offsets(out var min, out var max);
        return rt.OffsetMin != min || rt.OffsetMax != max;
    }

    static void Offsets(out Vector2 min, out Vector2 max)
    {
        var r = referenceSafeArea;
        min = new Vector2(r.X, r.Y);
        // The upper offset is measured from the parent's far corner, so an inset is negative: 50 +
        // 900 - 1000 = -50.
        max = new Vector2(r.X + r.Width - referenceResolution.X, r.Y + r.Height - referenceResolution.Y);
    }

    void Adjust()
    {
        if (referenceSafeArea.Width == 0 || referenceSafeArea.Height == 0)
            return;
        Offsets(out var min, out var max);
        rectTransform!.OffsetMin = min;
        rectTransform.OffsetMax = max;
    }

    /// <summary>Back to a fresh process: nothing read, no callback (tests).</summary>
    internal static void ResetForTests()
    {
        referenceResolution = Vector2.Zero;
        referenceSafeArea = default;
        lastCheckSafeAreaTime = 0;
        safe_area = default;
        resolution_width = resolution_height = 0;
        hasSafeArea = false;
        hasSafeAeraCallBack = null;
    }
}
