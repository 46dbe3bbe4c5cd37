using Vexa;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>One variant of a sound item: its clip and output, and base values with symmetric random spreads.</summary>
// Authored data the controllers read; the scripts only hand a variant to a controller.
[LuaBind(Exclude = ["audioClip", "outputAudioMixerGroup", "weight", "volume", "randomVolume", "pitch", "randomPitch", "delay", "randomDelay", "startAt", "randomStartAt", "fadeInTime", "fadeOutTime", "Clip", "MixerGroup", "Weight", "New", "GetFadeInTime", "GetFadeOutTime", "GetVolume", "GetPitch", "GetDelay", "GetStartAt"])]
public struct AudioSubItem
{
    public AudioClip? audioClip;
    public AudioMixerGroup? outputAudioMixerGroup;
    public float weight;
    public float volume;
    public float randomVolume;
    public float pitch;
    public float randomPitch;
    public float delay;
    public float randomDelay;
    public float startAt;
    public float randomStartAt;
    public float fadeInTime;
    public float fadeOutTime;

    public readonly AudioClip? Clip => audioClip;

    public readonly AudioMixerGroup? MixerGroup => outputAudioMixerGroup;

    public readonly float Weight => weight;

    public readonly float GetFadeInTime() => fadeInTime;

    public readonly float GetFadeOutTime() => fadeOutTime;

    // A spread wider than its base would give a negative gain or speed: both stop at zero.
    public readonly float GetVolume() => MathF.Max(0f, Spread(volume, randomVolume));

    public readonly float GetPitch() => MathF.Max(0f, Spread(pitch, randomPitch));

    public readonly float GetDelay() => Spread(delay, randomDelay);

    public readonly float GetStartAt() => Spread(startAt, randomStartAt);

    static float Spread(float value, float spread) => value + spread * RandomNumbers.Range(-1f, 1f);
}
