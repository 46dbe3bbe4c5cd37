/*
 * Runs Lua scripts that download text and bundles from an embedded content server, then checks
 * from C# what the callbacks received. Content, injected faults and manifest entries are set up
 * before the script runs. Results arrive over later frames, so a test steps until the global
 * written by the callback is no longer nil.
 */
using Glimr.WebGL;
using Vexa.App;

namespace Game.Tests.Bindings;

/// <summary>Scripts using the download queue and the loaded-bundle cache against the embedded content server.</summary>
public sealed class DeliveryScriptTests : Assets.DeliveryFixture
{
    [Fact]
    public void RequestGet_with_two_arguments_takes_the_default_attempts()
    {
        File.WriteAllText(Path.Combine(Cdn, "version.txt"), "12_34");
        // The first five requests fail with status 500 and the sixth is served, so the call
        // succeeds only if the default allows at least six attempts: 5 + 1 = 6 requests.
        Server.Faults.Add("/cdn/version.txt", Fault.Status(500), 5);
        StartQueue();
        using var lua = new LuaGame();
        lua.State.SetGlobal("url", Server.UpdateUrl + "/version.txt");
        lua.Run("Glimr.WebGL.WebGLLoadUtility.RequestGet(url, function(ok, text) result = tostring(ok) .. ' ' .. text end)");
        StepUntil(() => lua.Global("result") != null);
        Assert.Equal("true 12_34", lua.Global("result"));
        Assert.Equal(6, RequestsTo("/cdn/version.txt"));
    }

    [Fact]
    public void A_script_downloads_a_bundle_by_name_and_gives_its_reference_back()
    {
        var (md5, size, _) = Serve("ui/icons");
        WebGLAssetBundleManifest.AddInfo("ui/icons", md5, size, ".vxb");
        StartQueue();
        using var lua = new LuaGame();
        lua.Run("""
            local Load = Glimr.WebGL.WebGLLoadUtility
            Load.DownloadAssetBundle('ui/icons', function(bundle, result)
                got = type(bundle) .. ' ' .. result
                succeeded = result == Load.LoadResult.Succ
            end, Load.LoadPriority.High)
            """);
        StepUntil(() => lua.Global("got") != null);
        // The result reaches Lua as a plain number, so the script can both join it to text and
        // compare it with LoadResult.Succ.
        Assert.Equal("userdata 0", lua.Global("got"));
        Assert.Equal(true, lua.Global("succeeded"));
        // The finished download leaves one reference held for the script, so the single release
        // that follows is enough to drop the bundle from the cache.
        Assert.Equal(1, WebGLBundleCache.GetRefCount("ui/icons"));

        lua.Run("Glimr.WebGL.WebGLBundleCache.ReleaseAssetBundle('ui/icons', true)");
        Assert.False(WebGLBundleCache.IsExistsBundle("ui/icons"));

        // A name the manifest lacks is reported by number; scripts name only some results.
        lua.Run("Glimr.WebGL.WebGLLoadUtility.DownloadAssetBundle('nope', function(b, r) missing = r end, 3)");
        StepUntil(() => lua.Global("missing") != null);
        Assert.Equal((double)WebGLLoadUtility.LoadResult.NotExists, lua.Global("missing"));
    }
}
