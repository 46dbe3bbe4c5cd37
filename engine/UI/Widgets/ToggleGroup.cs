/*
 * Tracks the enabled toggles that exclude one another. Toggles add and remove themselves as they
 * are enabled and disabled, and call NotifyToggleOn when turned on; the group then switches the
 * rest off through their own setters, which ask AnyTogglesOn and AllowSwitchOff whether going off
 * is allowed. Queries see registered toggles only, in the order they registered.
 */
namespace Vexa.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching all off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();
    bool allowSwitchOff;

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        // Changing this turns no toggle on; EnsureValidState does that when it is called.
        set => allowSwitchOff = value;
    }

    public int Count => toggles.Count;

    public void RegisterToggle(Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        if (!toggles.Contains(toggle))
            throw new ArgumentException($"Toggle {toggle.Name} is not part of ToggleGroup {Name}.", nameof(toggle));
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (ReferenceEquals(t, toggle))
                continue;
            // The calling toggle has stored its own on state already, so a toggle switched off
            // here finds one still on and does not turn itself back on.
            if (sendCallback)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                return true;
        }
        return false;
    }

    public void ActiveToggles(List<Toggle> results)
    {
        // Results are appended without clearing the list, so a reused list keeps its earlier
        // entries.
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                results.Add(toggles[i]);
        }
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                return toggles[i];
        }
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Without this, the last toggle to go off would find none on and turn itself on again. The
        // finally block puts the caller's setting back.
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (sendCallback)
                    toggles[i].IsOn = false;
                else
                    toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>With switching off forbidden and nothing on, turns the first toggle on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
            toggles[0].IsOn = true;
    }

    protected override void OnFirstRun() => EnsureValidState();
}
