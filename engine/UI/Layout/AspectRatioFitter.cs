/*
 * Resizes an element so that width divided by height equals a set ratio, deriving one side from
 * the other or both from the parent. Property changes, enabling, outside resizes and the vertical
 * layout pass all end in UpdateRect, which does the work for both axes. A flag shared with the
 * resize callback keeps the fitter from reacting to its own writes.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Keeps its element at a width-to-height ratio, by one side or by fitting in or covering its parent.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController, IRectTransformListener
{
    public enum AspectMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }

    AspectMode aspectMode;
    float aspectRatio = 1f;
    bool applying;

    public AspectMode Mode
    {
        get => aspectMode;
        set
        {
            if (aspectMode == value)
                return;
            aspectMode = value;
            SetDirty();
        }
    }

    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // The ratio is used as a divisor, so zero is refused; the IsFinite test also catches
            // NaN, which a comparison with zero would let through.
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(AspectRatio), value, "Must be positive.");
            if (aspectRatio == value)
                return;
            aspectRatio = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical() => UpdateRect();

    void UpdateRect()
    {
        if (!IsActiveAndEnabled || applying)
            return;
        // Set while the rectangle is written, as a resize can call back into this component; the
        // finally block clears it so that an exception can't leave the fitter permanently blocked.
        applying = true;
        try
        {
            var rt = RectTransform.Of(SceneObject);
            var r = rt.Rect;
            switch (aspectMode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, r.Width / aspectRatio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, r.Height * aspectRatio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    var parentSize = rt.ParentRect.Size;
                    if (parentSize.X <= 0 || parentSize.Y <= 0)
                        break;
                    var size = parentSize;
                    // True when the parent is wider than the ratio. With a 200 by 100 parent and
                    // ratio 1 it is true: FitInParent then takes the else branch and gets 100 by
                    // 100, while EnvelopeParent derives the height from the width and gets 200 by
                    // 200.
                    bool widthLimits = parentSize.Y * aspectRatio < parentSize.X;
                    if (widthLimits ^ (aspectMode == AspectMode.FitInParent))
                        size.Y = parentSize.X / aspectRatio;
                    else
                        size.X = parentSize.Y * aspectRatio;
                    // With anchors stretched over the parent, the size is given as a difference
                    // from the parent's: 100 by 100 in 200 by 100 is passed as (-100, 0).
                    rt.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, size - parentSize, rt.Pivot);
                    break;
            }
        }
        finally
        {
            applying = false;
        }
    }

    void SetDirty()
    {
        UpdateRect();
        if (SceneObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(SceneObject));
    }

    protected override void OnEnabled() => SetDirty();

    void IRectTransformListener.OnRectTransformChanged(bool resized)
    {
        if (resized && !applying)
            UpdateRect();
    }

    void IRectTransformListener.OnChildRectTransformChanged()
    {
    }
}
