/*
 * Follows complete starts of the game against the content server and checks what the scene and the
 * scripts see afterwards. Each test calls Boot, steps frames until a state is reached, and then
 * looks at the scene, the log, the server's request and report lists or the cache folder, with
 * Built giving the expected names, sizes and versions. The Lua state and the bundles are used
 * after StepUntilLoaded has ended in success.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.App;

namespace Game.Tests.Startup;

public class StartupRoadTests : StartupFixture
{
    [Fact]
    public void BootsThroughEveryStepIntoTheStartupChunk()
    {
        // The host's system information, asked before game start, is asked again after it.
        Boot(s => WebGLDevice.GetWxSystemInfo());
        // The first request was made inside Boot with the earlier value, so finding iOS 17 later
        // proves the second one.
        StandIns.Weixin.SystemInfo = new WxSystemInfo { platform = "ios", system = "iOS 17" };
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Frames(2);

        Assert.True(Root.IsLuaStateOpening());
        Assert.Equal("iOS 17", WebGLDevice.GetWxSystem());
        var lines = Lines();
        // IndexOf gives -1 for a missing line; loaded >= 0 with both strict comparisons therefore
        // proves that all three lines exist, and in this order.
        int loaded = lines.IndexOf("[WebGLLoader] OnAllSucc!"), start = lines.IndexOf("gameroot start game"), chunk = lines.IndexOf("lib/startup lua");
        Assert.True(loaded >= 0 && start > loaded && chunk > start, $"{loaded} {start} {chunk}");
        Assert.Contains("[test] startup ran", Lines());
        Assert.Contains(Lines(), l => l.Contains("[test] view") && l.Contains("login view"));
        Assert.Equal(Built.AssetVersion, Root.Loader!.GetAssetVersion());
        Assert.Equal(Built.LuaVersion, Root.Loader.GetLuaVersion());
        Assert.Equal(Server.UpdateUrl, GameRoot.GetUpdateUrl());

        // The loading layout sits under the UI layer and shows the loader's whole share of the bar.
        var loading = Root.LoadingObject!;
        Assert.Equal("LoadingView", loading.Name);
        Assert.Same(SceneObject.Find(GameRoot.UILayerPath)!.Transform, loading.Transform.Parent);
        Assert.Equal(40, Root.LoaderView!.Percent);
        Assert.Equal("正在加载资源，请稍等【40%】", Root.LoaderView.ProgressText);
        Assert.False(Root.LoaderView.IsMessageBoxShown);

        // Query, manifest, list and login bundle; nothing else.
        Assert.Equal(1, RequestsTo("/query"));
        Assert.Equal(1, RequestsTo($"/cdn/AssetBundle.lua_{Built.AssetVersion}.txt"));
        Assert.Equal(1, RequestsTo($"/cdn/LuaAssetBundle/lua_md5_list.txt_{Built.LuaVersion}"));
        var login = LuaBundle(WebGLLoader.loginLuaAbName);
        Assert.Equal(1, RequestsTo($"/cdn/LuaAssetBundle/{login.Name}_{login.Md5}"));
        Assert.Equal(0, RequestsTo("/cdn/version.txt"));
        // One file on disk means start-up fetches the login bundle alone; the other Lua bundles
        // wait for PreDownloadLuaBundles.
        Assert.Equal([$"LuaAssetBundle/{login.Name}_{login.Md5}"], CachedFiles());
        AssertCacheSound();

        // The script step runs every frame once the game has started.
        int before = Convert.ToInt32(Root.LuaState!.GetGlobal("startup_frames"));
        Frames(3);
        // Exactly three more calls in three frames: a skipped or doubled update would fail here.
        Assert.Equal(before + 3, Convert.ToInt32(Root.LuaState.GetGlobal("startup_frames")));
        Assert.Empty(Errors());
    }

    [Fact]
    public void TheBootScenesUiCameraTakesTheLoadingLayoutAndTheDefaultUiShaderReachesTheToolkit()
    {
        Boot();
        // One frame is enough, since the start-up object creates the loading layout in its first
        // steps and no download is awaited.
        Frames(1);
        var material = Assert.IsType<Vexa.Rendering.Material>(Vexa.UI.Graphic.DefaultGraphicMaterial);
        Assert.Same(Vexa.Rendering.EngineShaders.UI, material.Shader);
        var camera = SceneObject.Find(GameRoot.UICameraPath)!.GetComponent<Vexa.Rendering.Camera>()!;
        Assert.Equal("UICamera", camera.SceneObject.Tag);
        Assert.Equal(Vexa.Rendering.CameraClearMode.DepthOnly, camera.ClearMode);
        Assert.True(camera.Depth > 0);
        Assert.Same(camera, Root.LoadingObject!.GetComponent<Vexa.UI.Canvas>()!.WorldCamera);
    }

    [Fact]
    public void ASecondStartReadsTheDiskCacheAndDownloadsNoBundle()
    {
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        bool done = false;
        // The callback's result goes into done, so a failed download shows up as a timeout in
        // StepUntil.
        Root.PreDownloadLuaBundles(null, ok => done = ok);
        StepUntil(() => done);
        var cachedFirst = CachedFiles();
        Assert.Equal(Built.LuaBundles.Count, cachedFirst.Count);
        Shutdown();

        // The server outlives Shutdown and its list goes on growing, so the requests of the second
        // start are those after this index.
        int before = Server.Requests.Count;
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        // Without this reset StepUntil would return at once on the value of the first run.
        done = false;
        Root.PreDownloadLuaBundles(null, ok => done = ok);
        StepUntil(() => done);

        var second = Server.Requests.Skip(before).ToList();
        // The slash after lua matters: the md5 list, lua_md5_list.txt, may be fetched again and
        // does not match.
        Assert.DoesNotContain(second, r => r.Contains("/cdn/LuaAssetBundle/lua/", StringComparison.Ordinal));
        Assert.Equal(cachedFirst, CachedFiles());
        AssertCacheSound();
        Assert.Contains("[test] startup ran", Lines());
    }

    [Fact]
    public void TheStepReportLinesCarryEveryField()
    {
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        // query_suc, upgrade_apk_suc, minifest_start/suc, md5_start/suc, login_lua_start/suc.
        var lines = ReportLines(8);
        // ReportLines may return more than eight, so the exact count also catches a surplus line.
        Assert.Equal(8, lines.Count);
        // Sorted first, so the check covers which steps were reported and not their order of
        // arrival.
        Assert.Equal([9000, 9002, 9004, 9005, 9007, 9008, 9010, 10011], StepIds(lines).Order().ToList());
        string version = $"{Built.AssetVersion}_{Built.LuaVersion}";
        // Index 10, the step id, is left out because it differs per line: f[6..10] covers 6 to 9
        // and f[11..13] covers 11 and 12.
        foreach (var f in lines)
        {
            Assert.Equal(16, f.Length);
            Assert.Equal("12", f[0]);
            Assert.Equal("qm14", f[1]);
            Assert.Equal("cn", f[2]);
            Assert.Equal("1", f[3]);
            Assert.Equal("-", f[4]);
            Assert.Equal("7759204", f[5]);
            Assert.Equal(["-", "-", "-", "-"], f[6..10]);
            Assert.Equal(["-", "-"], f[11..13]);
            Assert.Equal("desktop-0000", f[13]);
            Assert.Equal("1.0.0", f[14]);
            Assert.Equal(version, f[15]);
        }
    }

    [Fact]
    public void FocusAndPauseReachTheScriptsOnlyOnceTheGameRuns()
    {
        Boot();
        // The start-up object exists after one frame, but no script answers yet, so the lookups
        // below give their empty values.
        Frames(1);
        global::Vexa.Engine.SetFocus(false);
        global::Vexa.Engine.SetFocus(true);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("[test] focus", StringComparison.Ordinal));
        Assert.Equal(0, Root.GetABSize("ui/login"));
        Assert.Equal(string.Empty, Root.GetABMd5("ui/login"));

        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        global::Vexa.Engine.SetFocus(false);
        global::Vexa.Engine.SetPaused(true);
        Assert.Contains(Lines(), l => l.StartsWith("[test] focus", StringComparison.Ordinal) && l.Contains("false"));
        Assert.Contains(Lines(), l => l.StartsWith("[test] pause", StringComparison.Ordinal) && l.Contains("true"));
        global::Vexa.Engine.SetPaused(false);
        global::Vexa.Engine.SetFocus(true);

        // Now the scripts answer the download queue's questions from the manifest.
        var login = Built.AssetBundles.Single(b => b.Name == "ui/login");
        Assert.Equal(login.Md5, Root.GetABMd5("ui/login"));
        Assert.Equal(login.Size, Root.GetABSize("ui/login"));
        Assert.Equal(".vxb", Root.GetABExt("ui/login"));
    }

    [Fact]
    public void ALayoutOpensFromItsBundleThroughTheQueue()
    {
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        SceneObject? opened = null;
        bool called = false;
        // called is kept apart from opened, so that an open ending with null fails the NotNull
        // check at once instead of running into the timeout.
        UILayoutLoader.Open("ui/login", "login", root => { opened = root; called = true; });
        StepUntil(() => called);
        Assert.NotNull(opened);
        Assert.Same(SceneObject.Find(GameRoot.UILayerPath)!.Transform, opened!.Transform.Parent);
        Assert.NotNull(opened.GetComponent<Vexa.UI.Image>());
        Assert.Equal(1, WebGLBundleCache.GetRefCount("ui/login"));
        UILayoutLoader.Close(opened);
        // Close drops the reference that Open took; AssertCacheSound then checks the files that
        // are on disk.
        Assert.Equal(0, WebGLBundleCache.GetRefCount("ui/login"));
        AssertCacheSound();
    }
}
