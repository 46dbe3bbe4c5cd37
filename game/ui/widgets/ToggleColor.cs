/*
 * Fades or snaps a graphic between its starting colour and toggledColor as the toggle changes.
 * OnToggleChanged either writes the colour directly or records both end colours and leftTime,
 * which OnFrame then counts down while blending. OnCreated must read the starting colour before
 * Attach, which applies the first state at once.
 */
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Colours a graphic with its toggle, at once or over a short transition, hiding it while it is transparent when asked.</summary>
public sealed class ToggleColor : ToggleBehaviour, IFrameHandler
{
    [AuthoredField]
    public Graphic? graphic;
    [AuthoredField]
    public Color toggledColor = Color.White;
    [AuthoredField]
    public float transitTime = 0.1f;
    [AuthoredField]
    public bool autoHide = true;
    Color color;
    Color colorFrom;
    Color colorTo;
    /// <summary>
    /// Seconds left in the fade; at zero or below OnFrame has nothing to do.
    /// </summary>
    float leftTime = -1;

    protected override void OnCreated()
    {
        toggle = SceneObject.GetComponent<Toggle>();
        if (graphic != null)
            color = graphic.Color;
        Attach();
    }

    protected override void OnDestroyed() => Detach();

    public void OnValueChanged(bool isOn) => OnToggleChanged(isOn);

    public override void OnToggleChanged(bool isOn)
    {
        if (graphic == null)
            return;
        if (transitTime > 0)
        {
            // Starting from the colour shown now lets a toggle flipped mid-fade turn back without
            // a jump.
            colorFrom = graphic.Color;
            colorTo = isOn ? toggledColor : color;
            leftTime = transitTime;
            // A graphic disabled by an earlier fade-out has to be enabled first, or the fade would
            // not show.
            if (autoHide)
                graphic.Enabled = true;
            return;
        }
        graphic.Color = isOn ? toggledColor : color;
        if (!autoHide)
            return;
        if (isOn)
            graphic.Enabled = true;
        else if (Mathf.Approximately(graphic.Color.A, 0))
            graphic.Enabled = false;
    }

    public void OnFrame()
    {
        if (leftTime <= 0 || graphic == null)
            return;
        leftTime -= Time.DeltaTime;
        if (leftTime <= 0)
        {
            graphic.Color = colorTo;
            if (autoHide && Mathf.Approximately(colorTo.A, 0))
                graphic.Enabled = false;
            return;
        }
        // With transitTime 0.1 and leftTime 0.025, t is 0.75, three quarters of the way to
        // colorTo.
        float t = Mathf.Clamp01(1 - leftTime / transitTime);
        graphic.Color = new Color(
            colorFrom.R + (colorTo.R - colorFrom.R) * t,
            colorFrom.G + (colorTo.G - colorFrom.G) * t,
            colorFrom.B + (colorTo.B - colorFrom.B) * t,
            colorFrom.A + (colorTo.A - colorFrom.A) * t);
    }
}
