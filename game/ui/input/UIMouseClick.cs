/*
 * Advances a press tracker each frame and, once a press counts as complete, passes the effect
 * objects, the canvas and this transform to the event dispatcher if touch 0 is over a UI element.
 * MouseClicked and TouchClicked each step their own counter, and OnFrame clears both when either
 * reaches 2. The WebGL touch bridge bypasses the touch counter and answers from the current phase
 * alone.
 */
using Vexa;
using Vexa.UI;

/// <summary>
/// Reports every tap on the UI to the scripts' click effect ("UIMouseClickEffectEvent" through the event dispatcher):
/// a touch that began and went on over a UI element. A mouse click alone, with no touch, reports nothing.
/// </summary>
public sealed class UIMouseClick : Behaviour, IFrameHandler
{
    [AuthoredField]
    public SceneObject[] effects = [];
    [AuthoredField]
    public SceneObject? effectInstance;
    RectTransform? rectTransform;
    Canvas? canvas;
    /// <summary>
    /// 0 waits for a press, 1 has seen it, 2 is a finished click; a call moves it by at most one
    /// step.
    /// </summary>
    int mouseButtonDownUpState;
    int inputTouchBeganUpState;

    protected override void OnFirstRun()
    {
        rectTransform = RectTransform.Of(SceneObject);
        canvas = SceneObject.GetComponent<Canvas>();
    }

    public void OnFrame()
    {
        bool clicked = MouseClicked() || TouchClicked();
        if (!clicked)
            return;
        // Cleared before the touch and raycast checks, so a click that fails them is used up
        // instead of being tried again next frame.
        if (mouseButtonDownUpState == 2 || inputTouchBeganUpState == 2)
        {
            mouseButtonDownUpState = 0;
            inputTouchBeganUpState = 0;
        }
        bool bridge = WebGLTouch.IsUseWebGLTouch();
        int count = bridge ? WebGLTouch.GetTouchCount() : Input.TouchCount;
        if (count == 0)
            return;
        var touch = bridge ? WebGLTouch.GetTouch(0) : Input.GetTouch(0);
        var es = EventSystem.Current;
        if (es == null || !es.IsRaycastHitAny(touch.Position))
            return;
        var dispatcher = EventDispatcher.Instance;
        if (dispatcher != null && effectInstance != null && canvas != null)
            dispatcher.OnUIMouseClickEffect(effectInstance, effects, canvas, Transform);
    }

    bool MouseClicked()
    {
        if (mouseButtonDownUpState == 0 && Input.GetMouseButtonDown(0))
            mouseButtonDownUpState = 1;
        else if (mouseButtonDownUpState == 1 && Input.GetMouseButtonUp(0))
            mouseButtonDownUpState = 2;
        return mouseButtonDownUpState == 2;
    }

    bool TouchClicked()
    {
        if (WebGLTouch.IsUseWebGLTouch())
            return WebGLTouch.GetTouchCount() > 0 && WebGLTouch.GetTouchPhase(0) == TouchPhase.Began;
        if (Input.TouchCount == 0)
            return inputTouchBeganUpState == 2;
        var phase = Input.GetTouch(0).Phase;
        // Began moves 0 to 1 and a later phase moves 1 to 2, so the tap can be reported while the
        // finger is still down.
        if (inputTouchBeganUpState == 0 && phase == TouchPhase.Began)
            inputTouchBeganUpState = 1;
        else if (inputTouchBeganUpState == 1 && phase != TouchPhase.Began)
            inputTouchBeganUpState = 2;
        return inputTouchBeganUpState == 2;
    }
}
