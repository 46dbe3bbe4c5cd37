using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Makes selectables interactable with its toggle on (and others with it off).</summary>
public sealed class ToggleInteractable : ToggleBehaviour
{
    [AuthoredField]
    public Selectable?[] actives = [];
    [AuthoredField]
    public Selectable?[] deactives = [];

    public override void OnToggleChanged(bool isOn)
    {
        for (int i = 0; i < actives.Length; i++)
            if (actives[i] is { } s)
                s.Interactable = isOn;
        for (int i = 0; i < deactives.Length; i++)
            if (deactives[i] is { } s)
                s.Interactable = !isOn;
    }
}
