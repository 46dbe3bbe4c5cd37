/*
 * Routes left clicks and submits through one guarded Press, which drops them unless the button is
 * active, enabled and interactable.
 */
namespace Vexa.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> on a pointer click or the submit key.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because a handler run by Press may have disabled the button.
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        DoStateTransition(SelectionState.Pressed, false);
    }
}
