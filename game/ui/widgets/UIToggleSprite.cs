/*
 * Shows toggledSprite on the image of the toggle's target graphic while on, and the sprite found
 * at creation while off.
 */
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Swaps the sprite of its toggle's target graphic with the toggle.</summary>
public sealed class UIToggleSprite : ToggleBehaviour
{
    [AuthoredField]
    public Sprite? toggledSprite;
    Image? image;
    Sprite? origin;

    protected override void OnCreated()
    {
        var t = SceneObject.GetComponent<Toggle>();
        // Returning here skips Attach, so a missing toggle logs no error.
        if (t == null)
            return;
        image = t.TargetGraphic?.SceneObject.GetComponent<Image>();
        // Read before Attach, which applies the toggle's state at once and may replace the sprite.
        origin = image?.Sprite;
        Attach();
    }

    protected override void OnDestroyed() => Detach();

    public void OnValueChanged(bool isOn) => OnToggleChanged(isOn);

    public override void OnToggleChanged(bool isOn)
    {
        if (image != null)
            image.Sprite = isOn ? toggledSprite : origin;
    }
}
