using Vexa;
using Vexa.Audio;

namespace Corvane;

/// <summary>
/// Plays one source with a start delay, a fade-in from the play and a fade-out on stop, in real time since start-up.
/// The target of both fades is the volume the source had at the play.
/// </summary>
public sealed class AudioItemPlayer
{
    AudioSource? source;
    float delay;
    float fadeinTime;
    float fadeoutTime;
    float startTime = -1f;
    float stopTime = -1f;
    float volume;

    public AudioItemPlayer(AudioSource? source, float delay, float fadeinTime, float fadeoutTime)
    {
        this.source = source;
        this.delay = delay;
        this.fadeinTime = fadeinTime;
        this.fadeoutTime = fadeoutTime;
    }

    public float Delay
    {
        set => delay = value;
    }

    public float FadeinTime
    {
        set => fadeinTime = value;
    }

    public float FadeoutTime
    {
        get => fadeoutTime;
        set => fadeoutTime = value;
    }

    public bool IsPlaying => source != null && source.IsPlaying;

    public float PlayTime => source?.Time ?? 0f;

    public float TotalTime => source?.Clip?.Length ?? 0f;

    public bool IsFadeout => stopTime > 0f;

    /// <summary>Gives the player its source again (a completed stop forgets it).</summary>
    internal void SetSource(AudioSource? s) => source = s;

    static float Now => Time.RealtimeSinceStartup;

    public void Play()
    {
        if (source == null)
            return;
        startTime = Now;
        stopTime = -1f;
        volume = source.Volume;
        if (delay > 0f)
            source.PlayDelayed(delay);
        else
            source.Play();
    }

    public void Stop()
    {
        if (fadeoutTime > 0f)
        {
            stopTime = Now;
            return;
        }
        source?.Stop();
        source = null;
    }

    public void Update()
    {
        if (source == null)
            return;
        float now = Now;
        if (stopTime > 0f)
        {
            float rest = fadeoutTime - (now - stopTime);
            if (rest > 0f)
            {
                source.Volume = rest / fadeoutTime * volume;
            }
            else
            {
                source.Stop();
                source = null;
                return;
            }
        }
        if (startTime > 0f)
        {
            float rest = fadeinTime - (now - startTime);
            if (rest > 0f)
            {
                source.Volume = (1f - rest / fadeinTime) * volume;
            }
            else
            {
                source.Volume = volume;
                startTime = -1f;
            }
        }
    }
}
