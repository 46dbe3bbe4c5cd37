/*
 * Holds settings that apply to an object and everything below it. Alpha and IgnoreParentGroups
 * report a structure change, while changes that affect interaction refresh the selectables. The
 * two static queries climb from an object to the root and read the enabled groups they pass, so
 * nothing is cached here.
 */
namespace Vexa.UI;

/// <summary>Alpha, interactability and raycast blocking for every element below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksRaycasts = true;
    bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a group already at 1 counts as no
            // change.
            value = Mathf.Clamp01(value);
            if (alpha == value)
                return;
            alpha = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            Selectable.RefreshAllStates();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        // Needs no notification, because AllowsRaycast reads the field on each call.
        set => blocksRaycasts = value;
    }

    /// <summary>Stops the groups above from counting for the elements below this one.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value)
                return;
            ignoreParentGroups = value;
            CanvasUpdateRegistry.StructureChanged();
            // Both calls are needed: the flag also decides where AllowsInteraction stops climbing.
            Selectable.RefreshAllStates();
        }
    }

    /// <summary>
    /// Disabled groups are skipped by the queries, so switching one on or off changes results just
    /// as a setter does.
    /// </summary>
    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.StructureChanged();
        Selectable.RefreshAllStates();
    }

    protected override void OnDisabled()
    {
        CanvasUpdateRegistry.StructureChanged();
        Selectable.RefreshAllStates();
    }

    /// <summary>Whether the groups above an object let it be interacted with.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        // The climb starts at the object itself, so a group on it counts too.
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    // The group's own flag is tested before ignoreParentGroups, so a group that
                    // ignores its parents can still refuse. If it allows, the climb ends: an
                    // interactable, ignoring group below a non-interactable one gives true.
                    if (!g.interactable)
                        return false;
                    if (g.ignoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    /// <summary>Whether the groups above an object let rays hit it.</summary>
    public static bool AllowsRaycast(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                // Same climb as AllowsInteraction, but only blocksRaycasts can refuse here.
                if (o.GetComponentAt(i) is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.blocksRaycasts)
                        return false;
                    if (g.ignoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}
