using Vexa;

namespace Corvane;

/// <summary>How the sections below it open and close: at once, or animated over <see cref="TransitionDuration"/> seconds.</summary>
public sealed class Accordion : Behaviour
{
    public enum Transition
    {
        Instant = 0,
        Tween = 1,
    }

    public Transition transitionType;
    public float transitionDuration = 0.3f;

    public Transition TransitionType
    {
        get => transitionType;
        set => transitionType = value;
    }

    public float TransitionDuration
    {
        get => transitionDuration;
        set => transitionDuration = value;
    }
}
