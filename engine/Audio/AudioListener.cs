namespace Vexa.Audio;

/// <summary>
/// Where 3D sources are heard from: its object's position and right-hand direction. The most recently enabled
/// listener hears; without one, 3D sources are heard from the world origin facing Z.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float volume = 1f;

    /// <summary>Master gain of everything heard, 0 or more.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(Volume), value, "the master volume is a finite number of 0 or more");
            volume = value;
        }
    }

    protected override void OnEnabled() => AudioSystem.SetListener(this);

    protected override void OnDisabled() => AudioSystem.ClearListener(this);

    internal static void ResetVolume() => volume = 1f;
}
