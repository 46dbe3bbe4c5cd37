using Engine.Tests.Video;
using Vexa;
using Vexa.Audio;
using Vexa.UI;
using Vexa.Video;

namespace Sound.Tests.Game;

/// <summary>A video movie's sound track heard through the sound device while its pictures play.</summary>
public sealed class VideoSoundTests : IDisposable
{
    readonly FileSink sink = new();

    public void Dispose() => sink.Dispose();

    [Fact]
    public void The_sound_of_a_playing_video_reaches_the_device()
    {
        var obj = new SceneObject("Movie");
        var raw = obj.AddComponent<RawImage>();
        obj.AddComponent<VideoPlayer>();
        var source = obj.AddComponent<AudioSource>();
        var movie = obj.AddComponent<VideoMovie>();
        movie.rawImage = raw;
        movie.audioSource = source;
        movie.SetVideoClip(new VideoClip(TestAvi.Make(16, 8, 20, 20, toneHz: 660, sampleRate: 48000), "tone"), true);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!(movie.Player?.IsPlaying ?? false) && DateTime.UtcNow < until)
        {
            FileSink.Step(FileSink.Dt);
            Thread.Sleep(2);
        }
        Assert.True(movie.Player!.IsPlaying, "the video did not start");
        Assert.True(source.IsPlaying, $"sound {movie.Player.Sound} target {movie.Player.GetTargetAudioSource(0) != null} clip {source.Clip}");
        // Frames at a game's pace: the decoder works beside them, a few pictures ahead, so a loaded machine may want
        // a few frames more after the sound's 1.4 seconds.
        for (int i = 0; i < 84; i++)
        {
            FileSink.Step(FileSink.Dt);
            Thread.Sleep(3);
        }
        var grace = DateTime.UtcNow.AddSeconds(10);
        while (movie.Player.Frame < 15 && DateTime.UtcNow < grace)
        {
            FileSink.Step(FileSink.Dt);
            Thread.Sleep(3);
        }
        Assert.True(movie.Player.Frame >= 15, $"pictures at frame {movie.Player.Frame}");
        var rec = sink.Finish();
        int onset = rec.Onset();
        Assert.True(onset >= 0, "nothing was written through the device");
        int end = rec.End();
        Assert.InRange((end - onset) / (double)rec.Rate, 0.95, 1.05);
        Assert.InRange(rec.Frequency(onset + rec.Rate / 4, rec.Rate / 2), 650, 670);
    }
}
