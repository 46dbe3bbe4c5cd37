using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Flips objects on and off with each click of its button, or with each turn of its toggle to on.</summary>
public sealed class ButtonActivator : Behaviour
{
    [AuthoredField]
    public SceneObject?[] objects = [];
    Button? button;
    Toggle? toggle;

    protected override void OnCreated()
    {
        button = SceneObject.GetComponent<Button>();
        toggle = SceneObject.GetComponent<Toggle>();
        if (button != null)
            button.OnClick.AddListener(OnClick);
        else
            toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    public void OnClick()
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] is { IsAlive: true } o)
                o.SetActive(!o.ActiveSelf);
    }

    public void OnToggleChanged(bool isOn)
    {
        if (isOn)
            OnClick();
    }
}
