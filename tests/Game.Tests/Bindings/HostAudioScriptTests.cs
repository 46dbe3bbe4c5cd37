using Game.Tests.Audio;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;
using Vexa.App;

namespace Game.Tests.Bindings;

/// <summary>Scripts playing music and effects through the mini-game host's audio player and its component, over the host stand-in.</summary>
public sealed class HostAudioScriptTests : IDisposable
{
    /// <summary>
    /// Owned by this class, which disposes it; host and setting are taken from it and share its
    /// lifetime.
    /// </summary>
    readonly HostAudioFixture audio = new("vexa-wxaudio-lua-");
    readonly WeixinHostStandIn host;
    readonly WebGLWXAudioSetting setting;
    readonly LuaGame lua;

    /// <summary>
    /// Puts the settings in a Lua global but leaves the player uninitialised, so each script goes
    /// through the start-up calls itself.
    /// </summary>
    public HostAudioScriptTests()
    {
        (host, setting) = (audio.Host, audio.Setting);
        lua = new LuaGame();
        lua.State.SetGlobal("setting", setting);
    }

    public void Dispose()
    {
        // The Lua state goes first, while the fixture it was given objects from still exists.
        lua.Dispose();
        audio.Dispose();
    }

    /// <summary>
    /// Checks the condition before the first frame, so one that already holds costs no step. The
    /// limit is measured in real time because simulated frames can pass far faster than the clock,
    /// and the short sleep gives work outside the frame loop time to run.
    /// </summary>
    void Frames(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("condition not reached in time");
            HeadlessEngine.Step(1, 1f / 60f);
            lua.Run("Glimr.WebGL.WebGLWXAudio.Update()");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_script_sets_volumes_plays_music_and_effects_and_stops_them()
    {
        // The counter ended is set before the clip is played, so the callback has a number to add
        // to.
        lua.Run("""
            local A = Glimr.WebGL.WebGLWXAudio
            A.SetAudioSetting(setting)
            A.Initialize()
            A.SetVolume(1, false)
            mix = A.GetMixVolume('ui/click', false)
            quality = A.GetAudioQualityPath('ui/click')
            A.PlayBgm('music/world')
            ended = 0
            item = A.PlayAudioClip('ui/click', false, function() ended = ended + 1 end)
            info = item.md5Path .. ' ' .. tostring(item.isBgm) .. ' ' .. tostring(item.loop) .. ' ' .. type(item.unloadTime)
            item:SetVolume(0.5)
            item:SetLoop(false)
            sized = A.totalAudioClipSize > 0
            """);
        // Waits for the effect's end callback, so the state read next is that of a finished clip.
        Frames(() => (double)lua.Global("ended")! >= 1);
        // The state of item is stored before the clip is played again, so the second playback
        // cannot alter it. That playback and the music are then stopped, which brings the playing
        // count to 0.
        lua.Run("""
            local A = Glimr.WebGL.WebGLWXAudio
            counted = A.totalAudioClipCount >= 1
            played = tostring(item.isPlayed) .. ' ' .. tostring(item.isEnded) .. ' ' .. tostring(item.isPlaying)
            again = A.PlayAudioClip('ui/click', true, nil)
            A.StopAudioClip(again)
            A.StopBgm()
            """);
        // The script set the volume to 1, so the 0.7 is not the value it passed in.
        Assert.Equal(0.7, (double)lua.Global("mix")!, 4);
        Assert.Equal("ui/click", lua.Global("quality"));
        // Entry 1 of the audio list is the one for ui/click, and its hash is part of the file
        // name. The script reports just the type of unloadTime, so the check does not depend on
        // its value.
        Assert.StartsWith($"ui/click_{setting.audioList[1].md5}.wav false false number", (string)lua.Global("info")!);
        // Sizes count from the request; clips count once the host has loaded them.
        Assert.Equal(true, lua.Global("sized"));
        Assert.Equal(true, lua.Global("counted"));
        Assert.Equal("true true false", lua.Global("played"));
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        Assert.Contains(host.Audio.Contexts, c => c.Src.StartsWith("music/world_", StringComparison.Ordinal));

        // Stopping the game must clear the clip count as well as the initialised state.
        lua.Run("Glimr.WebGL.WebGLWXAudio.OnGameStop(); stopped = Glimr.WebGL.WebGLWXAudio.totalAudioClipCount");
        Assert.Equal(0.0, lua.Global("stopped"));
        Assert.False(WebGLWXAudio.IsInitialized);
    }

    [Fact]
    public void A_script_fetches_sounds_ahead_and_plays_through_the_sound_component()
    {
        var obj = new SceneObject("sound");
        // The object is made inactive before the component is added, so the component is not
        // running while the script sets its timing.
        obj.SetActive(false);
        var source = obj.AddComponent<WebGLWXAudioSource>();
        lua.State.SetGlobal("source", source);
        // The paths go in as a C# list because the script passes this object straight on to
        // PreDownloadAudios.
        lua.State.SetGlobal("paths", new List<string> { "music/world" });
        lua.Run("""
            local A = Glimr.WebGL.WebGLWXAudio
            A.SetAudioSetting(setting)
            A.Initialize()
            fetched = nil
            A.PreDownloadAudios(paths, function(ok) fetched = ok end)
            source.isLoop = true
            source.startTime = 0
            source.endTime = 0.5
            timing = tostring(source.isLoop) .. ' ' .. source.startTime .. ' ' .. source.endTime
            local S = Glimr.WebGL.WebGLWXAudioSource
            uses = S.IsUseAudio()
            handle = S.PlayAudioClip('ui/click', false, nil)
            S.StopAudioClip(handle)
            """);
        // fetched stays nil until the callback runs, so an answer of false also ends the wait and
        // is reported by the next check instead of by a timeout.
        Frames(() => lua.Global("fetched") != null);
        Assert.Equal(true, lua.Global("fetched"));
        Assert.Equal("true 0 0.5", lua.Global("timing"));
        Assert.Equal(true, lua.Global("uses"));
        Assert.NotNull(lua.Global("handle"));
        // The clip was stopped in the same script that started it, before a frame had passed.
        Assert.Equal(0, WebGLWXAudio.PlayingCount);
        Assert.True(host.Audio.Fetches >= 1);
    }
}
