/*
 * Drives a VideoMovie on a UI canvas with small generated AVI clips and checks its player, its raw
 * image, its Lua callbacks and its drawn pixels. Each test builds the object with the Movie
 * helper, sets a source and steps the engine, because the movie has no player until a frame has
 * run. Waits are conditions rather than fixed frame counts, so a slow decode does not fail a test.
 * The Lua test also swaps the process-wide data path and must put it back.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Engine.Tests.UI;
using Engine.Tests.Video;
using Game.Tests.Bindings;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;
using Vexa.Video;
using static Engine.Tests.Video.HeadlessSteps;

namespace Game.Tests.UI;

/// <summary>The video movie over clips written by the tests: sources applied at its first frame, play controls, callbacks from Lua, pictures drawn.</summary>
public sealed class VideoMovieTests : EngineTest
{
    /// <summary>
    /// Image, player and movie share one object, and the movie gets its image before a frame runs.
    /// Callers must step once before they read movie.Player.
    /// </summary>
    static (VideoMovie Movie, RawImage Raw) Movie(Transform parent)
    {
        var obj = new SceneObject("Movie");
        obj.Transform.SetParent(parent, false);
        RectTransform.Of(obj).SizeDelta = new Vector2(60, 40);
        var raw = obj.AddComponent<RawImage>();
        obj.AddComponent<VideoPlayer>();
        var movie = obj.AddComponent<VideoMovie>();
        movie.rawImage = raw;
        return (movie, raw);
    }

    [Fact]
    public void A_clip_set_before_the_first_frame_plays_once_it_runs_and_the_image_shows_only_then()
    {
        var canvas = UITestScene.Canvas();
        var (movie, raw) = Movie(canvas.Transform);
        // 95 frames at 30 a second last about 3.17 seconds, which GetTime reports below as 3.
        movie.SetVideoClip(new VideoClip(TestAvi.Make(16, 8, 95, 30), "intro"), true);
        Assert.Null(movie.Player);
        Step();
        Assert.True(raw.Enabled);
        StepUntil(() => movie.Player!.IsPlaying && raw.Texture != null);
        Assert.Same(movie.Player!.Texture, raw.Texture);
        Assert.Equal(3, movie.GetTime());
        movie.SetTime(2);
        // Two seconds at 30 frames a second is frame 60. The tiny step keeps playback from running
        // past 61 before the range is checked.
        StepUntil(() => movie.Player.Frame >= 60, dt: 0.001f);
        Assert.InRange(movie.Player.Frame, 60, 61);

        // Twice: pause, then play on from the same frame.
        movie.PlayOrPause();
        Assert.False(movie.Player.IsPlaying);
        long at = movie.Player.Frame;
        Step(3);
        Assert.Equal(at, movie.Player.Frame);
        movie.PlayOrPause();
        Assert.True(movie.Player.IsPlaying);
        StepUntil(() => movie.Player.Frame > at, dt: 0.04f);
    }

    [Fact]
    public void A_url_set_without_play_after_the_first_frame_waits_for_play_and_callbacks_reach_lua()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexa-video-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The data path is process-wide, so it is saved here and restored in the finally block
        // even when an assertion fails.
        string dataBefore = Application.PersistentDataPath;
        Application.PersistentDataPath = dir;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "story.avi"), TestAvi.Make(16, 8, 4, 20));
            using var lua = new LuaGame();
            var canvas = UITestScene.Canvas();
            var (movie, raw) = Movie(canvas.Transform);
            Step();
            lua.State.SetGlobal("movie", movie);
            lua.Run("""
                seen = {}
                movie:SetPlayerPlayCallBack(function(p) seen[#seen + 1] = "prepared" end)
                movie:SetVideoPlayingCallBack(function(p) frames = (frames or 0) + 1 end)
                movie:SetPlayEndOrPlayLoopCallBack(function(p) seen[#seen + 1] = "end" end)
                movie:SetPlayerErrorCallBack(function(p, message) seen[#seen + 1] = "error " .. message end)
                movie:SetVideoClip("story.avi", false)
                """);
            StepUntil(() => movie.Player!.IsPrepared);
            // Preparing must not start playback; the extra steps give an unwanted start time to
            // show.
            Step(5);
            Assert.False(movie.Player!.IsPlaying);
            Assert.False(raw.Enabled);
            Assert.Equal("prepared", lua.Eval("seen[1]"));
            lua.Run("movie:Play(false)");
            // Four frames at 20 a second last 0.2 seconds, so a step of 0.05 advances about one
            // frame and the playing callback can run for each.
            StepUntil(() => (string?)lua.Eval("seen[2]") == "end", dt: 0.05f);
            Assert.True((double)lua.Eval("frames")! >= 3);
            // nil clears a callback: the next end goes unheard.
            lua.Run("movie:SetPlayEndOrPlayLoopCallBack(nil) movie:Play(true)");
            StepUntil(() => !movie.Player.IsPlaying, dt: 0.05f);
            Assert.Null(lua.Eval("seen[3]"));
            // The cleared end callback added nothing, so the list still holds two entries and the
            // error becomes the third.
            lua.Run("movie:SetVideoClip('/etc/hostname', true)");
            StepUntil(() => lua.Eval("seen[3]") != null);
            Assert.StartsWith("error ", (string)lua.Eval("seen[3]")!);
            Assert.StartsWith("jar:file://", (string)lua.Eval("movie:GetFilePath('a.mp4')")!);
        }
        finally
        {
            Application.PersistentDataPath = dataBefore;
            Directory.Delete(dir, true);
        }
    }

    [GLFact]
    public void A_video_is_drawn_frame_by_frame_into_its_raw_image()
    {
        HeadlessEngine.Stop();
        GLTestHost.Run(() =>
        {
            using var scene = new UIPixelScene();
            var (movie, _) = Movie(scene.Canvas.Transform);
            movie.SetVideoClip(new VideoClip(TestAvi.Make(32, 24, 4, 10), "colours"), true);
            HeadlessEngine.Step();
            var seen = new List<(int R, int G, int B)>();
            var top = new List<(int R, int G, int B)>();
            long last = -1;
            // A real-time limit ends the loop if decoding stalls; the palette comparison then
            // fails on the short list instead of the test hanging.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (seen.Count < 4 && DateTime.UtcNow < until)
            {
                // At 10 frames a second a picture lasts 0.1 seconds, so half of that per step
                // visits each one before it is replaced.
                HeadlessEngine.Step(1, 0.05f);
                Thread.Sleep(2);
                var player = movie.Player!;
                // Skips steps before the first picture, when Frame is negative, and steps that
                // still show the picture already sampled.
                if (player.Frame == last || player.Frame < 0)
                    continue;
                last = player.Frame;
                var px = scene.Frame(seen.Count == 0 ? "video-frame" : null);
                // The image is 40 high, so 19 above its centre is just inside the top edge, while
                // 5 below the centre falls in the coloured part.
                var c = UIPixelScene.At(px, 0, -5);
                var t = UIPixelScene.At(px, 0, 19);
                seen.Add((c.R, c.G, c.B));
                top.Add((t.R, t.G, t.B));
            }
            Assert.Equal(TestAvi.Palette.Take(4).Select(p => ((int)p.R, (int)p.G, (int)p.B)), seen);
            // The black band of every frame is at the top of the picture.
            Assert.All(top, t => Assert.Equal((0, 0, 0), t));
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }
}
