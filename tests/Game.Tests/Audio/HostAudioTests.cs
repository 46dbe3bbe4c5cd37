using Glimr;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;
using Vexa.App;

namespace Game.Tests.Audio;

/// <summary>
/// The host audio player on the WeChat host stand-in, whose inner audio contexts fetch the versioned files from the
/// embedded content server and play them through engine sources.
/// </summary>
public sealed class HostAudioTests : IDisposable
{
    readonly HostAudioFixture audio = new("vexa-wxaudio-");
    readonly ContentServer server;
    readonly WeixinHostStandIn host;
    readonly WebGLWXAudioSetting setting;
    /// <summary>
    /// Holds error texts only, since OnLog drops the other levels; tests match them by full text or
    /// by prefix.
    /// </summary>
    readonly List<string> errors = new();

    public HostAudioTests()
    {
        (server, host, setting) = (audio.Server, audio.Host, audio.Setting);
        WebGLWXAudio.SetAudioSetting(setting);
        Log.Message += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting the errors of later tests.
        Log.Message -= OnLog;
        audio.Dispose();
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            errors.Add(text);
    }

    /// <summary>
    /// The limit is in real seconds while each turn adds 1/60 s of engine time, so engine time may
    /// run far ahead of the clock. The sleep leaves real time for the server to answer. A condition
    /// that already holds steps no frame.
    /// </summary>
    static void StepUntil(Func<bool> done, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("condition not reached in time");
            HeadlessEngine.Step(1, 1f / 60f);
            WebGLWXAudio.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs without waiting, so it suits engine time and not transfers: 60 frames at the default dt
    /// make one second.
    /// </summary>
    static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            HeadlessEngine.Step(1, dt);
            WebGLWXAudio.Update();
        }
    }

    [Fact]
    public void Music_is_fetched_by_its_versioned_name_and_plays_when_the_host_can_play_it()
    {
        WebGLWXAudio.PlayBgm("music/world");
        Assert.Equal([true], host.Audio.NeedDownloadFlags);
        var context = Assert.Single(host.Audio.Contexts);
        Assert.Equal($"music/world_{setting.audioList[0].md5}.wav", context.Src);
        Assert.True(context.Loop);
        StepUntil(() => context.IsPlaying);
        Assert.Equal(1, WebGLWXAudio.totalAudioClipCount);
        Assert.Equal(setting.audioList[0].size, WebGLWXAudio.totalAudioClipSize);
        // This total belongs to the other player, WebGLWebAudio, and a fetch by the host player
        // raises it too.
        Assert.Equal(setting.audioList[0].size, WebGLWebAudio.totalDownloadAudioClipSize);
        Assert.Contains(server.Requests, r => r.StartsWith("GET /cdn/Assets/music/world_", StringComparison.Ordinal));
    }

    [Fact]
    public void Effects_need_initialising_and_a_volume_and_mix_with_their_group()
    {
        Assert.Null(WebGLWXAudio.PlayAudioClip("ui/click", false, null));
        WebGLWXAudio.Initialize();
        WebGLWXAudio.SetVolume(0f, false);
        // The player is initialised by now, so this null comes from the zero volume; the null
        // before it came from the missing Initialize.
        Assert.Null(WebGLWXAudio.PlayAudioClip("ui/click", false, null));
        WebGLWXAudio.SetVolume(0.2f, false);
        // The two results fit an offset of -0.3 held at 0: 0.2 - 0.3 gives 0 and 1 - 0.3 gives
        // 0.7. A factor of 0.7 would give 0.14 here.
        Assert.Equal(0f, WebGLWXAudio.GetMixVolume("ui/click", false));
        WebGLWXAudio.SetVolume(1f, false);
        Assert.Equal(0.7f, WebGLWXAudio.GetMixVolume("ui/click", false), 5);
        Assert.Null(WebGLWXAudio.PlayAudioClip("ui/missing", false, null));
        Assert.Contains("[TryCreateClipItem] Error! 找不到音频配置 ui/missing", errors);
    }

    [Fact]
    public void A_muted_music_starts_when_its_volume_comes_up()
    {
        WebGLWXAudio.SetVolume(0f, true);
        WebGLWXAudio.PlayBgm("music/world");
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        // False addresses the effects' volume, so the waiting music stays silent; only the call
        // with true below starts it.
        WebGLWXAudio.SetVolume(0.5f, false);
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        WebGLWXAudio.SetVolume(0.5f, true);
        Assert.Equal(1, WebGLWXAudio.PlayingCount);
    }

    [Fact]
    public void A_finished_effect_is_pooled_reused_within_30_s_and_destroyed_after()
    {
        WebGLWXAudio.Initialize();
        int ended = 0;
        var first = WebGLWXAudio.PlayAudioClip("ui/click", false, () => ended++)!;
        StepUntil(() => ended == 1);
        Assert.Equal(1, WebGLWXAudio.PooledCount);
        Frames(60);
        var second = WebGLWXAudio.PlayAudioClip("ui/click", false, null)!;
        // One context for two plays shows that the second took the pooled one, while its handle is
        // a new object.
        Assert.Equal(1, host.Audio.ContextsCreated);
        Assert.NotSame(first, second);
        Assert.True(second.isPlaying);
        // The first play's handle is stale: it cannot stop the sound its context now plays for another caller.
        WebGLWXAudio.StopAudioClip(first);
        Assert.True(second.isPlaying);
        Assert.Equal(1, WebGLWXAudio.PlayingCount);
        WebGLWXAudio.StopAudioClip(second);
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        // 31 s passes the 30 s limit, but the clock alone destroys nothing: the frame after it
        // runs the Update that empties the pool.
        Time.AdvanceManualClock(31);
        Frames(1);
        Assert.Equal(0, WebGLWXAudio.PooledCount);
        Assert.Equal(0, host.Audio.LiveContexts);
        Assert.Equal(0, WebGLWXAudio.totalAudioClipCount);
        Assert.Equal(0, WebGLWXAudio.totalAudioClipSize);
        WebGLWXAudio.PlayAudioClip("ui/click", false, null);
        Assert.Equal(2, host.Audio.ContextsCreated);
        // The second context needs no download although the first was destroyed, because the file
        // had already been fetched.
        Assert.Equal([true, false], host.Audio.NeedDownloadFlags);
    }

    [Fact]
    public void A_host_error_ends_the_item_and_a_context_that_never_played_is_not_counted_down()
    {
        server.Faults.Add("/cdn/Assets/ui/click", Fault.Status(404));
        WebGLWXAudio.Initialize();
        int ended = 0;
        WebGLWXAudio.PlayAudioClip("ui/click", false, () => ended++);
        StepUntil(() => ended == 1);
        Assert.Contains(errors, e => e.StartsWith("[WebGLWXAudio] ClipItem Error,ui/click_", StringComparison.Ordinal));
        WebGLWXAudio.OnGameStop();
        // The context failed before it was counted, so the stop must leave the total at 0 and not
        // at -1.
        Assert.Equal(0, WebGLWXAudio.totalAudioClipCount);
        Assert.False(WebGLWXAudio.IsInitialized);
    }

    [Fact]
    public void Fetch_ahead_reports_failure_as_failure_and_the_versioned_names_are_formed_anew_after_a_stop()
    {
        bool? result = null;
        WebGLWXAudio.PreDownloadAudios(["music/world", "ui/nothing"], ok => result = ok);
        Assert.Contains("[WebGLWXAudio] Error! 找不到音频配置 ui/nothing", errors);
        StepUntil(() => result != null);
        // The unknown name is logged and left out, so the result covers the one file that was
        // fetched.
        Assert.True(result);
        Assert.Equal(1, host.Audio.Fetches);
        WebGLWXAudio.PlayBgm("music/world");
        Assert.Equal([false], host.Audio.NeedDownloadFlags);

        server.Faults.Add("/cdn/Assets/ui/click", Fault.Status(500));
        result = null;
        WebGLWXAudio.PreDownloadAudios(["ui/click"], ok => result = ok);
        StepUntil(() => result != null);
        Assert.False(result);
        Assert.Contains(errors, e => e.StartsWith("[WebGLWXAudio] PreDownloadAudios Complete: 1, -1", StringComparison.Ordinal));

        WebGLWXAudio.OnGameStop();
        WebGLWXAudio.SetAudioSetting(setting);
        WebGLWXAudio.PlayBgm("music/world");
        // The same path needed no download before the stop and needs one after it, as the stop
        // forgets what was fetched.
        Assert.Equal([false, true], host.Audio.NeedDownloadFlags);
    }

    [Fact]
    public void A_component_plays_from_its_start_to_its_end_time_once_per_enabling()
    {
        WebGLWXAudio.Initialize();
        var obj = new SceneObject("sound");
        // Kept inactive until path and times are set, so that enabling the component sees them.
        obj.SetActive(false);
        var component = obj.AddComponent<WebGLWXAudioSource>();
        component.path = "music/world";
        component.startTime = 0.5f;
        component.endTime = 1.0f;
        obj.SetActive(true);
        // 20 frames are 0.33 s, short of the start at 0.5 s. With 12 more it is 0.53 s and the
        // sound plays; with another 30 it is 1.03 s, past the end at 1.0 s.
        Frames(20);
        Assert.False(component.IsPlaying);
        Frames(12);
        Assert.True(component.IsPlaying);
        Assert.Equal(1, WebGLWXAudio.PlayingCount);
        Frames(30);
        Assert.False(component.IsPlaying);
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        Frames(60);
        Assert.Equal(1, host.Audio.ContextsCreated);
        obj.SetActive(false);
        obj.SetActive(true);
        // 40 frames after the new enabling are 0.67 s, between start and end again.
        Frames(40);
        Assert.True(component.IsPlaying);
        obj.SetActive(false);
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
    }
}
