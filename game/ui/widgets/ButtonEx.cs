using Vexa.UI;

namespace Corvane;

/// <summary>A button that raises an event for each visual state it enters (normal, highlighted, pressed, disabled; selected raises none).</summary>
public sealed class ButtonEx : Button
{
    public event Action? ToNormalEvent;
    public event Action? ToHighlightedEvent;
    public event Action? ToPressedEvent;
    public event Action? ToDisabledEvent;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        switch (state)
        {
            case SelectionState.Normal:
                ToNormalEvent?.Invoke();
                break;
            case SelectionState.Highlighted:
                ToHighlightedEvent?.Invoke();
                break;
            case SelectionState.Pressed:
                ToPressedEvent?.Invoke();
                break;
            case SelectionState.Disabled:
                ToDisabledEvent?.Invoke();
                break;
        }
    }
}
