using Corvane;
using Vexa;
using Vexa.UI;

/// <summary>The content of a section whose block is a list of sub-toggles, which may nest further sections.</summary>
public sealed class FixedAccordionElementContent : Behaviour
{
    static readonly List<Toggle> scratch = new();
    ToggleGroup? group;
    HorizontalOrVerticalLayoutGroup? contentLayout;

    /// <summary>The section that owns this content.</summary>
    public FixedAccordionElement? Current { get; set; }

    protected override void OnCreated()
    {
        group = SceneObject.GetComponent<ToggleGroup>();
        contentLayout = SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
    }

    ToggleGroup? Group => group ??= SceneObject.GetComponent<ToggleGroup>();

    /// <summary>Toggles below the group's object that are active in the hierarchy; 0 without a group.</summary>
    public int Count
    {
        get
        {
            var g = Group;
            if (g == null)
                return 0;
            scratch.Clear();
            g.SceneObject.GetComponentsInChildren(scratch);
            int n = scratch.Count;
            scratch.Clear();
            return n;
        }
    }

    public bool Empty => Count == 0;

    /// <summary>The transform of the group's first toggle that is on, or none.</summary>
    public Transform? Selected => Group?.GetFirstActiveToggle()?.Transform;

    /// <summary>Distance from the content's top to the selected sub-toggle.</summary>
    public float GetSelectedPosition()
    {
        var selected = Selected;
        contentLayout ??= SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (selected == null || contentLayout == null)
            return 0;
        float y = contentLayout.Padding.Top;
        int index = selected.SiblingIndex;
        var t = Transform;
        for (int i = 0; i < index && i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var le = child.GetComponent<LayoutElement>();
            if (le != null && le.IgnoreLayout)
                continue;
            y += LayoutUtility.GetPreferredHeight(RectTransform.Of(child)) + contentLayout.Spacing;
        }
        return y;
    }
}
