/*
 * Sets four camera effects from per-level switch arrays, once at creation and again whenever
 * QualityConfig announces a new level. The node kept from registering is what OnDestroyed needs to
 * unregister, as the static listener list would otherwise keep calling and holding this component.
 */
using Glimr;
using Vexa;

namespace Corvane;

/// <summary>Switches the camera post effects of its object per quality level: entry n of each array at level n, off beyond the arrays.</summary>
public sealed class QualityControlPostEffects : Behaviour
{
    public bool[] bloomEnabledLevels = [];
    public bool[] colorCurveEnabledLevels = [];
    public bool[] saturationEnabledLevels = [];
    public bool[] vignetteEnabledLevels = [];
    public PostEffects? postEffects;
    public LinkedListNode<Action?>? listenNode;
    Action? handler;

    protected override void OnCreated()
    {
        postEffects = GetComponent<PostEffects>();
        handler ??= OnQualityChanged;
        listenNode = QualityConfig.ListenQualityChanged(handler);
        // Registering does not call the handler, so the current level is applied here by hand.
        OnQualityChanged();
    }

    protected override void OnDestroyed()
    {
        QualityConfig.UnlistenQualtiy(listenNode);
        listenNode = null;
    }

    public void OnQualityChanged()
    {
        var effects = postEffects;
        // The effects component may be missing or destroyed before this one, while notifications
        // still arrive.
        if (effects == null || !effects.IsAlive)
            return;
        int n = QualityConfig.QualityLevel;
        effects.EnableBloom = At(bloomEnabledLevels, n);
        effects.EnableColorCurve = At(colorCurveEnabledLevels, n);
        effects.EnableSaturation = At(saturationEnabledLevels, n);
        effects.EnableVignette = At(vignetteEnabledLevels, n);
    }

    /// <summary>
    /// With an array of two entries, level 1 reads the second and level 2 gives false, as do a
    /// negative level and a null array.
    /// </summary>
    static bool At(bool[]? levels, int n) => levels != null && (uint)n < (uint)levels.Length && levels[n];
}
