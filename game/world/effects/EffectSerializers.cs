using Corvane;
using Vexa;

/// <summary>
/// Registers the effect and projectile components for scenes and templates from bundles, under their class names.
/// </summary>
public static class EffectSerializers
{
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.RegisterAuthored<EffectControl>();
    }
}
