namespace Vexa.Audio;

/// <summary>A named output that sources play into: its volume (and its parents') scales theirs; mute silences them.</summary>
public sealed class AudioMixerGroup : VexaObject
{
    float volume = 1f;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Parent = parent;
    }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain, 0 or more.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(Volume), value, "a mixer group volume is a finite number of 0 or more");
            volume = value;
        }
    }

    public bool Mute { get; set; }

    /// <summary>The gain of this group and every parent.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            // A chain is short; a cycle cannot be built since the parent is fixed at creation.
            for (var g = this; g != null; g = g.Parent)
                v *= g.Mute ? 0f : g.volume;
            return v;
        }
    }
}
