/*
 * Plays generated sine tones through engine audio sources and measures what the sound device
 * wrote. Each test makes clips with Tone, puts them on scene objects with Source, and advances the
 * frame clock with FileSink.Step. Finish then closes the device and returns the Recording, so all
 * playing must come before it. Positions are taken from the onset found in the recording, because
 * the sink has already written settling frames by then. Measuring windows sit inside a tone, clear
 * of its start and end.
 */
using System.Numerics;
using Vexa;
using Vexa.Audio;

namespace Sound.Tests.Engine;

/// <summary>The engine's sources heard through the sound device: level, pitch, mixing, 3D distance, delayed starts.</summary>
public sealed class AudioSourceSoundTests : IDisposable
{
    /// <summary>
    /// Created with each test instance, so the engine and device are running before a test body
    /// makes clips or scene objects.
    /// </summary>
    readonly FileSink sink = new();

    public void Dispose() => sink.Dispose();

    static AudioClip Tone(double frequency, double seconds, float amplitude = 0.5f, int rate = 48000)
    {
        // The length is cut to whole samples. The sine starts at zero, so an onset shows once the
        // wave passes the threshold: for 440 Hz at 0.5 and 48000 samples a second, sample 1 is
        // already about 0.029.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
            s[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
        return AudioClip.Create($"tone{frequency}", 1, rate, s);
    }

    static AudioSource Source(AudioClip clip, Vector3 position = default)
    {
        // Each source gets its own scene object, so sources can share a clip yet stand at
        // different positions.
        var o = new SceneObject("source");
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_clip_sounds_at_the_sources_volume_and_pitch()
    {
        var source = Source(Tone(440, 1.0, amplitude: 0.8f, rate: 22050));
        source.Volume = 0.5f;
        source.Pitch = 2f;
        source.Play();
        // 0.8 s outlasts the 0.5 s the clip takes at double pitch, so the source must have stopped
        // by itself.
        FileSink.Step(0.8);
        var rec = sink.Finish();
        Assert.False(source.IsPlaying);

        int onset = rec.Onset();
        int end = rec.End();
        Assert.True(onset >= 0, "nothing was written through the device");
        // Twice the speed: 880 Hz for half the clip's second, at half its level, alike on both sides.
        Assert.InRange((end - onset) / (double)rec.Rate, 0.49, 0.51);
        // Measures from 0.1 s to 0.3 s of a 0.5 s sound. The expected peak is 0.8 * 0.5 = 0.4.
        int middle = onset + rec.Rate / 10;
        Assert.InRange(rec.Frequency(middle, rec.Rate / 5), 870, 890);
        Assert.InRange(rec.Peak(middle, rec.Rate / 5), 0.39f, 0.41f);
        Assert.InRange(rec.Peak(middle, rec.Rate / 5, channel: 1), 0.39f, 0.41f);
    }

    [Fact]
    public void Two_sources_are_mixed_into_one_stream()
    {
        var a = Source(Tone(300, 1.0, amplitude: 0.3f));
        var b = Source(Tone(500, 1.0, amplitude: 0.2f));
        a.Play();
        b.Play();
        Assert.Equal(2, AudioSystem.PlayingSources);
        FileSink.Step(1.2);
        var rec = sink.Finish();

        int onset = rec.Onset(0.001f);
        int from = onset + rec.Rate / 10, count = rec.Rate / 2;
        // Half a second holds 150 whole cycles of 300 Hz and 250 of 500 Hz, so neither tone leaks
        // into the other's reading.
        Assert.InRange(rec.Amplitude(300, from, count), 0.29, 0.31);
        Assert.InRange(rec.Amplitude(500, from, count), 0.19, 0.21);
        // Started together, the two waves reach about 0.46 at most, as their crests never quite
        // meet; 0.5 is the sum of their levels.
        Assert.InRange(rec.Peak(from, count), 0.45f, 0.51f);
    }

    [Fact]
    public void A_3D_source_is_louder_near_the_listener()
    {
        new SceneObject("listener").AddComponent<AudioListener>();
        var clip = Tone(400, 0.3);
        var near = Source(clip, new Vector3(0, 0, 2));
        var far = Source(clip, new Vector3(0, 0, 20));
        near.SpatialBlend = far.SpatialBlend = 1f;
        near.Play();
        // The near tone lasts 0.3 s and is over before the far one starts, so the two can be
        // measured apart.
        FileSink.Step(0.5);
        far.Play();
        FileSink.Step(0.5);
        var rec = sink.Finish();

        // The far tone peaks near 0.5 / 20 = 0.025, so the threshold has to lie well below that.
        int first = rec.Onset(0.005f);
        // Searching from 0.32 s on steps over the whole 0.3 s near tone.
        int second = rec.Onset(0.005f, first + (int)(0.32 * rec.Rate));
        Assert.True(second > first, "the far source was not heard");
        int window = rec.Rate / 10;
        double nearRms = rec.Rms(first + window / 2, window);
        double farRms = rec.Rms(second + window / 2, window);
        // Heard from 1 unit on at full level and falling with distance: 1/2 near, 1/20 far.
        Assert.InRange(nearRms / farRms, 9.0, 11.0);
        // A sine's RMS is its peak over the square root of 2: 0.25 gives about 0.177, allowed 5%
        // either way.
        Assert.InRange(nearRms, 0.5 / 2 / Math.Sqrt(2) * 0.95, 0.5 / 2 / Math.Sqrt(2) * 1.05);
    }

    [Fact]
    public void A_delayed_play_starts_late_by_its_delay()
    {
        // The marker starts in the same frame as the delayed source and so gives the recording its
        // time zero.
        var marker = Source(Tone(1000, 0.1));
        var delayed = Source(Tone(250, 0.3));
        marker.Play();
        delayed.PlayDelayed(0.4f);
        FileSink.Step(0.2);
        Assert.True(delayed.IsPlaying, "a delayed source counts as playing while it waits");
        FileSink.Step(0.8);
        var rec = sink.Finish();

        int markerOnset = rec.Onset();
        // 0.15 s is past the 0.1 s marker and before the expected start at 0.4 s.
        int delayedOnset = rec.Onset(0.01f, markerOnset + (int)(0.15 * rec.Rate));
        // 48 frames are one millisecond at 48 kHz.
        Assert.InRange(delayedOnset - markerOnset, (int)(0.4 * rec.Rate) - 48, (int)(0.4 * rec.Rate) + 48);
        Assert.InRange(rec.Frequency(delayedOnset + rec.Rate / 20, rec.Rate / 5), 245, 255);
    }

    [Fact]
    public void A_mixer_group_scales_its_sources_and_a_stop_silences_at_once()
    {
        var group = new AudioMixerGroup("effects") { Volume = 0.25f };
        var source = Source(Tone(600, 2.0, amplitude: 0.8f));
        source.OutputAudioMixerGroup = group;
        source.Play();
        FileSink.Step(0.3);
        source.Stop();
        FileSink.Step(0.3);
        var rec = sink.Finish();

        int onset = rec.Onset(0.001f);
        // 0.8 scaled by the group's 0.25 is 0.2.
        Assert.InRange(rec.Peak(onset + 1000, rec.Rate / 10), 0.19f, 0.21f);
        // The clip lasts 2 s, so an end near 0.3 s can only come from the stop.
        Assert.InRange((rec.End(0.001f) - onset) / (double)rec.Rate, 0.28, 0.32);
    }
}
