using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Swaps an image's sprite with its toggle: the toggled sprite when on, the image's own when off.</summary>
public sealed class ToggleSprite : ToggleBehaviour
{
    [AuthoredField]
    public Image? image;
    [AuthoredField]
    public Sprite? toggledSprite;
    Sprite? origin;

    protected override void OnCreated()
    {
        if (image != null)
            origin = image.Sprite;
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
