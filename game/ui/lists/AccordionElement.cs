using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// One section of an accordion: a header toggle and a content block below it that opens to its preferred height when
/// on and closes to nothing when off, at once or over the accordion's duration, while the scroll view eases so the
/// opened section stays in view. Script surface: Refresh.
/// </summary>
[LuaBind(Exclude = ["New", "content", "IsTransitioning"])]
public class AccordionElement : AccordionSection
{
    readonly Action<bool> onValueChanged;

    public AccordionElement() => onValueChanged = ApplyState;

    protected override void OnCreated()
    {
        base.OnCreated();
        ReadContentLayout();
        FindSurroundings();
        OnValueChanged.AddListener(onValueChanged);
        ApplyState(IsOn);
    }

    /// <summary>Applies the toggle's state again.</summary>
    public void Refresh() => ApplyState(IsOn);

    /// <summary>The toggle's value-changed handling: opens or closes the content, or starts the transition.</summary>
    void ApplyState(bool state)
    {
        if (content == null)
            return;
        if (IsTween)
        {
            RequestTransition();
            if (IsOn)
                content.SceneObject.SetActive(true);
            return;
        }
        if (accordion != null && accordion.transitionType != Accordion.Transition.Instant)
            return;
        content.SceneObject.SetActive(state);
        content.PreferredHeight = state ? -1 : 0;
    }

    [LuaHide]
    public override void OnFrame()
    {
        if (!Application.IsPlaying)
            return;
        var group = Group;
        if (group != null && !IsOn && group.AnyTogglesOn())
            normalizePosition = -1;
        EaseScroll();
        if (tween < 0 || content == null)
            return;
        if (MeasureDue)
        {
            float expanded = AccordionScroll.ExpandedHeight(content);
            tweenActive = IsOn;
            tweenFrom = IsOn ? 0 : expanded;
            tweenTo = IsOn ? expanded : 0;
            spacingFrom = IsOn ? 0 : layoutSpacing;
            spacingTo = IsOn ? layoutSpacing : 0;
        }
        if (tweenFrom < 0)
            return;
        float t = Remaining;
        content.PreferredHeight = tweenTo + (tweenFrom - tweenTo) * t;
        if (contentLayout != null)
            contentLayout.Spacing = spacingTo + t * (spacingFrom - spacingTo);
        tween -= Time.DeltaTime;
        if (tween <= 0)
        {
            content.PreferredHeight = tweenTo;
            content.SceneObject.SetActive(tweenActive);
            tween = -1;
        }
        if (tweenActive && scrollRect != null)
        {
            float target = AccordionScroll.AdjustTarget(scrollRect, Transform, content.Transform);
            if (target >= 0)
                normalizePosition = target;
        }
    }
}
