/*
 * Drives a WebGLLoader through its start-up and its bundle pre-download against a local content
 * server whose files are written into the Cdn folder. A test first writes a layout with
 * ServeLayout, optionally clones it into a subfolder with CopyLayout, then calls Start and pumps
 * with Run until the loader's result callback has filled the result field. The loader's callbacks
 * write to shared fields (stepTexts, progress, result, manifestRead), which the assertions read
 * afterwards. Layout and server options have to be in place before Start, because that call begins
 * the load.
 */
using System.Text;
using Glimr.WebGL;
using Step = Glimr.WebGL.WebGLLoader.LoadStepType;

namespace Game.Tests.Assets;

/// <summary>The start-up loader on its own against the content server, over a delivery layout the test writes.</summary>
public sealed class WebGLLoaderTests : DeliveryFixture
{
    readonly List<string> stepTexts = new();
    readonly List<(Step Step, float Progress)> progress = new();
    WebGLLoader.LoadResult? result;
    byte[]? manifestRead;

    /// <summary>Writes version, manifest and a Lua list of the login bundle and <paramref name="others"/> more.</summary>
    void ServeLayout(int others, bool withLogin = true)
    {
        // The text is asset version 12 and Lua version 34 joined by an underscore; the manifest
        // and list names below carry those numbers and must change with it.
        File.WriteAllText(Path.Combine(Cdn, "version.txt"), "12_34");
        File.WriteAllText(Path.Combine(Cdn, "AssetBundle.lua_12.txt"), "return {}");
        var list = new StringBuilder();
        if (withLogin)
        {
            var (md5, size, _) = Serve(WebGLLoader.loginLuaAbName, isLua: true, text: "login");
            list.Append($"{WebGLLoader.loginLuaAbName} {md5} {size} 1\n");
        }
        for (int i = 0; i < others; i++)
        {
            // Two digits give lua/b00, lua/b01 and so on; tests look bundles up by these exact
            // names.
            string name = $"lua/b{i:00}";
            var (md5, size, _) = Serve(name, isLua: true, text: name);
            list.Append($"{name} {md5} {size} 1\n");
        }
        // Three lines the loader must drop: one of three fields, one of five, and one with the
        // right four fields but a name outside lua/. Entries written above have four: name, md5,
        // size and 1.
        list.Append("lua/three fields 1\nlua/five a b c d\nui/other x 1 1\n");
        Directory.CreateDirectory(Path.Combine(Cdn, "LuaAssetBundle"));
        File.WriteAllText(Path.Combine(Cdn, "LuaAssetBundle/lua_md5_list.txt_34"), list.ToString());
    }

    /// <summary>
    /// Returns as soon as the load has begun; the caller has to pump with Run to see a result. The
    /// configure callback runs before StartLoad, so overrides and device flags are set when the
    /// first request goes out.
    /// </summary>
    WebGLLoader Start(string? auditUrl = null, Action<WebGLLoader>? configure = null)
    {
        var loader = new WebGLLoader { loadStepCallback = stepTexts.Add };
        configure?.Invoke(loader);
        loader.Requests.queryTimeout = loader.Requests.manifestTimeout = loader.Requests.md5ListTimeout = 2;
        // ToArray takes a copy, so the assertion made after the load does not depend on a buffer
        // the loader owns.
        loader.SetReadAssetBundleManifestAction(bytes => manifestRead = bytes.ToArray());
        loader.StartLoad(new WebGLLoader.LoadParams { queryUrl = Server.QueryUrl, auditQueryUrl = auditUrl ?? string.Empty },
            (s, p) => progress.Add((s, p)), r => result = r);
        return loader;
    }

    /// <summary>
    /// The loader advances through its own Update, so it is called before done is checked; done
    /// therefore sees the state after that turn.
    /// </summary>
    void Run(WebGLLoader loader, Func<bool> done)
    {
        StepUntil(() =>
        {
            loader.Update();
            return done();
        });
    }

    [Fact]
    public void TheReplyVersionNamesTheManifestAndTheList()
    {
        // Two extra bundles plus the login bundle make the three dictionary entries expected
        // below.
        ServeLayout(2);
        var loader = Start();
        Run(loader, () => result != null);
        Assert.True(result!.isSucc);
        Assert.Equal("12", loader.GetAssetVersion());
        Assert.Equal("34", loader.GetLuaVersion());
        Assert.Equal("return {}", Encoding.UTF8.GetString(manifestRead!));
        Assert.Equal(1, RequestsTo("/cdn/AssetBundle.lua_12.txt"));
        Assert.Equal(1, RequestsTo("/cdn/LuaAssetBundle/lua_md5_list.txt_34"));
        // Lines of another field count, and names outside "lua/", stay out.
        Assert.Equal(3, result.luaAbDic.Count);
        // A successful start loads just the login bundle. Other entries are listed with a null ab
        // until StartDownloadLuaAssetBundles fetches them.
        Assert.NotNull(result.luaAbDic[WebGLLoader.loginLuaAbName].ab);
        Assert.Null(result.luaAbDic["lua/b00"].ab);
        // The first two texts are compared in order; the login text is merely looked for, so steps
        // reported in between do not break the test.
        Assert.Equal(["query_suc", "upgrade_apk_suc"], stepTexts.Take(2));
        Assert.Contains("login_lua_suc", stepTexts);
        // Progress only ever reports whole steps; the login step twice.
        Assert.All(progress, p => Assert.Equal(1f, p.Progress));
        Assert.Equal(2, progress.Count(p => p.Step == Step.LoadLoginLuaAssetBundle));
        loader.Dispose();
    }

    [Fact]
    public void AListWithoutTheLoginBundleFailsItsStep()
    {
        // The list still holds lua/b00, so it is readable and not empty; the load gets as far as
        // the login step and fails there, with an empty failedReason and the step text as the
        // sign.
        ServeLayout(1, withLogin: false);
        var loader = Start();
        Run(loader, () => result != null);
        Assert.False(result!.isSucc);
        Assert.Equal(string.Empty, result.failedReason);
        Assert.Equal("login_lua_fail", stepTexts[^1]);
        loader.Dispose();
    }

    [Fact]
    public void PreDownloadKeepsAtMostTenInFlightAndReportsEachFinishedBundle()
    {
        // 25 bundles are well above the limit of ten, so an unlimited download would show in the
        // count. The login bundle is a 26th entry, already loaded by the start.
        ServeLayout(25);
        var loader = Start();
        Run(loader, () => result != null);
        Assert.True(result!.isSucc);

        var fractions = new List<float>();
        var completions = new List<bool>();
        int maxInFlight = 0;
        loader.StartDownloadLuaAssetBundles(fractions.Add, completions.Add);
        // The count is sampled right after each Update, when new downloads may have been started.
        Run(loader, () =>
        {
            maxInFlight = Math.Max(maxInFlight, WebGLLoadUtility.DownloadingCount);
            return completions.Count > 0;
        });
        // The lower bound of 1 shows that downloads were seen in flight; without it a count stuck
        // at 0 would pass.
        Assert.InRange(maxInFlight, 1, 10);
        Assert.Equal([true], completions);
        // Progress runs 1/25, 2/25 up to 25/25, strictly in order. The divisor is 25 and not 26
        // because the login bundle is not downloaded again.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => i / 25f), fractions);
        Assert.All(result.luaAbDic.Values, item => Assert.NotNull(item.ab));
        // Dispose empties the very dictionary that the result exposes, so bundles have to be taken
        // from the result before this call.
        loader.Dispose();
        Assert.All(result.luaAbDic.Values, item => Assert.Null(item.ab));
        Assert.Empty(result.luaAbDic);
    }

    [Fact]
    public void PreDownloadBeforeSuccessDoesNothing()
    {
        // StartLoad is never called here, so there is no list to download from; the call must log
        // an error and leave both callbacks alone.
        var loader = new WebGLLoader();
        bool called = false;
        loader.StartDownloadLuaAssetBundles(_ => called = true, _ => called = true);
        Assert.False(called);
        Assert.Contains(log.Errors, e => e.StartsWith("[WebGLLoader] StartDownloadLuaAssetBundles", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoppedLoaderIgnoresLateReplies()
    {
        ServeLayout(1);
        // The stall holds the query reply back for 300 ms, so StopLoad comes while the request is
        // still open.
        Server.Faults.Add("/query", Vexa.App.Fault.Stall(TimeSpan.FromMilliseconds(300)), times: 1);
        var loader = Start();
        loader.StopLoad();
        Pump(30);
        // 400 ms outlasts the stall, so the reply has had time to arrive before the second Pump
        // gives it a chance to reach the loader.
        Thread.Sleep(400);
        Pump(30);
        Assert.Null(result);
        Assert.Empty(stepTexts);
        Assert.Equal(string.Empty, loader.GetQueryContent());
    }

    /// <summary>Copies the root layout under <paramref name="sub"/> with the manifest and list named for the given versions.</summary>
    void CopyLayout(string sub, string asset, string lua)
    {
        string target = Path.Combine(Cdn, sub);
        // ToList fixes the file list before copying starts. The target lies inside Cdn, so a lazy
        // enumeration could run into the copies and nest them again.
        foreach (var file in Directory.EnumerateFiles(Cdn, "*", SearchOption.AllDirectories).ToList())
        {
            string rel = Path.GetRelativePath(Cdn, file);
            // Just the two versioned names change: with lua 78, lua_md5_list.txt_34 becomes
            // lua_md5_list.txt_78. The content of version.txt stays 12_34.
            string dest = Path.Combine(target, rel
                .Replace("AssetBundle.lua_12.txt", $"AssetBundle.lua_{asset}.txt", StringComparison.Ordinal)
                .Replace("lua_md5_list.txt_34", $"lua_md5_list.txt_{lua}", StringComparison.Ordinal));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, true);
        }
    }

    /// <summary>
    /// The rows cover a DXT device, a mobile browser and neither of them. The first two take the
    /// second version pair, 56_78, and the last takes the first pair, 12_34.
    /// </summary>
    [Theory]
    [InlineData("", true, false, "dxt", "56", "78")]
    [InlineData("/Web/", false, true, "Web/Mobile", "56", "78")]
    [InlineData("/Web/", false, false, "Web/PC", "12", "34")]
    public void TheDeviceChoosesTheUpdateFolderAndTheVersionVariant(string urlTail, bool dxt, bool mobileWeb, string folder, string asset, string lua)
    {
        ServeLayout(0);
        CopyLayout(folder, asset, lua);
        string updateUrl = Server.UpdateUrl + urlTail;
        Server.Options.QueryReply = () => "{\"ret\":\"ok\",\"param_list\":{\"update_url\":\"" + updateUrl + "\"},\"version_info\":{\"assets_info\":{\"version\":\"12_34|56_78\"}}}";
        var loader = Start(configure: l =>
        {
            l.SetIsUseDxt(dxt);
            l.SetIsMobileWeb(mobileWeb);
        });
        Run(loader, () => result != null);
        Assert.True(result!.isSucc, result.failedReason);
        // A tail with a closing slash must not double it: /Web/ on a mobile browser ends as
        // /Web/Mobile, and an empty tail with DXT as /dxt.
        Assert.Equal(Server.UpdateUrl + "/" + folder, loader.GetUpdateUrl());
        Assert.Equal(asset, loader.GetAssetVersion());
        Assert.Equal(lua, loader.GetLuaVersion());
        Assert.Equal(1, RequestsTo($"/cdn/{folder}/AssetBundle.lua_{asset}.txt"));
        loader.Dispose();
    }

    [Fact]
    public void AnOverridingUpdateUrlReadsTheVersionText()
    {
        ServeLayout(0);
        // The copy keeps the root's versions, so the file names are equal in both places and the
        // request paths under /cdn/mine show which folder was read.
        CopyLayout("mine", "12", "34");
        var loader = Start(configure: l => l.SetOverrideUpdateUrl(Server.UpdateUrl + "/mine"));
        Run(loader, () => result != null);
        Assert.True(result!.isSucc, result.failedReason);
        Assert.Equal(1, RequestsTo("/cdn/mine/version.txt"));
        Assert.Equal(1, RequestsTo("/cdn/mine/AssetBundle.lua_12.txt"));
        Assert.Contains(log.Lines, l => l.Text == $"[WebGLLoader] 使用了自定义的UpdateUrl: {Server.UpdateUrl}/mine");
        loader.Dispose();
    }
}
