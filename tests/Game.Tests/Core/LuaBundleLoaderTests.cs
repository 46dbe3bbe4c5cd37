/*
 * Tests how LuaBundleLoader finds Lua chunks in asset bundles, when it lets the bundles go and
 * what it logs on failure. Add builds a bundle in memory, registers it with the cache and lists it
 * in the map, which a test then passes to the loader. ReadFile turns a module or file name into a
 * chunk asset and hands out its bytes; unloading is deferred until UnloadTextAssets, which must
 * follow the compile. RequireHost plays the part of Lua's require in that order, and RefCountCache
 * records each release.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Glimr.WebGL;
using Vexa;
using Vexa.Assets;

namespace Game.Tests.Core;

public sealed class LuaBundleLoaderTests : IDisposable
{
    readonly LogCapture log = new();
    readonly RequireHost host;
    readonly RefCountCache cache = new();
    /// <summary>
    /// The loader reads this and lowMem through lambdas, so a test moves the clock or signals low
    /// memory just by assigning the field.
    /// </summary>
    float now = 100;
    bool lowMem;
    readonly LuaBundleLoader loader;
    readonly Dictionary<string, WebGLLoader.AssetBundleItem> map = new();

    public LuaBundleLoaderTests()
    {
        loader = new LuaBundleLoader(cache, () => now, () => lowMem);
        host = new RequireHost(loader);
        // Loader and host need each other: the host reads chunks through the loader, and the
        // loader runs code and default reads through the host. The loader is therefore built first
        // and given its host afterwards.
        loader.SetLuaState(host);
    }

    public void Dispose()
    {
        loader.Dispose();
        log.Dispose();
    }

    /// <summary>A loaded Lua bundle of chunks named by the chunk rule, listed with its own asset count.</summary>
    WebGLLoader.AssetBundleItem Add(string abName, params string[] chunks)
    {
        var w = new BundleWriter();
        foreach (var c in chunks)
            w.Add(c, TextAsset.Tag, Encoding.UTF8.GetBytes($"-- {c}"));
        // The last argument is the listed asset count. The loader lets a bundle go once that many
        // of its chunks were read, so it has to match the chunks written above.
        var item = new WebGLLoader.AssetBundleItem(abName, "md5", 0, chunks.Length) { ab = AssetBundle.LoadFromMemory(w.ToArray(), abName) };
        // Cache and map must share the same bundle object: the loader reads through the map item,
        // but the release that unloads it goes through the cache.
        cache.Hold(abName, item.ab!);
        map[abName] = item;
        return item;
    }

    /// <summary>
    /// Filtering by prefix keeps unrelated errors out of the exact comparisons in the tests.
    /// </summary>
    List<string> LoaderErrors => log.Errors.Where(e => e.StartsWith("[LuaBundleLoader]")).ToList();

    static string Text(ReadOnlyMemory<byte> chunk) => Encoding.UTF8.GetString(chunk.Span);

    /// <summary>
    /// Dots and slashes both separate segments, a .lua ending is dropped if present, and the last
    /// segment is lower-cased: a.b.C and a/b/c.lua both give c.lua.bytes.
    /// </summary>
    [Theory]
    [InlineData("lib/startup.lua", "startup.lua.bytes")]
    [InlineData("ui/MainView", "mainview.lua.bytes")]
    [InlineData("ui.MainView", "mainview.lua.bytes")]
    [InlineData("a.b.C", "c.lua.bytes")]
    [InlineData("a/b/c.lua", "c.lua.bytes")]
    [InlineData("Config", "config.lua.bytes")]
    public void Chunks_are_named_after_the_last_path_segment(string fileName, string assetName)
    {
        Add("lua/login_ab", "startup.lua.bytes");
        // Outside the named bundles a chunk is looked up under its first letter, so
        // mainview.lua.bytes goes into lua/m.
        Add("lua/" + assetName[0], assetName);
        loader.SetLuaAssetBundle(map);
        // The startup case skips this read, because the login bundle answers for a chunk only once
        // and a second read would move on to lua/s.
        if (assetName != "startup.lua.bytes")
            Assert.True(loader.ReadFile("lib/startup.lua", out _));
        Assert.True(loader.ReadFile(fileName, out var chunk));
        Assert.Equal("-- " + assetName, Text(chunk));
        Assert.Empty(LoaderErrors);
    }

    [Fact]
    public void A_module_and_a_file_share_one_chunk_asset()
    {
        Assert.Equal(LuaChunkNames.AssetName("a/b/c.lua"), LuaChunkNames.AssetName("a/b/C"));
        Assert.Equal("lua/c", LuaChunkNames.FallbackBundle("c.lua.bytes"));
    }

    [Fact]
    public void Chunks_are_handed_out_without_a_copy()
    {
        var login = Add("lua/login_ab", "startup.lua.bytes");
        loader.SetLuaAssetBundle(map);
        Assert.True(loader.ReadFile("lib/startup.lua", out var chunk));
        var text = login.ab!.LoadAsset<TextAsset>("startup.lua.bytes")!;
        // TryGetArray exposes the backing arrays. The same array at the same offset means the
        // chunk is a view of the asset's bytes, which is why unloading too early would pull them
        // away from the compiler.
        Assert.True(MemoryMarshal.TryGetArray(chunk, out ArraySegment<byte> a));
        Assert.True(MemoryMarshal.TryGetArray(text.Bytes, out ArraySegment<byte> b));
        Assert.Same(a.Array, b.Array);
        Assert.Equal(a.Offset, b.Offset);
    }

    [Fact]
    public void A_bundle_goes_after_its_last_chunk_was_compiled_and_not_before()
    {
        Add("lua/login_ab", "startup.lua.bytes");
        var u = Add("lua/u", "u1.lua.bytes", "u2.lua.bytes", "u3.lua.bytes");
        loader.SetLuaAssetBundle(map);

        Assert.True(loader.ReadFile("u1", out _));
        Assert.True(loader.ReadFile("u2", out _));
        Assert.True(loader.ReadFile("u3", out var last));
        // Queued by the third read, but the bytes must live until the chunk is compiled.
        Assert.True(u.ab!.IsLoaded);
        Assert.Equal("-- u3.lua.bytes", Text(last));
        // This carries out the queued release: the item's ab becomes null and the cache is told to
        // unload the loaded objects as well.
        loader.UnloadTextAssets();
        Assert.Null(u.ab);
        Assert.Equal([("lua/u", true)], cache.Releases);

        // The item stays listed after its bundle is gone, so the failure is logged as already
        // released, not as an unknown bundle.
        Assert.False(loader.ReadFile("u1", out _));
        Assert.Equal(["[LuaBundleLoader] ReadFile, AB已被释放，无法再请求加载 u1 , lua/u,  u1.lua.bytes"], LoaderErrors);
        // Nothing is queued any more, so the bundle is not released a second time.
        loader.UnloadTextAssets();
        Assert.Single(cache.Releases);
    }

    [Fact]
    public void A_named_bundle_answers_only_the_first_read_of_a_chunk()
    {
        Add("lua/login_ab", "startup.lua.bytes", "login.lua.bytes");
        loader.SetLuaAssetBundle(map);
        Assert.True(loader.ReadFile("lib/startup.lua", out _));
        // Once read, the chunk no longer maps to lua/login_ab but to its first-letter bundle.
        // lua/s is not listed here, so the second read fails.
        Assert.Equal("lua/s", loader.GetAbName("startup.lua.bytes"));
        Assert.False(loader.ReadFile("lib/startup.lua", out _));
        Assert.Equal(["[LuaBundleLoader] ReadFile, 不存在luaAbItem lib/startup.lua , lua/s, startup.lua.bytes"], LoaderErrors);
    }

    [Fact]
    public void A_missing_chunk_in_a_listed_bundle_is_logged_with_its_names()
    {
        Add("lua/login_ab", "startup.lua.bytes");
        Add("lua/m", "main.lua.bytes");
        loader.SetLuaAssetBundle(map);
        // game.Missing becomes missing.lua.bytes and so points to lua/m. That bundle is listed but
        // lacks the asset, which gives a different message from an unlisted bundle.
        Assert.False(loader.ReadFile("game.Missing", out _));
        Assert.Equal(["[LuaBundleLoader] ReadFile, 不存在textAsset game.Missing , lua/m, missing.lua.bytes "], LoaderErrors);
    }

    [Fact]
    public void The_manifest_is_served_once_as_a_module()
    {
        Add("lua/login_ab", "startup.lua.bytes");
        loader.SetLuaAssetBundle(map);
        byte[] manifest = Encoding.UTF8.GetBytes("return { [\"ui/login\"] = { md5 = \"abc\", size = 1, ext = \".vxb\" } }");

        // The loader keeps the bytes waiting and runs a require, whose ReadFile call picks them
        // up. The host therefore compiles the manifest although no bundle contains it.
        loader.RequireAssetBundleManifest(manifest);
        Assert.Equal(["require(\"AssetBundleManifest\") as AssetBundleManifest"], host.Runs);
        Assert.Equal(Encoding.UTF8.GetString(manifest), host.Compiled["AssetBundleManifest"]);
        Assert.False(loader.IsManifestWaiting);

        // After that one delivery the name is treated like any other chunk and is looked for in
        // lua/a, which is not listed.
        Assert.False(loader.ReadFile("AssetBundleManifest", out _));
        Assert.Equal(["[LuaBundleLoader] ReadFile, 不存在luaAbItem AssetBundleManifest , lua/a, assetbundlemanifest.lua.bytes"], LoaderErrors);
    }

    [Fact]
    public void Without_bundles_the_default_read_serves()
    {
        // No bundle map has been set yet, so the read goes to the host's TryReadDefault.
        host.Files["lib/startup.lua"] = "print_log('from disk')";
        Assert.True(loader.ReadFile("lib/startup.lua", out var chunk));
        Assert.Equal("print_log('from disk')", Text(chunk));
        Assert.Empty(LoaderErrors);

        // A map without the login bundle still lets the default read succeed, but the loader now
        // logs the state as unexpected.
        Add("lua/game_ab", "main.lua.bytes");
        loader.SetLuaAssetBundle(map);
        Assert.True(loader.ReadFile("lib/startup.lua", out _));
        Assert.Equal(["[LuaBundleLoader] BigBug,  loginAB还没有初始完毕？不符合预期， lib/startup.lua"], LoaderErrors);
    }

    [Fact]
    public void Low_memory_unloads_each_chunk_once_compiled()
    {
        var login = Add("lua/login_ab", "startup.lua.bytes", "other.lua.bytes");
        loader.SetLuaAssetBundle(map);
        lowMem = true;
        host.Require("lib.startup");
        // Loaded ahead of the read to watch its lifetime: the asset must survive ReadFile and die
        // only in UnloadTextAssets.
        var text = login.ab!.LoadAsset<TextAsset>("other.lua.bytes")!;
        Assert.True(loader.ReadFile("other", out _));
        Assert.True(text.IsAlive);
        loader.UnloadTextAssets();
        Assert.False(text.IsAlive);
        // Both listed chunks have been read by now, so the bundle itself is gone too.
        Assert.True(login.ab is null);
    }

    [Fact]
    public void Entering_the_game_scene_frees_the_login_bundle_and_reports_30_seconds_later()
    {
        Add("lua/login_ab", "startup.lua.bytes");
        Add("lua/game_ab", "main.lua.bytes", "fight.lua.bytes");
        Add("lua/gamecfg_ab", "items.lua.bytes");
        loader.SetLuaAssetBundle(map);
        // Reading main leaves fight as the only unread chunk of lua/game_ab, which the report
        // below has to name.
        Assert.True(loader.ReadFile("game.main", out _));

        now = 100.7f;
        loader.OnEnterGameScene();
        Assert.Equal([("lua/login_ab", true)], cache.Releases);
        // 100.7 + 30 is 130.7; the fraction is dropped.
        Assert.Equal(130, loader.NextCheckAbUnloadStateTime);

        now = 120;
        // Entering again moves the check to 120 + 30 = 150 but does not release the login bundle
        // twice.
        loader.OnEnterGameScene();
        Assert.Equal(150, loader.NextCheckAbUnloadStateTime);
        Assert.Single(cache.Releases);

        // Just before the due time nothing is reported; at exactly 150 the check runs and resets
        // the time to 0, so later updates stay silent.
        now = 149.9f;
        loader.Update();
        Assert.Empty(LoaderErrors);
        now = 150;
        loader.Update();
        Assert.Equal(0, loader.NextCheckAbUnloadStateTime);
        // Each bundle still held gives two lines: the bundle's name, then the chunks in it that
        // were not read.
        Assert.Equal([
            "[LuaBundleLoader] 优化失效, 没有释放掉gameLuaAb，将占用额外内存, 请重新收集,  lua/game_ab",
            "[LuaBundleLoader] 未Require的文件：,  fight.lua.bytes",
            "[LuaBundleLoader] 优化失效, 没有释放掉gameCfgLuaAb，将占用额外内存, 请重新收集,  lua/gamecfg_ab",
            "[LuaBundleLoader] 未Require的文件：,  items.lua.bytes",
        ], LoaderErrors);
        loader.Update();
        Assert.Equal(4, LoaderErrors.Count);
    }

    [Fact]
    public void A_pre_required_module_read_again_is_reported()
    {
        Add("lua/login_ab", "startup.lua.bytes", "login_view.lua.bytes");
        loader.RequireLuaFile(map, "login.login_view");
        Assert.Equal("-- login_view.lua.bytes", host.Compiled["login.login_view"]);
        // The result is ignored, as only the complaint matters: the module was compiled ahead of
        // time, so reading it again means that work was wasted.
        loader.ReadFile("login.login_view", out _);
        Assert.Contains("[LuaBundleLoader] ReadFile, 预Require白搞了 login.login_view", LoaderErrors);
    }

    [Fact]
    public void A_failing_require_stays_inside_the_loader()
    {
        // The host throws inside the require. The loader has to log this and also drop the waiting
        // manifest, or a later read could still be served the bad bytes.
        host.FailNext = true;
        loader.RequireAssetBundleManifest(Encoding.UTF8.GetBytes("syntax error"));
        Assert.Single(LoaderErrors, e => e.StartsWith("[LuaBundleLoader] require AssetBundleManifest failed"));
        Assert.False(loader.IsManifestWaiting);
    }

    /// <summary>
    /// Stands in for the Lua state's require: reads the chunk through the loader, "compiles" it (keeps its text),
    /// then lets the loader do its deferred unloads, as the binding layer does.
    /// </summary>
    sealed class RequireHost(LuaBundleLoader loader) : ILuaChunkHost
    {
        public List<string> Runs { get; } = new();
        public Dictionary<string, string> Compiled { get; } = new();
        public Dictionary<string, string> Files { get; } = new();
        public bool FailNext { get; set; }

        public void DoString(string code, string chunkName)
        {
            // Recorded before the failure check, so a failing run is listed as well.
            Runs.Add($"{code} as {chunkName}");
            if (FailNext)
            {
                // Cleared before throwing, so only one run fails.
                FailNext = false;
                throw new InvalidOperationException("[string \"AssetBundleManifest\"]:1: syntax error");
            }
            var m = Regex.Match(code, "^require\\(\"(.+)\"\\)$");
            Require(m.Groups[1].Value);
        }

        public void Require(string module)
        {
            if (loader.ReadFile(module, out var chunk))
                Compiled[module] = Encoding.UTF8.GetString(chunk.Span);
            // Runs after the text was copied into Compiled, because this call may unload the
            // memory behind the chunk. It also runs when the read failed.
            loader.UnloadTextAssets();
        }

        public bool TryReadDefault(string fileName, out ReadOnlyMemory<byte> chunk)
        {
            // An unknown name gives an empty chunk together with false.
            chunk = Files.TryGetValue(fileName, out var text) ? Encoding.UTF8.GetBytes(text) : default;
            return Files.ContainsKey(fileName);
        }
    }

    /// <summary>Holds one reference per bundle, as the start-up loader's map does, and records releases.</summary>
    sealed class RefCountCache : ILuaBundleCache
    {
        readonly Dictionary<string, AssetBundle> held = new();
        public List<(string, bool)> Releases { get; } = new();

        public void Hold(string name, AssetBundle bundle) => held[name] = bundle;

        public bool IsExistsBundle(string abName) => held.TryGetValue(abName, out var b) && b.IsLoaded;

        public void ReleaseAssetBundle(string abName, bool unloadAllLoadedObjects)
        {
            // Recorded even for a name no longer held, so a repeated release shows up in the list
            // although the bundle is unloaded only once.
            Releases.Add((abName, unloadAllLoadedObjects));
            if (held.Remove(abName, out var b))
                b.Unload(unloadAllLoadedObjects);
        }
    }
}
