/*
 * Opens and closes a content block when its toggle changes, then moves the scroll view to suit.
 * ApplyState either sets the end state at once or requests a transition, which OnFrame measures a
 * frame later and runs down through StepTransition. Each opening also starts DeferredAdjust, which
 * waits out the accordion's duration before choosing a scroll target for OnFrame to ease towards.
 * Nested sections are linked through parent and child, and these links decide which section may
 * scroll and how far down the selected item lies.
 */
using System.Collections;
using Corvane;
using Vexa;
using Vexa.UI;

/// <summary>
/// A section whose content holds a list of sub-toggles (<see cref="FixedAccordionElementContent"/>), which may nest
/// further sections. It can centre the selected sub-toggle in the scroll view, and only the innermost opened section
/// moves the view.
/// </summary>
public sealed class FixedAccordionElement : AccordionSection
{
    public bool adjustScrollToChild = true;
    public bool enableScroll = true;
    /// <summary>
    /// Frame in which RefreshLayout asked for a new measurement; 0 means none is pending.
    /// </summary>
    int layoutFrame;
    FixedAccordionElement? parent;
    FixedAccordionElementContent? contentList;
    /// <summary>
    /// The nested section that opened last; that section sets and clears this link from its own
    /// ApplyState.
    /// </summary>
    FixedAccordionElement? child;
    bool warnedNoAccordion;
    readonly Action<bool> onValueChanged;

    public FixedAccordionElement() => onValueChanged = _ => ApplyState();

    public FixedAccordionElement? Parent => parent;

    public FixedAccordionElement? Child => child;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (content != null)
            ReadContentLayout();
        // Must come before the state is applied, because IsTween reads the accordion found here.
        FindSurroundings();
        OnValueChanged.AddListener(onValueChanged);
        if (content != null)
            SetContent(content);
        else
            ApplyState();
    }

    public void Refresh() => ApplyState();

    public void SetContent(LayoutElement? value)
    {
        content = value;
        if (value != null)
        {
            ReadContentLayout();
            contentList = value.SceneObject.GetComponent<FixedAccordionElementContent>();
            // Nested sections find their parent through Current, so it has to be set before they
            // look it up.
            if (contentList != null)
                contentList.Current = this;
            // The search starts above this section and includes inactive objects, since the
            // enclosing content may be closed at this moment.
            parent = Transform.Parent?.SceneObject.GetComponentInParent<FixedAccordionElementContent>(includeInactive: true)?.Current;
        }
        ApplyState();
    }

    bool ListHasItems => contentList != null && !contentList.Empty;

    void ApplyState()
    {
        if (content == null)
            return;
        if (IsTween)
        {
            RequestTransition();
            // Activated before the measurement in the next frame; when closing, the block stays
            // active until StepTransition ends.
            if (ListHasItems)
                content.SceneObject.SetActive(true);
        }
        else
        {
            content.SceneObject.SetActive(IsOn);
            // -1 lets the layout use the content's own height, while 0 collapses it.
            content.PreferredHeight = IsOn ? -1 : 0;
            if (contentLayout != null)
                contentLayout.Spacing = IsOn ? MathF.Max(layoutSpacing, 0) : 0;
        }
        if (IsOn)
        {
            // Scrolling may have been switched off by StopScroll or by a nested section, so each
            // opening allows it again.
            enableScroll = true;
            if (ListHasItems)
            {
                var le = content;
                le.IgnoreLayout = false;
            }
            if (parent != null)
                parent.child = this;
            if (IsActiveAndEnabled)
                StartRoutine(DeferredAdjust());
        }
        else if (parent != null && parent.child == this)
        {
            // Cleared only while it still points here, so closing late does not wipe the link of a
            // sibling that has already opened.
            parent.child = null;
        }
    }

    float ExpandedHeight() => contentList != null && contentList.Empty ? 0 : AccordionScroll.ExpandedHeight(content);

    void SetHeight(float h)
    {
        if (content == null)
            return;
        // At height 0 the block leaves the layout altogether, and its own size is zeroed by hand
        // because the layout no longer sets it.
        bool zero = h == 0;
        if (zero != content.IgnoreLayout)
        {
            content.IgnoreLayout = zero;
            if (zero)
            {
                var rt = RectTransform.Of(content.SceneObject);
                rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, 0);
            }
        }
        content.PreferredHeight = h;
    }

    public void RefreshLayout()
    {
        // Only an open tweened section holds a fixed height that must be measured again; in
        // instant mode the height of -1 follows the content by itself.
        if (IsTween && IsOn)
            layoutFrame = Time.FrameCount;
    }

    public void StopScroll()
    {
        // Ancestors are stopped too, as they ease the view with targets of their own.
        for (var e = this; e != null; e = e.parent)
        {
            e.enableScroll = false;
            e.normalizePosition = -1;
        }
    }

    public override void OnFrame()
    {
        if (!Application.IsPlaying || content == null)
            return;
        EaseScroll();
        if (tween >= 0)
            StepTransition();
        int frame = Time.FrameCount;
        // Waits for a frame after the request, so changed content can be laid out before it is
        // measured.
        if (layoutFrame > 0 && layoutFrame < frame)
        {
            layoutFrame = 0;
            if (contentLayout != null)
                contentLayout.Spacing = MathF.Max(layoutSpacing, 0);
            SetHeight(ExpandedHeight());
            if (IsActiveAndEnabled)
                StartRoutine(DeferredAdjust());
        }
    }

    void StepTransition()
    {
        if (MeasureDue)
        {
            // Measured before the spacing is animated below, because the layout group's current
            // spacing is part of the height.
            float expanded = ExpandedHeight();
            tweenActive = IsOn;
            float lo = MathF.Min(layoutSpacing, 0), hi = MathF.Max(layoutSpacing, 0);
            if (IsOn)
            {
                tweenFrom = 0;
                tweenTo = expanded;
                spacingFrom = lo;
                spacingTo = hi;
            }
            else
            {
                tweenFrom = expanded;
                tweenTo = 0;
                spacingFrom = hi;
                spacingTo = lo;
            }
        }
        // Still unmeasured in the frame of the request, so the countdown has not begun.
        if (tweenFrom < 0)
            return;
        float t = Remaining;
        // With an expanded height of 200 and a quarter of the time remaining, opening gives 200 +
        // (0 - 200) * 0.25 = 150.
        SetHeight(tweenTo + (tweenFrom - tweenTo) * t);
        if (contentLayout != null)
            contentLayout.Spacing = spacingTo + t * (spacingFrom - spacingTo);
        tween -= Time.DeltaTime;
        if (tween <= 0)
        {
            // Restored after closing as well, so the next opening is measured with the authored
            // spacing.
            if (contentLayout != null)
                contentLayout.Spacing = layoutSpacing;
            SetHeight(tweenTo);
            if (!tweenActive)
                content!.SceneObject.SetActive(false);
            tween = -1;
        }
    }

    IEnumerator DeferredAdjust()
    {
        if (accordion == null)
        {
            // No accordion above: no duration to wait for, and no scrolling of the view.
            if (!warnedNoAccordion)
            {
                warnedNoAccordion = true;
                Log.Error($"[FixedAccordionElement] {Name} has no Accordion above it");
            }
            yield break;
        }
        yield return new WaitSeconds(accordion.transitionDuration);
        // Runs before this section's own scroll check, so ancestors opened at the same time lose
        // their pending targets and only the inner section moves the view.
        for (var e = parent; e != null; e = e.parent)
        {
            e.enableScroll = false;
            e.normalizePosition = -1;
        }
        if (!enableScroll || scrollRect == null)
            yield break;
        if (adjustScrollToChild)
            AdjustScrollToChild();
        else
        {
            float target = AccordionScroll.AdjustTarget(scrollRect, Transform, content!.Transform);
            if (target >= 0)
                normalizePosition = target;
        }
    }

    void AdjustScrollToChild()
    {
        var scrollContent = scrollRect!.Content;
        if (scrollContent == null)
            return;
        var layout = scrollContent.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        float total = (layout?.Padding.Top ?? 0) + (layout?.Padding.Bottom ?? 0);
        float spacing = layout?.Spacing ?? 0;
        float c = 0;
        var own = content!.Transform;
        var parentContent = parent?.content?.Transform;
        var t = scrollContent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var childT = t.GetChild(i);
            if (!childT.SceneObject.ActiveInHierarchy)
                continue;
            // A nested section's content is not a direct child of the scroll content, so the
            // parent's block stands in for it.
            bool ours = childT == own || childT == parentContent;
            // Taken before the block's own height is added, since the selected position counts
            // from where the block starts.
            if (ours && contentList != null)
                c = total + GetSelectedPosition();
            var le = childT.SceneObject.GetComponent<LayoutElement>();
            // Blocks that ignore the layout, such as closed ones, take up no room or spacing.
            if (le == null || !le.IgnoreLayout)
            {
                total += LayoutUtility.GetPreferredHeight(RectTransform.Of(childT.SceneObject));
                if (i != t.ChildCount - 1)
                    total += spacing;
            }
            // Without a list there is no selected item, so the point to centre is the end of the
            // block.
            if (ours && contentList == null)
                c = total;
        }
        var view = scrollRect.Viewport ?? RectTransform.Of(scrollRect.SceneObject);
        float viewHeight = view.Rect.Height;
        float range = total - viewHeight;
        // Position 1 is the top and 0 the bottom. With total 1000, view 400 and c 500 the result
        // is 1 - (500 - 200) / 600 = 0.5; a c of 100 gives about 1.17, clamped to 1.
        if (range > 0)
            normalizePosition = Math.Clamp(1 - (c - viewHeight * 0.5f) / range, 0, 1);
    }

    /// <summary>From the innermost open section up: each list's selected position plus the headers above it.</summary>
    public float GetSelectedPosition()
    {
        // Going down to the innermost section first gives the same sum from any section of the
        // open chain. An inner position of 30, a parent header of 40 and a parent position of 80
        // give 150.
        var e = this;
        while (e.child != null)
            e = e.child;
        float sum = 0;
        while (e != null)
        {
            sum += e.contentList?.GetSelectedPosition() ?? 0;
            e = e.parent;
            if (e != null)
                sum += LayoutUtility.GetPreferredHeight(RectTransform.Of(e.SceneObject));
        }
        return sum;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        var group = Group;
        // In a group that must keep one toggle on, a click on the open section ends here and never
        // reaches the base toggle.
        if (IsOn && group != null && group.IsActiveAndEnabled && !group.AllowSwitchOff)
            return;
        base.OnPointerClick(eventData);
    }
}
