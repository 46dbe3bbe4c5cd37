/*
 * Plays AudioItem objects through an AudioSourcePool and measures the recorded result. Play starts
 * a controller and adds it to `playing`; Run updates the live controllers once per frame, finishes
 * and drops the ended ones, then steps the engine. Only Run does this upkeep, so tests pass time
 * with Run rather than with FileSink.Step. After sink.Finish closes the device, Onsets splits the
 * recording into separate sounds to count and time.
 */
using Corvane;
using Vexa;
using Vexa.Audio;

namespace Sound.Tests.Game;

/// <summary>The sound-effect system heard through the sound device: picks, intervals, maximum counts and fades.</summary>
public sealed class SoundEffectSoundTests : IDisposable
{
    readonly FileSink sink = new();
    readonly AudioSourcePool pool;
    readonly List<IAudioController> playing = new();

    public SoundEffectSoundTests()
    {
        // The sink's field initializer has already started the engine here, which the scene object
        // and pool rely on.
        var root = new SceneObject("pool");
        pool = new AudioSourcePool(root.Transform, root.Transform);
    }

    public void Dispose() => sink.Dispose();

    /// <summary>
    /// Volume, pitch and weight are all 1 and the sine peaks at 0.5, so a recorded peak is 0.5
    /// times whatever gain the system applied.
    /// </summary>
    static AudioSubItem Variant(double frequency, double seconds, float fadeIn = 0, float fadeOut = 0)
    {
        const int rate = 48000;
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
            s[i] = 0.5f * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
        return new AudioSubItem
        {
            audioClip = AudioClip.Create($"v{frequency}", 1, rate, s),
            volume = 1,
            pitch = 1,
            weight = 1,
            fadeInTime = fadeIn,
            fadeOutTime = fadeOut,
        };
    }

    // The scripts' side of a play: start it, update it each frame while it plays, finish it once it ended.
    IAudioController Play(AudioItem item)
    {
        // A refused play also returns a controller, an AudioDummyController in the interval test,
        // so it is started and tracked like the others.
        var c = item.Play(pool);
        c.Play();
        playing.Add(c);
        return c;
    }

    void Run(double seconds)
    {
        // Rounded up to whole frames: 0.25 s is 15 frames of 1/60 s.
        int frames = (int)Math.Ceiling(seconds / FileSink.Dt);
        for (int f = 0; f < frames; f++)
        {
            // Runs backwards so that RemoveAt does not make the loop skip an entry.
            for (int i = playing.Count - 1; i >= 0; i--)
            {
                if (playing[i].IsPlaying)
                {
                    playing[i].Update();
                    continue;
                }
                // Finishing comes on the first pass that finds the sound ended, so a sound that
                // ends in a Run's last step is finished by the next Run.
                playing[i].FinshAudio();
                playing.RemoveAt(i);
            }
            HeadlessEngine.Step(1, FileSink.Dt);
        }
    }

    // Onsets of separate sounds: starts of runs above the threshold after at least a gap of silence.
    static List<int> Onsets(Recording rec, int gap)
    {
        var list = new List<int>();
        int from = 0;
        while (true)
        {
            int on = rec.Onset(0.02f, from);
            if (on < 0)
                return list;
            list.Add(on);
            int quiet = 0, i = on;
            while (i < rec.Frames && quiet < gap)
            {
                // Any loud frame restarts the silence count, so the few quiet frames around a
                // sine's zero crossing do not split a tone. `gap` must be above zero, or `from`
                // would stay on the same onset and the loop would not end.
                quiet = Math.Abs(rec.Left(i)) > 0.02f ? 0 : quiet + 1;
                i++;
            }
            from = i;
        }
    }

    [Fact]
    public void Sequence_pick_plays_the_variants_in_turn()
    {
        // Four plays of three variants: the fourth must wrap round to 300 Hz.
        var item = new AudioItem { name = "seq", subItems = [Variant(300, 0.1), Variant(600, 0.1), Variant(900, 0.1)] };
        for (int i = 0; i < 4; i++)
        {
            Play(item);
            // A 0.1 s tone leaves about 0.15 s of silence, more than the 0.05 s gap that Onsets is
            // given.
            Run(0.25);
        }
        var rec = sink.Finish();

        var onsets = Onsets(rec, rec.Rate / 20);
        Assert.Equal(4, onsets.Count);
        int window = rec.Rate / 20;
        // The window covers 0.025 s to 0.075 s of each tone. Over 0.05 s one zero crossing more or
        // less shifts the result by 10 Hz, hence the 20 Hz margins.
        double[] heard = onsets.ConvertAll(o => rec.Frequency(o + window / 2, window)).ToArray();
        Assert.InRange(heard[0], 280, 320);
        Assert.InRange(heard[1], 580, 620);
        Assert.InRange(heard[2], 880, 920);
        Assert.InRange(heard[3], 280, 320);
    }

    [Fact]
    public void An_interval_refuses_plays_that_come_too_soon()
    {
        var item = new AudioItem { name = "tick", interval = 0.5f, subItems = [Variant(500, 0.05)] };
        Run(0.1);
        int accepted = 0;
        // Tries come 0.1 s apart. With a 0.5 s interval, tries 0, 5 and 10 pass; if the clock
        // falls just short at the fifth, tries 0 and 6 do. That is why 2 or 3 plays and gaps of
        // 0.5 s to 0.6 s are accepted.
        for (int i = 0; i < 12; i++)
        {
            if (Play(item) is not AudioDummyController)
                accepted++;
            Run(0.1);
        }
        var rec = sink.Finish();

        var onsets = Onsets(rec, rec.Rate / 50);
        Assert.Equal(accepted, onsets.Count);
        Assert.InRange(accepted, 2, 3);
        for (int i = 1; i < onsets.Count; i++)
            Assert.InRange((onsets[i] - onsets[i - 1]) / (double)rec.Rate, 0.49, 0.61);
    }

    [Fact]
    public void A_maximum_count_limits_how_many_sound_at_once()
    {
        var item = new AudioItem { name = "hit", maxCount = 2, subItems = [Variant(440, 0.4)] };
        for (int i = 0; i < 4; i++)
            Play(item);
        // Checked before any frame runs, so the limit must already hold when the play is asked
        // for.
        Assert.Equal(2, item.playingCount);
        Run(0.6);
        Assert.Equal(0, item.playingCount);
        Play(item);
        Run(0.6);
        var rec = sink.Finish();

        var onsets = Onsets(rec, rec.Rate / 20);
        // The first two sounds start together and count as one onset; the later play is the
        // second.
        Assert.Equal(2, onsets.Count);
        // Two at once sum to twice one source's level; the later play, after both finished, sounds alone.
        Assert.InRange(rec.Peak(onsets[0] + 2000, rec.Rate / 10), 0.97f, 1.01f);
        Assert.InRange(rec.Peak(onsets[1] + 2000, rec.Rate / 10), 0.48f, 0.51f);
    }

    [Fact]
    public void Fades_ramp_in_from_the_play_and_out_from_the_stop()
    {
        // The clip lasts 3 s, so the ending measured below comes from the stop and not from the
        // clip running out.
        var item = new AudioItem { name = "music", subItems = [Variant(220, 3.0, fadeIn: 0.5f, fadeOut: 0.5f)] };
        Run(0.1);
        var c = Play(item);
        Run(1.0);
        c.Stop();
        Assert.True(c.IsPlaying, "a fading sound still plays");
        Run(1.0);
        Assert.False(c.IsPlaying);
        var rec = sink.Finish();

        int onset = rec.Onset(0.002f);
        int window = rec.Rate / 20;
        // Peak level in a 50 ms window centred on `at` seconds after the onset. That holds 11
        // cycles of 220 Hz, so the window contains full crests.
        double Level(double at) => rec.Peak(onset + (int)(at * rec.Rate) - window / 2, window);
        // Up over the first half second, full, then down over the half second after the stop.
        Assert.InRange(Level(0.125), 0.08, 0.2);
        // Halfway up the half-second fade, 0.5 * 0.5 = 0.25 is expected; 1.25 s is the matching
        // point on the way down.
        Assert.InRange(Level(0.25), 0.2, 0.32);
        Assert.InRange(Level(0.75), 0.48, 0.51);
        Assert.InRange(Level(1.25), 0.2, 0.32);
        // 1 s of playing and 0.5 s of fading make 1.5 s.
        Assert.InRange((rec.End(0.002f) - onset) / (double)rec.Rate, 1.45, 1.56);
    }
}
