/*
 * Computes the size a row or column needs and then distributes the space it was given among its
 * children. Derived classes pass the axis and their direction to CalcAlongAxis, which reports
 * minimum, preferred and flexible totals, and then to SetChildrenAlongAxis, which relies on those
 * totals. Both take each child's figures from GetChildSizes with the same flags, so the totals and
 * the individual shares agree. Along the stacking direction sizes add up; across it the largest
 * child decides.
 */
namespace Vexa.UI;

/// <summary>Lays children out in a row or a column, sharing surplus space by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing;
    bool childForceExpandWidth = true;
    bool childForceExpandHeight = true;
    bool childControlWidth = true;
    bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths (else it only places them).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float tMin = combinedPadding, tPref = combinedPadding, tFlex = 0;
        // True when the axis runs across the stacking direction: the height of a row or the width
        // of a column.
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                // With padding 20, spacing 10 and child minimums of 50 and 30, the result across
                // is 50 + 20 = 70; along the stack it is 20 + 60 + 40 - 10 = 110.
                tMin = MathF.Max(min + combinedPadding, tMin);
                tPref = MathF.Max(pref + combinedPadding, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min + spacing;
                tPref += pref + spacing;
                tFlex += flex;
            }
        }
        // The loop added a spacing after the last child too; an empty group added none, so nothing
        // is taken off.
        if (!alongOther && rectChildren.Count > 0)
        {
            tMin -= spacing;
            tPref -= spacing;
        }
        tPref = MathF.Max(tMin, tPref);
        SetLayoutInputForAxis(tMin, tPref, tFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOther)
        {
            float inner = size - padding;
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // A child without flexible size stops at its preferred size and a flexible one may
                // fill the inner space, but neither goes below its minimum. For inner 180, minimum
                // 50 and preferred 100, that is 100 or 180.
                float required = Mathf.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its own size and is shifted within its slot: a slot of 100,
                    // a child of 60 and alignment 0.5 move it by 20.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float totalPref = GetTotalPreferredSize(axis);
        float totalMin = GetTotalMinSize(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the children are aligned as one block; padding is
            // subtracted because GetStartOffset is given the content size alone. Otherwise the
            // surplus is split by flexible size: 100 left over for flexible sizes 1 and 3 gives a
            // multiplier of 25, so they grow by 25 and 75.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, totalPref - padding);
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // When space is short of the preferred total, all children shrink by the same fraction of
        // their range: size 200 between totals 100 and 300 gives 0.5, and a child of 40 to 80 gets
        // 60. Below the minimum total the clamp holds them at their minimums, so they overrun the
        // group. Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPref)
            minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = Mathf.LerpUnclamped(min, pref, minMaxLerp) + flex * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so uncontrolled children still
            // keep to their shares.
            pos += childSize + spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            // An uncontrolled child counts with its present SizeDelta as both minimum and
            // preferred size, so it is never squeezed.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises flexible size to at least 1, for uncontrolled children too: their slots grow
        // although they don't. A larger value such as 2 keeps its bigger share.
        if (expand)
            flex = MathF.Max(flex, 1);
    }
}
