/*
 * Tests the static WebGLWebAudio player after a full start-up. The constructor places generated
 * WAV files in the built content, boots, waits for the load and then gives the player a setting
 * that lists those files. A test asks for a sound by path, steps frames with the helpers it
 * inherits, and compares the player's counters and clip items with the requests the server saw. A
 * test that changes the setting passes it to SetAudioSetting again, and one that stops the player
 * must call Initialize first.
 */
using Game.Tests.Startup;
using Glimr.WebGL;
using Vexa;
using Vexa.App;
using Vexa.Audio;

namespace Game.Tests.Audio;

/// <summary>
/// The streamed web audio player on the start-up road: the start-up object brings it up and pumps it, and it
/// downloads WAV files from the embedded content server's sound folder, with injected faults.
/// </summary>
public sealed class WebAudioTests : StartupFixture
{
    /// <summary>
    /// Static, so that instances built at the same time share one lock while they place their
    /// files.
    /// </summary>
    static readonly object placing = new();
    readonly WebGLWXAudioSetting setting = new();

    public WebAudioTests()
    {
        lock (placing)
        {
            setting.audioList.Add(AudioFiles.Place(BuiltDir, "music/town", AudioFiles.Wav(2.0)));
            setting.audioList.Add(AudioFiles.Place(BuiltDir, "ui/click", AudioFiles.Wav(0.2), isUnloadNow: true));
            setting.audioList.Add(AudioFiles.Place(BuiltDir, "ui/stereo", AudioFiles.Wav(0.2, channels: 2)));
            // The content is WAV data and only the extension differs, so the refusal of this entry
            // rests on the extension alone.
            setting.audioList.Add(AudioFiles.Place(BuiltDir, "ui/mp3", AudioFiles.Wav(0.2), ext: ".mp3"));
            // Lengths run from 0.10 s to 0.19 s, which gives ten distinct files, twice the number
            // that may download at once.
            for (int i = 0; i < 10; i++)
                setting.audioList.Add(AudioFiles.Place(BuiltDir, $"fx/hit{i}", AudioFiles.Wav(0.1 + i * 0.01)));
        }
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Assert.True(WebGLWebAudio.IsInitialized);
        WebGLWebAudio.SetAudioSetting(setting);
    }

    /// <summary>
    /// An exact match on the path; an unknown path yields the type's default instead of throwing.
    /// </summary>
    WebGLWXAudioSetting.AudioCliptem Entry(string path) => setting.audioList.Find(a => a.path == path);

    [Fact]
    public void An_effect_downloads_once_is_shared_and_ends_with_its_callback()
    {
        int ended = 0;
        var a = WebGLWebAudio.PlayAudioClip("music/town", false, () => ended++)!;
        var b = WebGLWebAudio.PlayAudioClip("music/town", false, null)!;
        // The handle comes back before the download has finished, so its source has no clip yet.
        Assert.Null(a.audioSource!.Clip);
        StepUntil(() => a.audioSource.IsPlaying && b.audioSource!.IsPlaying);
        // The prefix stops before the version part of the name, so it counts requests for this
        // file under any version.
        Assert.Equal(1, RequestsTo("/cdn/Assets/music/town_"));
        var clip = WebGLWebAudio.FindClipItem("music/town")!;
        // One reference for each playing sound; both must end before the count falls to 0 and the
        // release time is set.
        Assert.Equal(2, clip.refCount);
        Assert.Equal(WebGLWebAudio.DownLoadState.DownLoadComplte, clip.loadState);
        Assert.Same(a.audioSource.Clip, b.audioSource!.Clip);
        Assert.Equal((1, Entry("music/town").size), (WebGLWebAudio.totalAudioClipCount, WebGLWebAudio.totalAudioClipSize));
        Assert.Equal(WebGLWebAudio.totalAudioClipSize, WebGLWebAudio.totalDownloadAudioClipSize);
        StepUntil(() => ended == 1);
        Assert.Equal(0, WebGLWebAudio.PlayingCount);
        Assert.Equal(2, WebGLWebAudio.PooledSourceCount);
        Assert.Equal(0, clip.refCount);
        Assert.True(clip.lastReleaseTimeStamp > 0);
        Assert.Equal("GameRoot/WebGLAudio", Path(a.audioSource.Transform));
    }

    /// <summary>
    /// Joins the names of the ancestors from the root down and leaves out the transform itself. For
    /// a source under WebGLAudio under GameRoot it gives GameRoot/WebGLAudio. The transform must
    /// have a parent, or the null-forgiving access throws.
    /// </summary>
    static string Path(Transform t) => t.Parent?.Parent == null ? t.Parent!.SceneObject.Name : Path(t.Parent) + "/" + t.Parent.SceneObject.Name;

    [Theory]
    [InlineData("status")]
    [InlineData("truncate")]
    [InlineData("reset")]
    public void A_failed_or_short_download_is_retried(string kind)
    {
        var fault = kind switch { "status" => Fault.Status(500), "truncate" => Fault.Truncate(100), _ => Fault.Reset() };
        // The rule spends itself after two requests, so the third succeeds: 2 hits, 3 requests and
        // 2 logged failures.
        var rule = Server.Faults.Add("/cdn/Assets/music/town_", fault, times: 2);
        WebGLWebAudio.PlayBgm("music/town");
        StepUntil(() => WebGLWebAudio.FindClipItem("music/town")?.loadState == WebGLWebAudio.DownLoadState.DownLoadComplte);
        Assert.Equal(2, rule.Hits);
        Assert.Equal(3, RequestsTo("/cdn/Assets/music/town_"));
        Assert.Equal(2, Errors().Count(e => e.StartsWith("[WebGLWebAudio] 下载音频失败 ", StringComparison.Ordinal)));
        // Attempts are numbered from 0, so number 1 is the second failure.
        Assert.Contains(Errors(), e => e.EndsWith("尝试次数: 1", StringComparison.Ordinal));
        StepUntil(() => WebGLWebAudio.PlayingCount == 1 && FindPlayingSource() is { IsPlaying: true });
    }

    /// <summary>
    /// Looks the source up by its place in the scene and gives null while the object or its
    /// component is missing.
    /// </summary>
    static AudioSource? FindPlayingSource() => SceneObject.Find("GameRoot/WebGLAudio/AudioSource")?.GetComponent<AudioSource>();

    [Fact]
    public void A_file_whose_size_differs_from_its_setting_is_tried_nine_times_then_never_again()
    {
        var entry = Entry("ui/click");
        // The with expression makes a changed copy, so entry keeps the true file size for the
        // messages checked below.
        setting.audioList[setting.audioList.IndexOf(entry)] = entry with { size = entry.size + 1 };
        WebGLWebAudio.SetAudioSetting(setting);
        WebGLWebAudio.PlayAudioClip("ui/click", false, null);
        // Nine requests are attempts 0 to 8. Waiting for DownloadingCount to reach 0 as well makes
        // sure that the ninth has been judged before the log is read.
        StepUntil(() => RequestsTo("/cdn/Assets/ui/click_") == 9 && WebGLWebAudio.DownloadingCount == 0);
        // Gives a tenth request the chance to appear before the count is checked again.
        Frames(30);
        Assert.Equal(9, RequestsTo("/cdn/Assets/ui/click_"));
        Assert.Equal(0, WebGLWebAudio.WaitingDownloads);
        // Giving up leaves the item in this state, so DownloadingCount and not loadState tells
        // whether a request is running.
        Assert.Equal(WebGLWebAudio.DownLoadState.Downloading, WebGLWebAudio.FindClipItem("ui/click")!.loadState);
        Assert.Contains(Errors(), e => e.Contains($"下载大小{entry.size}/{entry.size + 1}, 尝试次数: 8", StringComparison.Ordinal));
        Assert.Equal(0, WebGLWebAudio.totalAudioClipCount);
    }

    [Fact]
    public void A_body_longer_than_its_setting_is_refused_before_it_is_read()
    {
        var entry = Entry("ui/click");
        setting.audioList[setting.audioList.IndexOf(entry)] = entry with { size = entry.size - 1 };
        WebGLWebAudio.SetAudioSetting(setting);
        WebGLWebAudio.PlayAudioClip("ui/click", false, null);
        StepUntil(() => RequestsTo("/cdn/Assets/ui/click_") == 9 && WebGLWebAudio.DownloadingCount == 0);
        // The message reports 0 bytes, where a file shorter than its setting reports its full
        // size: the length is checked before the body is taken in.
        Assert.Contains(Errors(), e => e.Contains($"下载大小0/{entry.size - 1}, 尝试次数: 8", StringComparison.Ordinal));
        Assert.Equal(0, WebGLWebAudio.totalAudioClipCount);
    }

    [Fact]
    public void At_most_five_download_at_once_and_a_stop_never_counts_below_zero()
    {
        // The stall holds the first five requests open, so that one frame later the ten sounds
        // show as five downloading and five waiting.
        Server.Faults.Add("/cdn/Assets/fx/", Fault.Stall(TimeSpan.FromMilliseconds(400)));
        for (int i = 0; i < 10; i++)
            WebGLWebAudio.PlayAudioClip($"fx/hit{i}", false, null);
        Frames(1);
        Assert.Equal(5, WebGLWebAudio.DownloadingCount);
        Assert.Equal(5, WebGLWebAudio.WaitingDownloads);
        WebGLWebAudio.OnGameStop();
        Assert.Equal(0, WebGLWebAudio.DownloadingCount);
        WebGLWebAudio.Initialize();
        WebGLWebAudio.SetAudioSetting(setting);
        // 600 ms outlasts the 400 ms stall, so answers to the stopped run's requests can arrive
        // after the new Initialize. They must neither lower the count below 0 nor add to the
        // totals.
        Thread.Sleep(600);
        Frames(30);
        Assert.Equal(0, WebGLWebAudio.DownloadingCount);
        Assert.Equal((0, 0), (WebGLWebAudio.totalAudioClipCount, WebGLWebAudio.totalDownloadAudioClipCount));
    }

    [Fact]
    public void Released_clips_unload_on_the_frame_clock()
    {
        // Release times are whole seconds, 0 meaning in use: a run starts later than its first second.
        Time.AdvanceManualClock(10);
        var click = WebGLWebAudio.PlayAudioClip("ui/click", false, null)!;
        var music = WebGLWebAudio.PlayAudioClip("music/town", false, null)!;
        // Both clips must have arrived before the stop, or there would be nothing to unload.
        StepUntil(() => click.audioSource!.IsPlaying && music.audioSource!.IsPlaying);
        WebGLWebAudio.StopAudioClip(click);
        WebGLWebAudio.StopAudioClip(music);
        int released = WebGLWebAudio.FindClipItem("ui/click")!.lastReleaseTimeStamp;
        // The entry placed with isUnloadNow goes 5 s after its release, counted in whole seconds.
        // Released at 10.4 it is stored as 10; 14.4 reads as 14 and keeps it, and 15.5 reads as 15
        // and drops it.
        Time.AdvanceManualClock(4);
        Frames(1);
        Assert.NotNull(WebGLWebAudio.FindClipItem("ui/click"));
        Time.AdvanceManualClock(1.1);
        Frames(1);
        Assert.True((int)Glimr.SRPTime.GetFrameTime() >= released + 5);
        Assert.Null(WebGLWebAudio.FindClipItem("ui/click"));
        // The music was released along with the click but lacks isUnloadNow, so it is the one clip
        // still held.
        Assert.Equal(1, WebGLWebAudio.totalAudioClipCount);
        // The rest waits 900 s, and then only while the clips held reach 32 MiB: a few small clips stay.
        Time.AdvanceManualClock(1000);
        Frames(2);
        Assert.NotNull(WebGLWebAudio.FindClipItem("music/town")?.audioClip);
        // Asked for again, the unloaded clip downloads again.
        WebGLWebAudio.PlayAudioClip("ui/click", false, null);
        StepUntil(() => WebGLWebAudio.FindClipItem("ui/click")?.audioClip != null);
        Assert.Equal(2, RequestsTo("/cdn/Assets/ui/click_"));
    }

    [Fact]
    public void Refusals_and_warnings_are_logged()
    {
        Assert.Null(WebGLWebAudio.PlayAudioClip("ui/mp3", false, null));
        Assert.Contains($"[WebGLWebAudio] TryGetOrCreateAudioSourceItem Error! 只支持wav格式，否则ios内存爆炸 ui/mp3 .mp3", Errors());
        Assert.Null(WebGLWebAudio.PlayAudioClip("ui/none", false, null));
        Assert.Contains("[WebGLWebAudio] TryGetOrCreateAudioSourceItem Error! 找不到音频配置 ui/none", Errors());
        // Two channels bring a warning and no refusal: the handle is not null, and the message is
        // checked once the clip is on the source.
        var stereo = WebGLWebAudio.PlayAudioClip("ui/stereo", false, null)!;
        StepUntil(() => stereo.audioSource!.Clip != null);
        Assert.Contains("[WebGLWebAudio] 音频请改成单通道资源 ui/stereo,  2, 以减小下载大小和内存", Errors());
    }

    [Fact]
    public void A_queued_clip_that_lost_its_setting_fails_and_its_sound_stops()
    {
        Server.Faults.Add("/cdn/Assets/fx/", Fault.Stall(TimeSpan.FromMilliseconds(300)));
        // Five stalled downloads take up every slot, which leaves the click below waiting in the
        // queue.
        for (int i = 0; i < 5; i++)
            WebGLWebAudio.PlayAudioClip($"fx/hit{i}", false, null);
        int ended = 0;
        WebGLWebAudio.PlayAudioClip("ui/click", false, () => ended++);
        Frames(1);
        Assert.Equal(1, WebGLWebAudio.WaitingDownloads);
        var without = new WebGLWXAudioSetting();
        without.audioList.AddRange(setting.audioList.FindAll(a => a.path != "ui/click"));
        WebGLWebAudio.SetAudioSetting(without);
        // The entry is looked up when the queued download's turn comes. That lookup now fails, so
        // the clip item is removed, no request goes out, and the sound ends with its callback
        // although it was never heard.
        StepUntil(() => ended == 1);
        Assert.Contains("[WebGLWebAudio] Download Error! 找不到音频配置 ui/click", Errors());
        Assert.Null(WebGLWebAudio.FindClipItem("ui/click"));
        Assert.Equal(0, RequestsTo("/cdn/Assets/ui/click_"));
    }

    [Fact]
    public void A_handle_of_an_ended_sound_cannot_stop_the_next_one_on_its_source()
    {
        var first = WebGLWebAudio.PlayAudioClip("ui/click", false, null)!;
        var source = first.audioSource;
        WebGLWebAudio.StopAudioClip(first);
        var second = WebGLWebAudio.PlayAudioClip("ui/click", false, null)!;
        Assert.Same(source, second.audioSource);
        // The source now belongs to the second handle, so stopping the first again must change
        // nothing.
        WebGLWebAudio.StopAudioClip(first);
        Assert.Equal(1, WebGLWebAudio.PlayingCount);
    }

    [Fact]
    public void A_restart_stops_the_players_and_the_sorting_groups_and_the_overlay_reads_their_figures()
    {
        Assert.True(Corvane.OverrideOrderGroupMgr.Instance.IsRunning);
        Assert.NotNull(Corvane.ClickSound.OnClick);
        // Registers a name before the restart, so that the order 0 for another name afterwards
        // shows that the groups began anew.
        Corvane.EffectOrderGroup.OrderOf("fx", true);
        WebGLWebAudio.PlayBgm("music/town");
        StepUntil(() => WebGLWebAudio.totalAudioClipCount == 1);
        var totals = ShowFPS.AudioTotalsSource!();
        Assert.Equal((1, (long)Entry("music/town").size, 1), (totals.HeldCount, totals.HeldBytes, totals.DownloadedCount));
        // The checks down to the next frame step run straight after this call, so the players and
        // sorting groups must stop within it. The source objects are looked for three frames
        // later, and the start-up then initialises the player again.
        Root.Restart();
        Assert.False(Corvane.OverrideOrderGroupMgr.Instance.IsRunning);
        Assert.Equal(0, Corvane.EffectOrderGroup.OrderOf("other", true));
        Assert.False(WebGLWebAudio.IsInitialized);
        Assert.False(WebGLWXAudio.IsInitialized);
        Assert.Equal(0, WebGLWebAudio.PlayingCount);
        Assert.Equal(0, WebGLWebAudio.totalAudioClipCount);
        Frames(3);
        Assert.Null(SceneObject.Find("GameRoot/WebGLAudio"));
        StepUntil(() => WebGLWebAudio.IsInitialized);
    }
}
