using Vexa;

namespace Game.Tests.Core.Lua;

public class LuaHostBundleLoaderTests : Game.Tests.Core.EngineTest
{
    readonly LuaTestScripts scripts = new();
    readonly LogCapture log = new();
    readonly LuaBundleLoader loader = new(frameTime: static () => 0f);
    readonly LuaHost host;

    public LuaHostBundleLoaderTests()
    {
        host = new LuaHost(loader);
        host.LuaState!.FileSource.AddSearchPath(scripts.Folder);
    }

    public override void Dispose()
    {
        host.Dispose();
        loader.Dispose();
        log.Dispose();
        scripts.Dispose();
        base.Dispose();
    }

    [Fact]
    public void BeforeBundlesAreSetChunksComeFromTheStatesOwnFiles()
    {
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
}
