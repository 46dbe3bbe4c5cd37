/*
 * Holds one on/off state that clicks, submits and code all change through Set, which settles the
 * value with the group, updates the check graphic and then raises OnValueChanged. The toggle is
 * registered with its group while it is active and enabled. The group calls back into Set on the
 * other toggles, so the new state has to be stored before the group is told.
 */
namespace Vexa.UI;

/// <summary>
/// An on/off selectable. Its check graphic is shown and hidden at once through the canvas-renderer alpha (so a check
/// graphic under the hide switch stays hidden). In a group, turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    bool isOn;
    ToggleGroup? group;
    Graphic? graphic;

    public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;

    /// <summary>The check mark.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            PlayEffect();
        }
    }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
                return;
            group?.UnregisterToggle(this);
            group = value;
            // Registration comes first because NotifyToggleOn throws for a toggle that is not in
            // the group's list. A disabled toggle is registered later, by OnEnabled.
            if (group != null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                    group.NotifyToggleOn(this);
            }
            PlayEffect();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        if (group != null && IsActiveAndEnabled && group.IsActiveAndEnabled)
        {
            // Switching off the last toggle of a group that needs one turns it back on, and with
            // notify set the listeners still get a call, with true. When the group switches B off
            // for A, A already reads as on, so B stays off.
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect();
        if (notify)
            OnValueChanged.Invoke(isOn);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A toggle that is on when it is enabled wins over the one that was on meanwhile.
        if (group != null)
        {
            group.RegisterToggle(this);
            if (isOn)
                group.NotifyToggleOn(this);
        }
        PlayEffect();
    }

    protected override void OnDisabled()
    {
        group?.UnregisterToggle(this);
        base.OnDisabled();
    }

    void PlayEffect()
    {
        if (graphic == null || !graphic.IsAlive)
            return;
        graphic.SetCanvasRendereAlpha(isOn ? 1f : 0f);
    }

    void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}
