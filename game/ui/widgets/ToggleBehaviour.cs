using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// What the toggle family shares: the toggle on its own object, found when the component wakes (a missing one is an
/// assertion failure), its state applied at once, at every enable and at every change of its value.
/// </summary>
public abstract class ToggleBehaviour : Behaviour
{
    protected Toggle? toggle;
    readonly Action<bool> onChanged;

    protected ToggleBehaviour()
    {
        onChanged = OnToggleChanged;
    }

    /// <summary>Applies a toggle state.</summary>
    public abstract void OnToggleChanged(bool isOn);

    protected override void OnCreated() => Attach();

    protected void Attach()
    {
        toggle = SceneObject.GetComponent<Toggle>();
        if (toggle == null)
        {
            Log.Error($"[{GetType().Name}] Assertion failed: {SceneObject.Name} has no toggle");
            return;
        }
        OnToggleChanged(toggle.IsOn);
        toggle.OnValueChanged.AddListener(onChanged);
    }

    protected override void OnEnabled()
    {
        if (toggle != null && toggle.IsAlive)
            OnToggleChanged(toggle.IsOn);
    }

    /// <summary>Takes the listener off the toggle (the members that let go of it when destroyed).</summary>
    protected void Detach()
    {
        if (toggle != null && toggle.IsAlive)
            toggle.OnValueChanged.RemoveListener(onChanged);
    }
}
