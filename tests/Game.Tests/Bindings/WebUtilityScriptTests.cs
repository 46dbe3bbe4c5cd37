/*
 * Checks the web helpers a script can call, using a content server that runs inside the test
 * process. Requests finish while frames are stepped, so callbacks store their answers in Lua
 * globals and StepUntil waits for those to be filled. The fixture owns the server and the captured
 * log, and the constructor hands its two addresses to Lua as base and report. The sound test works
 * on static state and resets it before and after.
 */
using System.Diagnostics;
using Game;
using Vexa;
using Vexa.App;

namespace Game.Tests.Bindings;

/// <summary>The script utilities' requests from Lua against the embedded content server, and the web player's volume and stops.</summary>
public sealed class WebUtilityScriptTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the server and its addresses exist
    /// when Lua receives them. ok.txt is the one file written here, which is why a request for
    /// none.txt has to fail.
    /// </summary>
    readonly UI.Util.UtilityServer fixture = new("vexa-util-lua-tests", dir => File.WriteAllText(Path.Combine(dir, "ok.txt"), "fine"));
    readonly LuaGame lua;

    ContentServer server => fixture.Server;
    Core.LogCapture logs => fixture.Logs;

    public WebUtilityScriptTests()
    {
        lua = new LuaGame();
        lua.State.SetGlobal("base", fixture.Server.UpdateUrl);
        lua.State.SetGlobal("report", fixture.Server.ReportUrl);
    }

    public void Dispose()
    {
        // Lua goes first, while the server its requests may still be using is alive.
        lua.Dispose();
        fixture.Dispose();
    }

    void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("not done in time");
            HeadlessEngine.Step();
            // Requests make progress outside the engine's frames, so the short sleep gives them
            // time instead of spinning through frames.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_script_gets_posts_and_decodes_and_is_told_what_is_not_supported()
    {
        // The optional arguments vary on purpose: the calls pass a callback, a number, or both.
        // The nil values mean "not answered yet".
        lua.Run("""
            got, missing = nil, nil
            UtilV3d.RequestGet(base .. '/ok.txt', function(ok, text) got = tostring(ok) .. ' ' .. text end)
            UtilV3d.RequestGet(base .. '/none.txt', function(ok, text) missing = ok end, 5)
            UtilV3d.RequestPost(report, 'step=1', 5)
            posted = nil
            UtilV3d.RequestPost(report, 'step=2', function(ok, text) posted = ok end)
            UtilV3d.Download('http://x/a', '/tmp/a', function(ok, text) end)
            uploaded = UtilV3d.Upload('http://x/b', '/tmp/b', function(ok, text) end)
            bad = UtilV3d.Base64StringToTexture('not base64!', 4, 4)
            """);
        // The comparison is with null rather than with true because a failed request stores false,
        // which is an answer too.
        StepUntil(() => lua.Global("got") != null && lua.Global("missing") != null && lua.Global("posted") != null);
        Assert.Equal("true fine", lua.Global("got"));
        Assert.Equal(false, lua.Global("missing"));
        Assert.Equal(true, lua.Global("posted"));
        // The first post has no callback, so its arrival shows up just in the server's report
        // lines. They are unescaped first because the '=' may arrive percent-encoded.
        StepUntil(() => server.ReportLines.Any(l => Uri.UnescapeDataString(l).Contains("step=1", StringComparison.Ordinal)));
        Assert.Equal(false, lua.Global("uploaded"));
        // Text that is not base64 gives nil to the script, not an error.
        Assert.Null(lua.Global("bad"));
        Assert.Contains("[Util3D]Download不支持, http://x/a", logs.Errors);
    }

    [Fact]
    public void A_script_sets_the_web_players_volumes_and_stops_its_sounds()
    {
        // The volumes and playing sounds are static and outlive the test, so they are reset here
        // and again in the finally block, even when an assertion fails.
        Glimr.WebGL.WebGLWebAudio.ResetForTests();
        try
        {
            lua.Run("""
                local W = Glimr.WebGL.WebGLWebAudio
                W.SetVolume(0.5, false)
                W.SetVolume(0, true)
                W.StopBgm()
                W.StopAudioClip(nil)
                W.PlayBgm('music/none')
                """);
            // The flag true selects the volume that was set to 0, not the 0.5 set with false.
            Assert.Equal(0f, Glimr.WebGL.WebGLWebAudio.GetMixVolume("music/none", true));
            Assert.Equal(0, Glimr.WebGL.WebGLWebAudio.PlayingCount);
        }
        finally
        {
            Glimr.WebGL.WebGLWebAudio.ResetForTests();
        }
    }
}
