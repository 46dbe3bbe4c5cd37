/*
 * Tests a LuaHost that takes its chunks from a LuaBundleLoader. Until bundles are set, chunks come
 * from the state's own search path, here the folder of LuaTestScripts. Afterwards they come from
 * asset bundles, and a bundle is let go once its last chunk has been used. The manifest arrives as
 * bytes, runs with few globals and under a time limit, and its table ends up in package.loaded.
 */
using System.Text;
using Glimr.WebGL;
using Vexa;
using Vexa.Assets;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class LuaHostBundleLoaderTests : Game.Tests.Core.EngineTest
{
    readonly LuaTestScripts scripts = new();
    readonly LogCapture log = new();
    readonly LuaBundleLoader loader = new(frameTime: static () => 0f);
    readonly LuaHost host;

    public LuaHostBundleLoaderTests()
    {
        // The host needs the loader, and a field initializer cannot refer to another instance
        // field, so it is made here. Its LuaState exists from then on, before StartGame.
        host = new LuaHost(loader);
        host.LuaState!.FileSource.AddSearchPath(scripts.Folder);
    }

    public override void Dispose()
    {
        // The host goes before the loader and the script folder that it reads from.
        host.Dispose();
        loader.Dispose();
        log.Dispose();
        scripts.Dispose();
        base.Dispose();
    }

    [Fact]
    public void BeforeBundlesAreSetChunksComeFromTheStatesOwnFiles()
    {
        // The module name lib.helper stands for the file lib/helper.lua, the dot being a folder
        // separator.
        scripts.With("lib/startup.lua", "require('lib.helper') started = helper_loaded");
        scripts.With("lib/helper.lua", "helper_loaded = 'yes'");
        host.StartGame(new SceneObject("GameRoot"));
        Assert.Equal("yes", host.LuaState!.GetGlobal("started"));
    }

    [Fact]
    public void TheManifestIsServedAsAModuleOnce()
    {
        loader.RequireAssetBundleManifest(System.Text.Encoding.UTF8.GetBytes("return { ['ui_login'] = { md5 = 'abc' } }"));
        host.LuaState!.DoString("m = package.loaded.AssetBundleManifest.ui_login.md5");
        Assert.Equal("abc", host.LuaState.GetGlobal("m"));
        Assert.False(loader.IsManifestWaiting);
    }

    /// <summary>
    /// Builds a bundle in memory with one text asset per chunk. The chunk count is passed to the
    /// item as well, and it matches the number of uses after which the test sees ab become null:
    /// two for lua/u, one for lua/login_ab.
    /// </summary>
    static WebGLLoader.AssetBundleItem Bundle(string abName, params (string Asset, string Code)[] chunks)
    {
        var w = new BundleWriter();
        foreach (var (asset, code) in chunks)
            w.Add(asset, TextAsset.Tag, Encoding.UTF8.GetBytes(code));
        return new WebGLLoader.AssetBundleItem(abName, "md5", 0, chunks.Length) { ab = AssetBundle.LoadFromMemory(w.ToArray(), abName) };
    }

    [Fact]
    public void ABundleIsReleasedRightAfterItsLastChunkWasCompiledForRequire()
    {
        var login = Bundle("lua/login_ab", ("startup.lua.bytes", "started = true"));
        var u = Bundle("lua/u", ("u1.lua.bytes", "return 1"), ("u2.lua.bytes", "return 2"));
        loader.SetLuaAssetBundle(new Dictionary<string, WebGLLoader.AssetBundleItem> { [login.abName] = login, [u.abName] = u });

        var lua = host.LuaState!;
        lua.DoString("a = require('u1')");
        // One of the two chunks is still unread, so the bundle must stay loaded.
        Assert.True(u.ab!.IsLoaded);
        // Released inside require, with no frame step between.
        lua.DoString("b = require('u2')");
        Assert.Null(u.ab);
        Assert.Equal(2.0, lua.GetGlobal("b"));

        // A file run by the host: its bundle goes when it has run.
        lua.DoFile("lib/startup.lua");
        Assert.Equal(true, lua.GetGlobal("started"));
        Assert.Null(login.ab);
    }

    /// <summary>
    /// The first three rows reach for globals that the manifest does not have, and the last one
    /// loops until the time limit stops it.
    /// </summary>
    [Theory]
    [InlineData("os.exit(3) return {}", "attempt to index global 'os'")]
    [InlineData("print_log('from the manifest') return {}", "attempt to call global 'print_log'")]
    [InlineData("require('lib.helper') return {}", "attempt to call global 'require'")]
    [InlineData("while true do end", "stopped: the call ran past its time limit of 300 ms")]
    public void TheManifestRunsWhereItCanOnlyReturnItsTable(string manifest, string failure)
    {
        host.StartGame(new SceneObject("GameRoot"));
        var lua = host.LuaState!;
        // Has to be set before the manifest runs, as the endless loop ends by this limit.
        lua.CallTimeLimit = TimeSpan.FromMilliseconds(300);
        loader.RequireAssetBundleManifest(Encoding.UTF8.GetBytes(manifest));
        // The failure is logged and not thrown, so it is looked up in the captured errors.
        Assert.Contains(log.Errors, e => e.StartsWith("[LuaBundleLoader] require AssetBundleManifest failed", StringComparison.Ordinal) && e.Contains(failure));
        lua.DoString("m = type(package.loaded.AssetBundleManifest)");
        Assert.NotEqual("table", lua.GetGlobal("m"));

        // The scripts themselves keep their globals.
        lua.DoString("ok = type(os.time) == 'function'");
        Assert.Equal(true, lua.GetGlobal("ok"));
    }
}
