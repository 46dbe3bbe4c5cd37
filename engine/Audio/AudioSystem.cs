using System.Numerics;

namespace Vexa.Audio;

/// <summary>
/// The engine's audio: the sound device (the window library's, opened by the window or by <see cref="OpenDevice"/>),
/// our mixer, the listener and the sources with a play in progress. Once per frame, after the late-frame calls, it
/// sends every playing source's gains and the frame's clock to the mixer. With no sound device the mixer still
/// keeps time on the frame clock (play positions move, clips end), and it says once that it runs silent.
/// </summary>
public static class AudioSystem
{
    // The device's mixer, rendered on the device's thread, and the timekeeper: the same commands advanced on the
    // main thread at each frame, silently, so that play positions and ends are known at once and alike with or
    // without a device (the device hears them the lead later).
    internal static readonly AudioMixer Mixer = new();
    internal static readonly AudioMixer Timekeeper = new() { Paced = false };
    static readonly List<AudioSource> playing = new();
    static AudioListener? listener;
    static bool deviceOpen;
    static bool silentNoticeGiven;
    static double clockSeconds;
    static long timeStart;
    static long deviceStart;
    static long lastLimit;

    /// <summary>How far ahead of the frame clock the device may be fed, in seconds (its buffer must fit in it).</summary>
    public static double LeadSeconds { get; set; } = 0.05;

    /// <summary>
    /// Longest time the device's thread waits for the next frame before it renders on without it, in milliseconds.
    /// Sound tests raise it, so that a loaded machine cannot shift what they hear.
    /// </summary>
    public static int MaxClockWaitMilliseconds
    {
        get => Mixer.MaxWaitMilliseconds;
        set => Mixer.MaxWaitMilliseconds = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxClockWaitMilliseconds));
    }

    /// <summary>Whether a sound device is open.</summary>
    public static bool HasDevice => deviceOpen;

    /// <summary>Frames per second of the mixed stream.</summary>
    public static int OutputRate => AudioMixer.OutputRate;

    /// <summary>Frames the device's mixer has rendered.</summary>
    public static long RenderedFrames => Mixer.Position;

    /// <summary>The stream frame up to which the frame clock lets the device's mixer render.</summary>
    public static long ClockFrames => lastLimit;

    /// <summary>Sources with a play in progress.</summary>
    public static int PlayingSources => playing.Count;

    /// <summary>Opens the window library's sound device; false (and silent from then on, said once) when there is none.</summary>
    public static bool OpenDevice()
    {
        if (deviceOpen)
            return true;
        bool ok;
        try
        {
            ok = RaylibAudioOutput.Open(Mixer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ok = false;
        }
        if (!ok)
        {
            NoticeSilent();
            return false;
        }
        // The device's clock goes on from where its stream is; sources already playing are not heard until played again.
        deviceStart = Math.Max(Mixer.Position, lastLimit) - ClockOffset();
        deviceOpen = true;
        return true;
    }

    public static void CloseDevice()
    {
        if (!deviceOpen)
            return;
        deviceOpen = false;
        RaylibAudioOutput.Close();
    }

    static long ClockOffset() => (long)(clockSeconds * AudioMixer.OutputRate);

    static void NoticeSilent()
    {
        if (silentNoticeGiven)
            return;
        silentNoticeGiven = true;
        Log.Warning("[AudioSystem] No sound device: running silent");
    }

    internal static void SetListener(AudioListener l) => listener = l;

    internal static void ClearListener(AudioListener l)
    {
        if (ReferenceEquals(listener, l))
            listener = null;
    }

    /// <summary>Sends a command about a source to the timekeeper and, with a device, to the device's mixer.</summary>
    internal static void Post(AudioSource source, AudioCommand command)
    {
        command.Voice = source.voice;
        Timekeeper.Post(command);
        if (!deviceOpen)
            return;
        command.Voice = source.deviceVoice;
        Mixer.Post(command);
    }

    internal static void AddPlaying(AudioSource s)
    {
        if (s.playingIndex >= 0)
            return;
        if (!deviceOpen)
            NoticeSilent();
        s.playingIndex = playing.Count;
        playing.Add(s);
    }

    internal static void RemovePlaying(AudioSource s)
    {
        int i = s.playingIndex;
        if (i < 0)
            return;
        int last = playing.Count - 1;
        playing[i] = playing[last];
        playing[i].playingIndex = i;
        playing.RemoveAt(last);
        s.playingIndex = -1;
    }

    /// <summary>Left and right gains of a source now: volume, group, master volume, and for 3D the distance and side.</summary>
    internal static void ComputeGains(AudioSource s, out float left, out float right)
    {
        float v = s.Mute ? 0f : s.Volume * AudioListener.Volume;
        if (s.OutputAudioMixerGroup is { } g)
            v *= g.EffectiveVolume;
        float blend = s.SpatialBlend;
        if (blend <= 0f)
        {
            left = right = v;
            return;
        }
        Vector3 at = Vector3.Zero, rightward = Vector3.UnitX;
        if (listener != null && listener.IsAlive)
        {
            at = listener.Transform.Position;
            rightward = listener.Transform.Right;
        }
        Vector3 d = s.WorldPosition - at;
        float distance = d.Length();
        float attenuation = distance <= s.MinDistance ? 1f : s.MinDistance / Math.Min(distance, Math.Max(s.MaxDistance, s.MinDistance));
        float pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(d / distance, rightward), -1f, 1f) : 0f;
        // The far ear hears less; straight ahead both hear the full level.
        float l3 = attenuation * Math.Min(1f, 1f - pan);
        float r3 = attenuation * Math.Min(1f, 1f + pan);
        left = v * (1f - blend + blend * l3);
        right = v * (1f - blend + blend * r3);
    }

    /// <summary>The frame step: gains of every playing source, then the frame's clock to both mixers; the timekeeper catches up at once.</summary>
    internal static void Update(float unscaledDelta)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!s.IsAlive || !s.FrameUpdate())
                RemovePlaying(s);
        }
        clockSeconds += Math.Max(0f, unscaledDelta);
        long offset = ClockOffset();
        if (deviceOpen)
        {
            long limit = deviceStart + offset + (long)(LeadSeconds * AudioMixer.OutputRate);
            lastLimit = Math.Max(lastLimit, limit);
            Mixer.Flush(limit);
        }
        KeepTime(timeStart + offset);
    }

    static void KeepTime(long limit)
    {
        Timekeeper.Flush(limit);
        long behind = limit - Timekeeper.Position;
        if (behind > 0)
            Timekeeper.Render(default, (int)Math.Min(behind, int.MaxValue));
    }

    /// <summary>Stops every source and forgets the listener (engine shutdown); the device stays open.</summary>
    internal static void Reset()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
            playing[i].Stop();
        playing.Clear();
        listener = null;
        AudioListener.ResetVolume();
        if (deviceOpen)
            Mixer.Flush(lastLimit);
        KeepTime(Timekeeper.Position);
        // The clock starts again from zero where both streams are.
        timeStart = Timekeeper.Position;
        deviceStart = Math.Max(Mixer.Position, lastLimit);
        clockSeconds = 0;
    }
}
