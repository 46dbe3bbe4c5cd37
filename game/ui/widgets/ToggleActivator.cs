/*
 * Drives four object lists from the toggle's value. The actives follow it and the deactives take
 * its opposite, while activesOnly are shown when it turns on and left alone when it turns off, and
 * deactivesOnly are hidden when it turns off and left alone when it turns on. Transite handles
 * each object, switching it directly or starting TransiteFade as a routine of this component.
 */
using System.Collections;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Shows and hides objects with its toggle, at once or by fading their canvas groups. A new fade of an object stops
/// the fade of that object still running.
/// </summary>
public sealed class ToggleActivator : ToggleBehaviour
{
    public enum TransitionModeEnum
    {
        Instant = 0,
        Fade = 1,
    }

    [AuthoredField]
    public SceneObject?[] actives = [];
    [AuthoredField]
    public SceneObject?[] deactives = [];
    [AuthoredField]
    public SceneObject?[] activesOnly = [];
    [AuthoredField]
    public SceneObject?[] deactivesOnly = [];
    [AuthoredField]
    public TransitionModeEnum transitionMode = TransitionModeEnum.Instant;
    [AuthoredField]
    public float transitionTime = 0.1f;

    /// <summary>
    /// The running fade of each object, keyed by reference. StopFade takes an entry out when it
    /// stops the routine, and a fade that reaches its end removes its own.
    /// </summary>
    readonly Dictionary<SceneObject, Routine> fades = new(ReferenceEqualityComparer.Instance);

    // This member applies and subscribes when it first runs, not when it wakes.
    protected override void OnCreated()
    {
    }

    protected override void OnFirstRun() => Attach();

    public override void OnToggleChanged(bool isOn)
    {
        for (int i = 0; i < actives.Length; i++)
            Transite(actives[i], isOn);
        for (int i = 0; i < deactives.Length; i++)
            Transite(deactives[i], !isOn);
        if (isOn)
        {
            for (int i = 0; i < activesOnly.Length; i++)
                Transite(activesOnly[i], true);
        }
        else
        {
            for (int i = 0; i < deactivesOnly.Length; i++)
                Transite(deactivesOnly[i], false);
        }
    }

    public void Transite(SceneObject? obj, bool active)
    {
        if (obj == null || !obj.IsAlive)
            return;
        if (transitionMode == TransitionModeEnum.Instant)
        {
            StopFade(obj);
            obj.SetActive(active);
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group == null)
        {
            StopFade(obj);
            obj.SetActive(active);
            return;
        }
        // Switched on even for a fade out, which needs a visible object. If a parent is inactive
        // or this component cannot run routines, the final state is set at once below.
        obj.SetActive(true);
        if (!obj.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            StopFade(obj);
            obj.SetActive(active);
            return;
        }
        StopFade(obj);
        fades[obj] = StartRoutine(TransiteFade(group, active ? 1 : 0, active));
    }

    void StopFade(SceneObject obj)
    {
        if (fades.Remove(obj, out var running))
            StopRoutine(running);
    }

    public IEnumerator TransiteFade(CanvasGroup group, float alpha, bool active)
    {
        float left = transitionTime;
        // Starting from the present alpha lets a fade reversed at 0.5 carry on from there without
        // a jump, over the full transitionTime.
        float from = group.Alpha;
        while (left > 0)
        {
            yield return null;
            if (!group.IsAlive)
                yield break;
            left -= Time.DeltaTime;
            // With a time of 0.1, fading 1 to 0, a first frame of 0.025 leaves 0.075 and gives
            // alpha 0.75. The clamp makes a frame that overshoots land exactly on the target.
            group.Alpha = from + (alpha - from) * Mathf.Clamp01(1 - left / transitionTime);
        }
        if (group.IsAlive)
        {
            fades.Remove(group.SceneObject);
            // Hiding waits until the fade out has finished.
            group.SceneObject.SetActive(active);
        }
    }
}
