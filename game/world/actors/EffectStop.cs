/// <summary>Stops one effect through the effect component's own stop.</summary>
static class EffectStop
{
    // The effect component is being finished beside this code; its stop is reached by name until it is in.
    public static void Stop(EffectControl effect) => effect.GetType().GetMethod("Stop", Type.EmptyTypes)?.Invoke(effect, null);
}
