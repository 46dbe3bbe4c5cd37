/*
 * Turns pointer, selection and interactability flags into one visual state and plays it on a
 * graphic. Event handlers change a flag and call EvaluateAndTransition, which compares the derived
 * CurrentSelectionState with lastState and calls DoStateTransition when they differ. Property
 * setters go through OnSetProperty, which replays the state even if it is the same, because its
 * colours or sprites may have changed. Enabled widgets are held in a static list, so that
 * RefreshAllStates can reach them after a canvas group changes.
 */
namespace Vexa.UI;

/// <summary>
/// Base of the interactive widgets: interactable flag, the visual state (normal, highlighted, pressed, selected,
/// disabled) from pointer and selection events, and its transition on the target graphic (colour tint or sprite swap).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    /// <summary>
    /// Holds the enabled widgets: OnEnabled adds, OnDisabled removes.
    /// </summary>
    static readonly List<Selectable> all = new();

    bool interactable = true;
    Transition transition = Transition.ColorTint;
    ColorBlock colors = ColorBlock.DefaultColorBlock;
    SpriteState spriteState;
    Graphic? targetGraphic;
    /// <summary>
    /// Tells a graphic explicitly set to null, meaning no transition target, from one that was not
    /// set and is looked up on the object.
    /// </summary>
    bool targetGraphicSet;
    /// <summary>
    /// Cached answer of the canvas groups above. It is re-read on enabling, on a change of parent
    /// and by RefreshAllStates, so a group change needs one of these to take effect.
    /// </summary>
    bool groupsAllowInteraction = true;
    bool isPointerInside;
    bool isPointerDown;
    bool hasSelection;
    /// <summary>
    /// The value -1 matches no real state, so the next evaluation is sure to run a transition.
    /// </summary>
    SelectionState lastState = (SelectionState)(-1);

    public static IReadOnlyList<Selectable> AllSelectables => all;

    /// <summary>The widget's own flag; groups above can still forbid interaction (<see cref="IsInteractable"/>).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            // Turning the flag off while this object is selected also clears the selection;
            // turning it on again does not bring it back.
            if (!value && EventSystem.Current != null && ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObjectOrNull))
                EventSystem.Current.SetSelectedObject(null);
            OnSetProperty();
        }
    }

    public Transition TransitionMode
    {
        get => transition;
        set
        {
            if (transition == value)
                return;
            transition = value;
            OnSetProperty();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            if (colors == value)
                return;
            colors = value;
            OnSetProperty();
        }
    }

    public SpriteState SpriteStates
    {
        get => spriteState;
        set
        {
            spriteState = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic the transition acts on; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphicSet ? targetGraphic : SceneObjectOrNull?.GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            targetGraphicSet = true;
            OnSetProperty();
        }
    }

    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>
    /// Gives null once the widget is no longer alive, so setters and the graphic lookup do not
    /// reach for its object then.
    /// </summary>
    SceneObject? SceneObjectOrNull => IsAlive ? SceneObject : null;

    protected bool IsPointerInside => isPointerInside;

    protected bool IsPointerDown => isPointerDown;

    protected bool HasSelection => hasSelection;

    /// <summary>The own flag and every canvas group above allow interaction.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllowInteraction;

    protected SelectionState CurrentSelectionState
    {
        get
        {
            // The order of the tests is the priority. A widget that is both selected and hovered
            // shows Selected, and a held one stays Pressed even after the pointer leaves it, since
            // leaving does not clear isPointerDown.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            if (isPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void OnEnabled()
    {
        all.Add(this);
        // Must be read before the state is computed below, because the cached value may date from
        // before the widget was disabled.
        groupsAllowInteraction = CanvasGroup.AllowsInteraction(SceneObject);
        // The object may have become selected while this widget was disabled, so the flag is taken
        // from the event system rather than from an OnSelect call.
        if (EventSystem.Current != null && ReferenceEquals(EventSystem.Current.CurrentSelectedObject, SceneObject))
            hasSelection = true;
        lastState = (SelectionState)(-1);
        DoStateTransition(CurrentSelectionState, true);
    }

    protected override void OnDisabled()
    {
        all.Remove(this);
        // The matching release, exit or deselect may not arrive while disabled; a flag left set
        // would show a false state on the next enable.
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        InstantClearState();
    }

    internal override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        // A new parent can put the widget under different canvas groups.
        if (IsActiveAndEnabled)
            RefreshState();
    }

    /// <summary>Re-reads the canvas groups of every enabled selectable (a group above changed).</summary>
    public static void RefreshAllStates()
    {
        for (int i = 0; i < all.Count; i++)
            all[i].RefreshState();
    }

    void RefreshState()
    {
        groupsAllowInteraction = CanvasGroup.AllowsInteraction(SceneObject);
        EvaluateAndTransition(false);
    }

    protected void OnSetProperty()
    {
        // A disabled widget needs no redraw here, since OnEnabled plays the current state anyway.
        if (IsAlive && IsActiveAndEnabled)
            EvaluateAndTransition(true);
    }

    void EvaluateAndTransition(bool instant)
    {
        if (!IsActiveAndEnabled)
            return;
        var s = CurrentSelectionState;
        // An unchanged state is skipped so that a running fade is not restarted; an instant
        // request goes through regardless.
        if (s == lastState && !instant)
            return;
        DoStateTransition(s, instant);
    }

    void InstantClearState()
    {
        // Undoes the transition's effect, with a white tint or no sprite override, so the graphic
        // shows its own look while the widget is disabled.
        var g = TargetGraphic;
        if (transition == Transition.ColorTint && g != null)
            g.CrossFadeColor(Color.White, 0, true, true);
        else if (transition == Transition.SpriteSwap && g is Image img)
            img.OverrideSprite = null;
        lastState = (SelectionState)(-1);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Recorded before the graphic is checked, so a widget without one still tracks its state.
        // Overrides that skip the base call must allow for lastState not being updated.
        lastState = state;
        var g = TargetGraphic;
        if (g == null)
            return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.HighlightedColor,
                    SelectionState.Pressed => colors.PressedColor,
                    SelectionState.Selected => colors.SelectedColor,
                    SelectionState.Disabled => colors.DisabledColor,
                    _ => colors.NormalColor,
                };
                // A duration of 0 applies the colour at once, as on enabling or after a property
                // change.
                g.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0 : colors.FadeDuration, true, true);
                break;
            // A target that is not an Image is left alone in this mode. The null for Normal
            // removes the override, which brings back the image's own sprite.
            case Transition.SpriteSwap when g is Image img:
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.HighlightedSprite,
                    SelectionState.Pressed => spriteState.PressedSprite,
                    SelectionState.Selected => spriteState.SelectedSprite,
                    SelectionState.Disabled => spriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Makes this widget the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Returns while a selection change is already under way, so a select handler cannot start
        // a nested one from here.
        if (es == null || es.AlreadySelecting)
            return;
        es.SetSelectedObject(SceneObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && EventSystem.Current != null)
            EventSystem.Current.SetSelectedObject(SceneObject, eventData);
        // Set even when interaction is forbidden; CurrentSelectionState tests for Disabled first,
        // so the press does not show unless interaction is allowed before the release.
        isPointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
    }
}
