/*
 * Works out how many screen pixels one canvas unit covers. Canvas.UpdateRootPlacement passes the
 * screen or camera size to ComputeScaleFactor, then divides that size by the result to get the
 * canvas size. For a world space canvas it takes only ReferencePixelsPerUnit from here. The
 * setters report a structure change only when a value really differs.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Sets the scale factor of the canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    ScaleMode uiScaleMode;
    float scaleFactor = 1f;
    Vector2 referenceResolution = new(800, 600);
    ScreenMatchMode screenMatchMode;
    float matchWidthOrHeight;
    float referencePixelsPerUnit = 100f;

    public ScaleMode UIScaleMode
    {
        get => uiScaleMode;
        set => Set(ref uiScaleMode, value);
    }

    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        // The floor of 0.01 keeps the factor positive, as the canvas divides by it.
        set => SetFloat(ref scaleFactor, MathF.Max(0.01f, value));
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            // Written as a negated test so that NaN, which fails every comparison, is refused as
            // well.
            if (!(value.X > 0) || !(value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value, "Both sides must be positive.");
            if (referenceResolution == value)
                return;
            referenceResolution = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public ScreenMatchMode MatchMode
    {
        get => screenMatchMode;
        set => Set(ref screenMatchMode, value);
    }

    /// <summary>0 matches the width, 1 the height, values between blend them on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => SetFloat(ref matchWidthOrHeight, Mathf.Clamp01(value));
    }

    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set => SetFloat(ref referencePixelsPerUnit, MathF.Max(0.0001f, value));
    }

    void Set<T>(ref T field, T value) where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        CanvasUpdateRegistry.StructureChanged();
    }

    void SetFloat(ref float field, float value)
    {
        // NaN passes through MathF.Max, so this check stops it before it is stored.
        if (!float.IsFinite(value))
            throw new ArgumentException("Value must be finite.", nameof(value));
        if (field == value)
            return;
        field = value;
        CanvasUpdateRegistry.StructureChanged();
    }

    /// <summary>The scale factor for a screen (or camera viewport) of the given size in pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        // Pixels per reference unit on each axis: 1600 x 900 against 800 x 600 gives w = 2 and h =
        // 1.5.
        float w = width / referenceResolution.X;
        float h = height / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                // The smaller ratio keeps both canvas sides at least as long as the reference: 1.5
                // gives about 1067 x 600 units.
                return MathF.Min(w, h);
            case ScreenMatchMode.Shrink:
                // The larger ratio keeps both sides within the reference: 2 gives 800 x 450 units.
                return MathF.Max(w, h);
            default:
                // Blending logarithms treats doubling and halving as equal steps: ratios 2 and 0.5
                // at a match of 0.5 give 1, where a plain average would give 1.25. For 2 and 1.5
                // the result is about 1.73.
                float lw = MathF.Log2(w);
                float lh = MathF.Log2(h);
                return MathF.Pow(2f, Mathf.LerpUnclamped(lw, lh, matchWidthOrHeight));
        }
    }

    protected override void OnEnabled() => CanvasUpdateRegistry.StructureChanged();

    /// <summary>
    /// Once this is disabled, the canvas goes on with the last factor it stored.
    /// </summary>
    protected override void OnDisabled() => CanvasUpdateRegistry.StructureChanged();
}
