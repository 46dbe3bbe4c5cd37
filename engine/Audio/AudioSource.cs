using System.Numerics;

namespace Vexa.Audio;

/// <summary>
/// Plays a clip from its scene object: 2D (heard alike everywhere) or 3D (by distance and side from the listener,
/// blended by <see cref="SpatialBlend"/>), at a volume and pitch, looping or not, at once or after a delay, from
/// a play position, into a mixer group. A source never plays on its own; disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // The timekeeper's voice (what the main thread reads) and the device's.
    internal readonly AudioVoice voice = new();
    internal readonly AudioVoice deviceVoice = new();
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;
    bool loop;
    bool mute;
    // The play in progress: requested and not yet seen ended by the mixer; its generation tells its reports apart.
    bool playing;
    bool paused;
    int generation;
    double startFrames;
    double pendingSeek = -1;
    internal int playingIndex = -1;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Linear gain, clamped to 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(Volume), value, "not a finite number");
    }

    /// <summary>Playback speed and pitch factor, clamped to 0.01..8 (the sound of a clip played at another rate).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 8f) : throw new ArgumentOutOfRangeException(nameof(Pitch), value, "not a finite number");
    }

    /// <summary>0 = 2D, 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(SpatialBlend), value, "not a finite number");
    }

    /// <summary>Within this distance a 3D source is heard at full volume; beyond, its volume falls as distance grows.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(MinDistance), value, "a positive finite distance");
    }

    /// <summary>Beyond this distance a 3D source gets no quieter.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(MaxDistance), value, "a positive finite distance");
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True from <see cref="Play"/> (also while its delay runs) until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || paused)
                return false;
            return !(voice.TryRead(generation, out _, out bool ended) && ended);
        }
    }

    /// <summary>The play position in seconds; setting it moves a playing clip there, or sets where the next play starts.</summary>
    public float Time
    {
        get
        {
            if (clip == null)
                return 0f;
            return (float)(CurrentFrames() / clip.Frequency);
        }
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Time), value, "not a finite number");
            double frames = clip == null ? 0 : Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
            startFrames = frames;
            if (playing)
            {
                pendingSeek = frames;
                AudioSystem.Post(this, new AudioCommand { Kind = AudioCommandKind.Seek, Generation = generation, Position = frames });
            }
        }
    }

    double CurrentFrames()
    {
        if (!playing)
            return startFrames;
        if (pendingSeek >= 0)
            return pendingSeek;
        if (voice.TryRead(generation, out double position, out bool ended))
            return ended ? 0 : position;
        return startFrames;
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds (real time); <see cref="IsPlaying"/> is true meanwhile.</summary>
    public void PlayDelayed(float delay)
    {
        if (!float.IsFinite(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "not a finite number");
        if (!IsAlive)
            return;
        if (playing)
            StopVoice();
        if (clip == null || !clip.IsAlive)
            return;
        generation++;
        playing = true;
        paused = false;
        pendingSeek = -1;
        AudioSystem.ComputeGains(this, out float gl, out float gr);
        AudioSystem.Post(this, new AudioCommand
        {
            Kind = AudioCommandKind.Play,
            Data = clip.Data,
            Channels = clip.Channels,
            Frames = clip.Samples,
            Generation = generation,
            Position = startFrames,
            Step = Step(),
            Delay = (long)(Math.Max(0f, delay) * (double)AudioMixer.OutputRate),
            GainL = gl,
            GainR = gr,
            Loop = loop,
        });
        AudioSystem.AddPlaying(this);
    }

    public void Stop()
    {
        if (playing)
            StopVoice();
        startFrames = 0;
    }

    public void Pause()
    {
        if (!playing || paused)
            return;
        paused = true;
        AudioSystem.Post(this, new AudioCommand { Kind = AudioCommandKind.Pause, Generation = generation });
    }

    public void UnPause()
    {
        if (!playing || !paused)
            return;
        paused = false;
        AudioSystem.Post(this, new AudioCommand { Kind = AudioCommandKind.Resume, Generation = generation });
    }

    void StopVoice()
    {
        AudioSystem.Post(this, new AudioCommand { Kind = AudioCommandKind.Stop, Generation = generation });
        playing = false;
        paused = false;
        pendingSeek = -1;
        AudioSystem.RemovePlaying(this);
    }

    internal double Step() => clip == null ? 1.0 : pitch * (double)clip.Frequency / AudioMixer.OutputRate;

    /// <summary>Once per frame while a play is in progress: sends the current gains and pitch; false once the play has ended.</summary>
    internal bool FrameUpdate()
    {
        pendingSeek = -1;
        if (voice.TryRead(generation, out _, out bool ended) && ended)
        {
            playing = false;
            paused = false;
            startFrames = 0;
            return false;
        }
        AudioSystem.ComputeGains(this, out float gl, out float gr);
        AudioSystem.Post(this, new AudioCommand
        {
            Kind = AudioCommandKind.Update,
            Generation = generation,
            Step = Step(),
            GainL = gl,
            GainR = gr,
            Loop = loop,
        });
        return true;
    }

    internal Vector3 WorldPosition => Transform.Position;

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
