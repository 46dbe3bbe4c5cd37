/*
 * Collects the children a layout group arranges and keeps the group's total sizes for both axes. A
 * rebuild runs in a fixed order: CalculateLayoutInputHorizontal refills rectChildren, the derived
 * class stores its totals through SetLayoutInputForAxis, and SetLayoutHorizontal places the
 * children; the vertical pair then works from the same child list. Changes to the settings, the
 * children or the group's size mark the layout with LayoutRebuilder, which does the rebuild later.
 */
namespace Vexa.UI;

/// <summary>Base of the layout groups: gathers the active children that take part, and answers the group's own layout sizes.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformListener
{
    RectOffset padding = new();
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Indexed by axis, 0 for width and 1 for height, like the two arrays below.
    /// </summary>
    readonly float[] totalMin = new float[2];
    readonly float[] totalPreferred = new float[2];
    readonly float[] totalFlexible = new float[2];

    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset Padding
    {
        get => padding;
        set
        {
            // Assigned without an equality test, so setting the same object again after editing it
            // in place still reaches SetDirty.
            padding = value ?? throw new ArgumentNullException(nameof(Padding));
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // The vertical pass does not refill this list, so an override that skips this method
        // leaves both axes with the children of an earlier pass.
        rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.ActiveInHierarchy)
                continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null || Ignored(o))
                continue;
            rectChildren.Add(rt);
        }
    }

    static bool Ignored(SceneObject o)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            // One ignorer that says yes is enough. A disabled behaviour has no say, while an
            // ignorer that is not a Behaviour counts regardless.
            if (c is ILayoutIgnorer ig && (c is not Behaviour b || b.IsActiveAndEnabled) && ig.IgnoreLayout)
                return true;
        }
        return false;
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float MinWidth => totalMin[0];

    public virtual float PreferredWidth => totalPreferred[0];

    public virtual float FlexibleWidth => totalFlexible[0];

    public virtual float MinHeight => totalMin[1];

    public virtual float PreferredHeight => totalPreferred[1];

    public virtual float FlexibleHeight => totalFlexible[1];

    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 at the start, 0.5 centred, 1 at the end of an axis (vertical runs top-down).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// Shares out the space left after content and padding according to the alignment. With a width
    /// of 200, padding.Horizontal 20, padding.Left 10 and content of 100, the surplus is 80, so a
    /// centred group starts at 10 + 80 * 0.5 = 50. Content that is too large makes the surplus
    /// negative, and centred or end alignment then starts before the padding.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at an inset from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Places a child at an inset, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        float size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected void SetProperty<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected void SetDirty()
    {
        // An inactive group is left out of layout passes, so marking waits until OnEnabled.
        if (SceneObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnabled() => SetDirty();

    /// <summary>
    /// Marks without the active test of SetDirty, so a group switched off together with its object
    /// still reports to an enabled parent group.
    /// </summary>
    protected override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    internal override void OnTransformChildrenChanged()
    {
        base.OnTransformChildrenChanged();
        SetDirty();
    }

    void IRectTransformListener.OnRectTransformChanged(bool resized)
    {
        // A move alone leaves the room inside the group as it was, so only a resize needs new
        // layout.
        if (resized)
            SetDirty();
    }

    /// <summary>
    /// LayoutRebuilder drops marks while it is rebuilding, so the group's own placing of children
    /// does not queue another rebuild.
    /// </summary>
    void IRectTransformListener.OnChildRectTransformChanged() => SetDirty();
}
