using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// What both section kinds share: a header toggle over a content block, the accordion and scroll view above it
/// found when it wakes, and the state of a running transition (requested in one engine frame, measured in the next,
/// then run down over the accordion's duration) and of the scroll view's easing.
/// </summary>
public abstract class AccordionSection : Toggle, IFrameHandler
{
    public LayoutElement? content;
    protected HorizontalOrVerticalLayoutGroup? contentLayout;
    protected Accordion? accordion;
    protected RectTransform? rectTransform;
    protected ScrollRect? scrollRect;
    protected RectTransform? scrollTransform;
    protected float tweenFrom;
    protected float tweenTo;
    protected float layoutSpacing;
    protected float spacingFrom;
    protected float spacingTo;
    protected bool tweenActive;
    protected float tween = -1;
    protected float normalizePosition = -1;
    protected int tweenFrame;

    public bool IsTransitioning => tween >= 0;

    protected bool IsTween => accordion != null && accordion.transitionType == Accordion.Transition.Tween;

    /// <summary>The content's layout group and its authored spacing.</summary>
    protected void ReadContentLayout()
    {
        contentLayout = content?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        layoutSpacing = contentLayout?.Spacing ?? 0;
    }

    /// <summary>No visual or graphic transitions of the toggle; the accordion and the scroll view above.</summary>
    protected void FindSurroundings()
    {
        TransitionMode = Transition.None;
        ToggleTransitionMode = ToggleTransition.None;
        rectTransform = RectTransform.Of(SceneObject);
        accordion = SceneObject.GetComponentInParent<Accordion>();
        scrollRect = SceneObject.GetComponentInParent<ScrollRect>();
        scrollTransform = scrollRect != null ? RectTransform.Of(scrollRect.SceneObject) : null;
    }

    /// <summary>Requests a transition now; it is measured in the next engine frame, once the content is laid out.</summary>
    protected void RequestTransition()
    {
        tween = accordion!.transitionDuration;
        tweenFrame = Time.FrameCount;
        tweenFrom = -1;
    }

    protected bool MeasureDue => tweenFrom < 0 && tweenFrame < Time.FrameCount;

    /// <summary>From 1 at the start of the transition down to 0 at its end.</summary>
    protected float Remaining => Math.Clamp(tween / MathF.Max(1e-6f, accordion?.transitionDuration ?? 0), 0, 1);

    /// <summary>One frame of the scroll view's easing towards the pending target.</summary>
    protected void EaseScroll() => normalizePosition = AccordionScroll.Ease(scrollRect, normalizePosition);

    public abstract void OnFrame();
}
