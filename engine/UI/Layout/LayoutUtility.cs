/*
 * Answers how large an element wants to be by asking the layout elements on its object. The
 * methods for each size hand a getter to GetLayoutProperty, which goes through the components and
 * settles priority; the axis variants take 0 as width and any other value as height. Sizes are
 * read at the moment of the call, so for a layout group they reflect its last calculate pass.
 */
namespace Vexa.UI;

/// <summary>Reads the layout sizes of an element from the layout elements on its object (highest priority wins, ties take the largest).</summary>
public static class LayoutUtility
{
    static readonly Func<ILayoutElement, float> minWidth = static e => e.MinWidth;
    static readonly Func<ILayoutElement, float> minHeight = static e => e.MinHeight;
    static readonly Func<ILayoutElement, float> preferredWidth = static e => e.PreferredWidth;
    static readonly Func<ILayoutElement, float> preferredHeight = static e => e.PreferredHeight;
    static readonly Func<ILayoutElement, float> flexibleWidth = static e => e.FlexibleWidth;
    static readonly Func<ILayoutElement, float> flexibleHeight = static e => e.FlexibleHeight;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, minWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, minHeight, 0);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, minWidth, 0), GetLayoutProperty(rect, preferredWidth, 0));

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components; a
    /// minimum of 50 with a preferred height of 30 gives 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, minHeight, 0), GetLayoutProperty(rect, preferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, flexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, flexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        float value = defaultValue;
        // Starts at the lowest int so that the first opinion of higher priority replaces the
        // default, even with a smaller value.
        int priority = int.MinValue;
        var obj = rect.SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is not ILayoutElement e)
                continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled)
                continue;
            int p = e.LayoutPriority;
            if (p < priority)
                continue;
            float v = property(e);
            // Skipped before priority is raised, so a lower element can still answer. Priority 1
            // with -1 beside priority 0 with 80 gives 80; if priority 1 says 20 instead, the
            // result is 20 in either component order.
            if (v < 0)
                continue;
            if (p > priority)
            {
                value = v;
                priority = p;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
