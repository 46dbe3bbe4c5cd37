/*
 * Runs VideoPlayer on a headless engine over small AVI clips built in memory, some of them damaged
 * on purpose, and checks pictures, timing, sound and refusals. Most tests call Player, which
 * attaches a player to a scene object and writes its callbacks into the shared events list. The
 * test then starts playback and steps the engine until an expected entry or state appears, and
 * asserts on what was collected. The engine is started before and stopped after each test, and the
 * list begins empty because xUnit builds a new instance per test.
 */
using Vexa;
using Vexa.Video;
using static Engine.Tests.Video.HeadlessSteps;

namespace Engine.Tests.Video;

/// <summary>The video player over clips the tests write: pictures and their times, the sound track, the end, and input it refuses.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Holds "prepared", "frame N", "end" and "error ..." in the order the player raises them, so
    /// tests can check order as well as presence.
    /// </summary>
    readonly List<string> events = new();

    public VideoPlayerTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Attaches its handlers before any Prepare or Play, so early events are not missed.
    /// PlayOnAwake is off so that the test decides when playback begins.
    /// </summary>
    VideoPlayer Player(byte[] file, out SceneObject obj)
    {
        obj = new SceneObject("Film");
        var p = obj.AddComponent<VideoPlayer>();
        p.PlayOnAwake = false;
        p.SendFrameReadyEvents = true;
        p.Clip = new VideoClip(file, "film");
        p.Prepared += _ => events.Add("prepared");
        p.FrameReady += (_, f) => events.Add("frame " + f);
        p.LoopPointReached += _ => events.Add("end");
        p.ErrorReceived += (_, e) => events.Add("error " + e);
        return p;
    }

    [Fact]
    public void A_clip_plays_its_pictures_in_time_the_right_way_up_and_ends()
    {
        Assert.True(FFmpeg.Available, FFmpeg.Failure);
        // Six pictures at 10 per second last 0.6 s, the length expected below of both the film and
        // its sound.
        var p = Player(TestAvi.Make(32, 24, 6, 10, toneHz: 440), out var obj);
        // The sound is decoded for a target source only.
        p.SetTargetAudioSource(0, obj.AddComponent<Vexa.Audio.AudioSource>());
        p.Prepare();
        StepUntil(() => p.IsPrepared);
        Assert.Equal((32, 24), (p.Width, p.Height));
        Assert.Equal(10f, p.FrameRate, 3);
        Assert.Equal(6ul, p.FrameCount);
        Assert.Equal(0.6, p.Length, 2);
        Assert.NotNull(p.Sound);
        Assert.Equal(2, p.Sound!.Channels);
        Assert.Equal(0.6f, p.Sound.Length, 2);
        p.Play();
        var seen = new List<(long Frame, byte R, byte G, byte B, byte Top)>();
        // Reads the texture while the event is being raised, which pairs the pixels with the frame
        // number just reported.
        p.FrameReady += (_, f) =>
        {
            var px = p.Texture!.PixelData;
            // The bottom row comes first in the texture; the black band is at the top.
            int top = (p.Height - 1) * p.Width * 4;
            // For 32 by 24 pixels of four bytes, top is 23 * 32 * 4 = 2944, the first byte of the
            // uppermost row. A flipped picture would put the black band at index 0 and fail the
            // colour check.
            seen.Add((f, px[0], px[1], px[2], px[top]));
        };
        // A step of 0.05 s is half the 0.1 s a picture lasts, so playback has no need to skip one.
        StepUntil(() => events.Contains("end"), dt: 0.05f);
        Assert.False(p.IsPlaying);
        // Distinct tolerates a picture reported twice, but a missing or misplaced one still fails.
        Assert.Equal([0L, 1, 2, 3, 4, 5], seen.Select(s => s.Frame).Distinct().ToArray());
        for (int i = 0; i < seen.Count; i++)
        {
            var c = TestAvi.Palette[seen[i].Frame];
            Assert.Equal((c.R, c.G, c.B), (seen[i].R, seen[i].G, seen[i].B));
            Assert.Equal(0, seen[i].Top);
        }
        Assert.Equal("prepared", events[0]);
    }

    [Fact]
    public void Seeking_shows_the_frame_asked_for_and_looping_starts_over()
    {
        var p = Player(TestAvi.Make(16, 8, 20, 10), out _);
        p.IsLooping = true;
        p.Play();
        StepUntil(() => p.IsPlaying && p.Frame >= 0);
        p.Frame = 15;
        // Steps of 1 ms against 100 ms per picture keep playback from running far past the target,
        // so at most one frame beyond 15 is accepted.
        StepUntil(() => p.Frame >= 15, dt: 0.001f);
        Assert.InRange(p.Frame, 15, 16);
        StepUntil(() => events.Contains("end"), dt: 0.05f);
        // The loop point is reported as "end" here too, but playback goes on: the frame number
        // must drop back below 5. That window is 0.5 s wide, ten steps, so it cannot be jumped
        // over.
        StepUntil(() => p.Frame is >= 0 and < 5, dt: 0.05f);
        Assert.True(p.IsPlaying);
        Assert.Null(p.Sound);
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("huge")]
    public void Input_that_is_no_usable_video_fails_with_its_reason(string kind)
    {
        var good = TestAvi.Make(16, 8, 4, 10);
        // The noise is a fixed formula, so each run sees the same bytes. The other case is a valid
        // clip whose headers claim a width of 20000, above the limit of 8192.
        var file = kind switch
        {
            "noise" => Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 251)).ToArray(),
            _ => WithSize(good, 20000, 8),
        };
        var p = Player(file, out _);
        p.Play();
        StepUntil(() => events.Any(e => e.StartsWith("error", StringComparison.Ordinal)));
        Assert.False(p.IsPrepared);
        // Single also requires that the failure was reported exactly once.
        if (kind == "huge")
            Assert.Contains("outside 1 to 8192", events.Single(e => e.StartsWith("error", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_cut_off_in_its_pictures_plays_what_it_has_and_ends()
    {
        var good = TestAvi.Make(16, 8, 10, 20);
        // Keeps the first two thirds of the bytes, enough for the headers and at least picture 0,
        // which is asserted below.
        var p = Player(good[..(good.Length * 2 / 3)], out _);
        p.Play();
        StepUntil(() => events.Contains("end"), dt: 0.05f);
        Assert.Contains("frame 0", events);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Files_outside_the_data_and_packaged_folders_are_refused()
    {
        var obj = new SceneObject("Film");
        var p = obj.AddComponent<VideoPlayer>();
        p.PlayOnAwake = false;
        p.Source = VideoSource.Url;
        string? error = null;
        p.ErrorReceived += (_, e) => error = e;
        // Tries an absolute path, a file URL, another scheme and a relative path that climbs out.
        // The error must arrive inside Prepare, as no step follows, and it is cleared each round
        // so an earlier one cannot count.
        foreach (var address in new[] { "/etc/hostname", "file:///etc/hostname", "ftp://example.org/film.avi", "../../film.avi" })
        {
            error = null;
            p.Url = address;
            p.Prepare();
            Assert.NotNull(error);
        }
    }

    /// <summary>The same file claiming another picture size in its headers.</summary>
    static byte[] WithSize(byte[] avi, int width, int height)
    {
        var copy = (byte[])avi.Clone();
        // Skips the four tag bytes and the four size bytes to reach the chunk's data. Width and
        // height lie at 32 and 36 in avih, and at 4 and 8 in strf; both places are changed so the
        // headers agree.
        int avih = IndexOf(copy, "avih"u8) + 8;
        BitConverter.TryWriteBytes(copy.AsSpan(avih + 32), width);
        BitConverter.TryWriteBytes(copy.AsSpan(avih + 36), height);
        int strf = IndexOf(copy, "strf"u8) + 8;
        BitConverter.TryWriteBytes(copy.AsSpan(strf + 4), width);
        BitConverter.TryWriteBytes(copy.AsSpan(strf + 8), height);
        return copy;
    }

    /// <summary>
    /// Finds the first match. The tag must be present, since the callers add offsets to the result
    /// directly.
    /// </summary>
    static int IndexOf(byte[] data, ReadOnlySpan<byte> tag) => data.AsSpan().IndexOf(tag);
}
