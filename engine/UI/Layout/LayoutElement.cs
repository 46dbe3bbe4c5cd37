/*
 * Holds sizes, a priority and an ignore flag set by hand, and serves them to the layout code. Each
 * setter goes through Set, which stores a changed value and queues a rebuild with LayoutRebuilder;
 * enabling and disabling queue one too. The sizes are plain stored values, so the two calculate
 * methods have nothing to work out.
 */
namespace Vexa.UI;

/// <summary>Overrides the layout sizes of its element, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    bool ignoreLayout;
    /// <summary>
    /// LayoutUtility skips a negative size, so -1 leaves the answer to other elements on the
    /// object, while 0 is a real answer.
    /// </summary>
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// One above the default of LayoutGroup, so a size set here beats the one a group on the same
    /// object works out.
    /// </summary>
    int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform.Of(SceneObject));

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled() => SetDirty();
}
