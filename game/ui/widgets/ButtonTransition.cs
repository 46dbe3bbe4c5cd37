/*
 * Turns the state events of a ButtonEx on the same object into a grey level on a UIGrayscale.
 * Creation looks the button up and subscribes four handlers, each passing its own level to Apply;
 * destruction unsubscribes them. Enabling takes the level straight from Interactable, without
 * waiting for an event. With no ButtonEx found, nothing is subscribed and enabling changes
 * nothing.
 */
using Vexa;

namespace Corvane;

/// <summary>Greys its button per visual state through a grey effect: full colour normally, grey when disabled by default.</summary>
public sealed class ButtonTransition : Behaviour
{
    [AuthoredField]
    public UIGrayscale? gryascale;
    [AuthoredField]
    public int normalGray = 255;
    [AuthoredField]
    public int highlightedGray = 255;
    [AuthoredField]
    public int pressedGray = 255;
    [AuthoredField]
    public int disabledGray;
    ButtonEx? button;
    /// <summary>
    /// The same delegate instances are added in OnCreated and removed in OnDestroyed.
    /// </summary>
    readonly Action toNormal;
    readonly Action toHighlighted;
    readonly Action toPressed;
    readonly Action toDisabled;

    public ButtonTransition()
    {
        toNormal = ToNormalHandler;
        toHighlighted = ToHighlightedHandler;
        toPressed = ToPressedHandler;
        toDisabled = ToDisabledHandler;
    }

    protected override void OnCreated()
    {
        button = SceneObject.GetComponent<ButtonEx>();
        if (button == null)
            return;
        button.ToNormalEvent += toNormal;
        button.ToHighlightedEvent += toHighlighted;
        button.ToPressedEvent += toPressed;
        button.ToDisabledEvent += toDisabled;
    }

    protected override void OnEnabled()
    {
        if (button == null)
            return;
        // Only the normal or disabled level is chosen here; the highlighted and pressed levels
        // wait for the button's next event.
        if (button.Interactable)
            ToNormalHandler();
        else
            ToDisabledHandler();
    }

    protected override void OnDestroyed()
    {
        if (button == null)
            return;
        button.ToNormalEvent -= toNormal;
        button.ToHighlightedEvent -= toHighlighted;
        button.ToPressedEvent -= toPressed;
        button.ToDisabledEvent -= toDisabled;
    }

    public void ToNormalHandler() => Apply(normalGray);

    public void ToHighlightedHandler() => Apply(highlightedGray);

    public void ToPressedHandler() => Apply(pressedGray);

    public void ToDisabledHandler() => Apply(disabledGray);

    void Apply(int value)
    {
        // An equal level returns before Refresh: going from normal to highlighted with both at 255
        // costs nothing.
        if (gryascale == null || gryascale.grayscale == value)
            return;
        gryascale.grayscale = value;
        gryascale.Refresh();
    }
}
