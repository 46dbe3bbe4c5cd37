using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>What both section kinds share: measuring a content block, and easing the scroll view towards a target.</summary>
static class AccordionScroll
{
    /// <summary>Scroll easing speed, in normalized units per second.</summary>
    public const float EaseSpeed = 2.5f;

    /// <summary>The content's height when laid out freely: its preferred height set aside for the reading.</summary>
    public static float ExpandedHeight(LayoutElement? content)
    {
        if (content == null || !content.IsAlive)
            return 0;
        float kept = content.PreferredHeight;
        content.PreferredHeight = -1;
        float h = LayoutUtility.GetPreferredHeight(RectTransform.Of(content.SceneObject));
        content.PreferredHeight = kept;
        return h;
    }

    /// <summary>Moves the view's vertical position by at most one step towards <paramref name="target"/>; -1 once there.</summary>
    public static float Ease(ScrollRect? scroll, float target)
    {
        if (target < 0 || scroll == null)
            return target;
        float step = EaseSpeed * Time.DeltaTime;
        float cur = scroll.VerticalNormalizedPosition;
        if (MathF.Abs(target - cur) <= step)
        {
            scroll.VerticalNormalizedPosition = target;
            return -1;
        }
        scroll.VerticalNormalizedPosition = cur + MathF.Sign(target - cur) * step;
        return target;
    }

    /// <summary>
    /// The vertical position that brings a section (its header down to its content's end) into view, or -1 when it
    /// is in view already. The content's children are walked top-down with the layout group's spacing between them.
    /// </summary>
    public static float AdjustTarget(ScrollRect scroll, Transform header, Transform content)
    {
        var scrollContent = scroll.Content;
        var view = scroll.Viewport ?? RectTransform.Of(scroll.SceneObject);
        if (scrollContent == null)
            return -1;
        var layout = scrollContent.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        float spacing = layout?.Spacing ?? 0;
        var t = scrollContent.Transform;
        float top = 0, a = 0, b = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy)
                continue;
            float bottom = top + LayoutUtility.GetPreferredHeight(RectTransform.Of(child.SceneObject));
            if (i != t.ChildCount - 1)
                bottom += spacing;
            if (child == content)
                a = bottom;
            if (child == header)
                b = top;
            top = bottom;
        }
        float viewHeight = view.Rect.Height;
        float range = top - viewHeight;
        if (range <= 0)
            return -1;
        float d = range * (1 - scroll.VerticalNormalizedPosition);
        float e = a - b < viewHeight ? (a - viewHeight) / range : b / range;
        if (b < d || a > d + viewHeight)
            return Math.Clamp(1 - e, 0, 1);
        return -1;
    }
}
