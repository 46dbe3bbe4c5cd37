using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// One section of an accordion: a header toggle and a content block below it that opens to its preferred height when
/// on and closes to nothing when off, at once or over the accordion's duration, while the scroll view eases so the
/// opened section stays in view. Script surface: Refresh.
/// </summary>
[LuaBind]
public class AccordionElement : Toggle, IFrameHandler
{
    [LuaHide]
    public LayoutElement? content;
    HorizontalOrVerticalLayoutGroup? contentLayout;
    Accordion? accordion;
    RectTransform? rectTransform;
    ScrollRect? scrollRect;
    RectTransform? scrollTransform;
    float tweenFrom;
    float tweenTo;
    float layoutSpacing;
    float spacingFrom;
    float spacingTo;
    bool tweenActive;
    float tween = -1;
    float normalizePosition = -1;
    int tweenFrame;
    readonly Action<bool> onValueChanged;

    public AccordionElement() => onValueChanged = ApplyState;

    [LuaHide]
    public bool IsTransitioning => tween >= 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        contentLayout = content?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        layoutSpacing = contentLayout?.Spacing ?? 0;
        TransitionMode = Transition.None;
        ToggleTransitionMode = ToggleTransition.None;
        rectTransform = RectTransform.Of(SceneObject);
        accordion = SceneObject.GetComponentInParent<Accordion>();
        scrollRect = SceneObject.GetComponentInParent<ScrollRect>();
        scrollTransform = scrollRect != null ? RectTransform.Of(scrollRect.SceneObject) : null;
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
        if (accordion != null && accordion.transitionType == Accordion.Transition.Tween)
        {
            tween = accordion.transitionDuration;
            tweenFrame = Time.FrameCount;
            tweenFrom = -1;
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
    public void OnFrame()
    {
        if (!Application.IsPlaying)
            return;
        var group = Group;
        if (group != null && !IsOn && group.AnyTogglesOn())
            normalizePosition = -1;
        normalizePosition = AccordionScroll.Ease(scrollRect, normalizePosition);
        if (tween < 0 || content == null)
            return;
        if (tweenFrom < 0 && tweenFrame < Time.FrameCount)
        {
            float expanded = AccordionScroll.ExpandedHeight(content);
            tweenActive = IsOn;
            if (IsOn)
            {
                tweenFrom = 0;
                tweenTo = expanded;
                spacingFrom = 0;
                spacingTo = layoutSpacing;
            }
            else
            {
                tweenFrom = expanded;
                tweenTo = 0;
                spacingFrom = layoutSpacing;
                spacingTo = 0;
            }
        }
        if (tweenFrom < 0)
            return;
        float t = Math.Clamp(tween / MathF.Max(1e-6f, accordion?.transitionDuration ?? 0), 0, 1);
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
            AdjustScroll();
    }

    void AdjustScroll()
    {
        float target = AccordionScroll.AdjustTarget(scrollRect!, Transform, content!.Transform);
        if (target >= 0)
            normalizePosition = target;
    }
}
