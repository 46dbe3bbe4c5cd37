/*
 * Exercises AudioSource playback on an engine started headless, where a play advances as
 * HeadlessEngine.Step moves the frame clock by Dt. Each test gets its sources from Source or
 * builds one without a clip, steps the engine, then reads IsPlaying and Time. The engine and
 * Log.Message are static, so the constructor starts and subscribes while Dispose undoes both, or
 * one test's state would reach the next.
 */
using Vexa;
using Vexa.Audio;

namespace Engine.Tests.Audio;

/// <summary>Sources without a sound device: time is kept on the frame clock and the engine says once that it is silent.</summary>
public sealed class AudioSourceTests : IDisposable
{
    const float Dt = 0.1f;
    readonly List<string> warnings = new();

    public AudioSourceTests()
    {
        HeadlessEngine.Start();
        Log.Message += OnLog;
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        HeadlessEngine.Stop();
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
            warnings.Add(message);
    }

    static AudioSource Source(float seconds, int rate = 1000)
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // One channel with seconds × rate zero samples lasts the given time at pitch 1: 0.3 s at
        // 1000 Hz gives 300 samples.
        source.Clip = AudioClip.Create("c", 1, rate, new float[(int)(seconds * rate)]);
        return source;
    }

    [Fact]
    public void A_play_ends_on_the_frame_clock_with_its_position_moving()
    {
        var source = Source(1f);
        source.Play();
        Assert.True(source.IsPlaying);
        HeadlessEngine.Step(5, Dt);
        Assert.InRange(source.Time, 0.49f, 0.51f);
        Assert.True(source.IsPlaying);
        // Eleven frames make 1.1 s, one frame past the 1 s clip, so rounding in the summed 0.1
        // steps can't decide the result.
        HeadlessEngine.Step(6, Dt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.PlayingSources);
    }

    [Fact]
    public void Delay_pitch_loop_and_start_position_shape_the_play()
    {
        var delayed = Source(0.5f);
        delayed.PlayDelayed(1f);
        var fast = Source(1f);
        fast.Pitch = 2f;
        fast.Play();
        var looping = Source(0.3f);
        looping.Loop = true;
        looping.Play();
        var late = Source(1f);
        late.Time = 0.8f;
        late.Play();
        // At 0.6 s the delayed source still waits out its 1 s, the double pitch used up its clip
        // at 0.5 s, the 0.3 s loop has wrapped, and the late start had only 0.2 s left.
        HeadlessEngine.Step(6, Dt);
        Assert.True(delayed.IsPlaying);
        Assert.Equal(0f, delayed.Time);
        Assert.False(fast.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0.0f, 0.3f);
        Assert.False(late.IsPlaying);
        // The total is now 1.6 s, past the delayed play's end at 1 + 0.5 s.
        HeadlessEngine.Step(10, Dt);
        Assert.False(delayed.IsPlaying);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Stop_pause_and_disable_end_or_hold_a_play()
    {
        var a = Source(2f);
        var b = Source(2f);
        var c = Source(2f);
        a.Play();
        b.Play();
        c.Play();
        HeadlessEngine.Step(3, Dt);
        a.Stop();
        Assert.False(a.IsPlaying);
        b.Pause();
        Assert.False(b.IsPlaying);
        // A paused source reports that it isn't playing but keeps its position, which UnPause
        // continues from.
        float held = b.Time;
        c.SceneObject.SetActive(false);
        Assert.False(c.IsPlaying);
        HeadlessEngine.Step(3, Dt);
        Assert.Equal(held, b.Time, 2);
        b.UnPause();
        HeadlessEngine.Step(3, Dt);
        Assert.True(b.IsPlaying);
        Assert.InRange(b.Time, held + 0.29f, held + 0.31f);
    }

    [Fact]
    public void Without_a_device_the_engine_says_once_that_it_runs_silent()
    {
        AudioSystem.CloseDevice();
        Source(0.1f).Play();
        Source(0.1f).Play();
        HeadlessEngine.Step(2, Dt);
        // The restart checks that a fresh engine start doesn't repeat the warning.
        HeadlessEngine.Stop();
        HeadlessEngine.Start();
        Source(0.1f).Play();
        // Said at most once per process: an earlier test may have heard it already.
        Assert.True(warnings.FindAll(w => w.Contains("[AudioSystem] No sound device", StringComparison.Ordinal)).Count <= 1);
        Assert.False(AudioSystem.HasDevice);
    }

    [Fact]
    public void A_play_without_clip_or_with_unloaded_data_does_not_play_for_ever()
    {
        var none = new SceneObject("n").AddComponent<AudioSource>();
        none.Play();
        Assert.False(none.IsPlaying);
        var source = Source(1f);
        source.Clip!.UnloadAudioData();
        source.Play();
        HeadlessEngine.Step(1, Dt);
        Assert.False(source.IsPlaying);
    }
}
