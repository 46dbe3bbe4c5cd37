/*
 * Sets an element's width and height to the minimum or preferred size that LayoutUtility reports
 * for it, each axis by its own mode. Changes of mode, enabling and resizing don't size anything
 * directly; they mark the element for a layout rebuild. The sizing happens when the layout pass
 * calls the two SetLayout methods, which share Fit.
 */
namespace Vexa.UI;

/// <summary>Sizes its own element to the minimum or preferred size of its content along each axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectTransformListener
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    FitMode horizontalFit;
    FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            if (horizontalFit == value)
                return;
            horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            if (verticalFit == value)
                return;
            verticalFit = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    /// <summary>
    /// Axis 0 is horizontal and 1 vertical; the cast to RectTransform.Axis below depends on that
    /// numbering. An unconstrained axis keeps its size.
    /// </summary>
    void Fit(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained)
            return;
        var rt = RectTransform.Of(SceneObject);
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    void SetDirty()
    {
        if (SceneObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(SceneObject));
    }

    protected override void OnEnabled() => SetDirty();

    /// <summary>
    /// Skips the active check in SetDirty, so the rebuild is requested even if the object is no
    /// longer active in the hierarchy.
    /// </summary>
    protected override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(SceneObject));

    void IRectTransformListener.OnRectTransformChanged(bool resized)
    {
        if (resized)
            SetDirty();
    }

    void IRectTransformListener.OnChildRectTransformChanged()
    {
    }
}
