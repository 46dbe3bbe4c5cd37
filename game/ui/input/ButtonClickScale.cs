/*
 * Gives a button press feedback by tweening its scale, in place of the button's built-in
 * transition. OnCreated prepares the button and, in play mode, adds an invisible ray-catching
 * child. The pointer handlers set that child's scale at once and pass the button's target scale to
 * ScaleTo, which animates it. OnDestroyed stops the tween and removes the child.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

/// <summary>
/// Shrinks its button while pressed, keeping the hit area at its rest size through a child block that grows as the
/// button shrinks; only an interactable button shrinks, every release brings it back.
/// </summary>
public sealed class ButtonClickScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float TweenTime = 0.05f;

    [AuthoredField]
    public float ClickUpScale = 1;
    [AuthoredField]
    public float ClickDownScale = 0.9f;
    SceneObject? button_click;

    public SceneObject? HitArea => button_click;

    protected override void OnCreated()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button != null)
            button.TransitionMode = Selectable.Transition.None;
        if (!Application.IsPlaying)
            return;
        var child = new SceneObject("ButtonClickScale");
        child.AddComponent<CanvasRenderer>();
        child.AddComponent<Corvane.UIBlock>();
        child.Transform.SetParent(Transform, false);
        child.Transform.SiblingIndex = 0;
        var rt = RectTransform.Of(child);
        rt.SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, rt.Pivot);
        child.Transform.LocalScale = new Vector3(ClickUpScale);
        button_click = child;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var selectable = SceneObject.GetComponent<Selectable>();
        if (selectable == null || !selectable.IsInteractable())
            return;
        // The child inherits the button's scale, so the reciprocal cancels it: 0.9 * (1 / 0.9) =
        // 1. ClickDownScale must not be zero.
        if (button_click != null)
            button_click.Transform.LocalScale = new Vector3(1 / ClickDownScale);
        ScaleTo(ClickDownScale);
    }

    /// <summary>
    /// Has no interactable check, so a button disabled during the press still returns to
    /// ClickUpScale.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (button_click != null)
            button_click.Transform.LocalScale = new Vector3(ClickUpScale);
        ScaleTo(ClickUpScale);
    }

    void ScaleTo(float scale)
    {
        var t = Transform;
        // Ends the running tween first, or a quick release would leave two tweens writing the same
        // scale; SetTarget below is what lets Kill find it.
        Vexa.Tweening.Tweens.Kill(t);
        Vexa.Tweening.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(scale), TweenTime).SetTarget(t);
    }

    protected override void OnDestroyed()
    {
        Vexa.Tweening.Tweens.Kill(Transform);
        if (button_click == null || !button_click.IsAlive)
            return;
        if (Application.IsPlaying)
            VexaObject.Destroy(button_click);
        else
            VexaObject.DestroyImmediate(button_click);
    }
}
