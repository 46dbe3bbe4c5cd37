/*
 * Injects server faults into single start-up steps and checks that the loader retries, recovers or
 * fails as it should, and that no broken bundle stays in the cache. PathOf and Make turn a test
 * row into a request path and a fault, which is registered before Boot; the tests then step until
 * loading ends and read Result, the server's request counts and its report lines. The last two
 * tests restart the game, once after a failed load and once while it is running.
 */
using Glimr.WebGL;
using Vexa.App;

namespace Game.Tests.Startup;

public class StartupFaultTests : StartupFixture
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name a kind and Make builds the Fault
    /// object from it.
    /// </summary>
    public enum Kind
    {
        Status,
        Truncate,
        Reset,
        Stall,
        Corrupt,
    }

    /// <summary>
    /// The six second stall has to outlast the loader's wait for a reply, because the tests expect
    /// a stalled request to be given up and sent again. Corrupt takes the default arm.
    /// </summary>
    static Fault Make(Kind kind) => kind switch
    {
        Kind.Status => Fault.Status(503),
        Kind.Truncate => Fault.Truncate(10),
        Kind.Reset => Fault.Reset(),
        Kind.Stall => Fault.Stall(TimeSpan.FromSeconds(6)),
        _ => Fault.Corrupt(),
    };

    /// <summary>The request path of a start-up step; the version text is only asked when the reply has no version.</summary>
    string PathOf(string step)
    {
        // This changes the server's options, so PathOf must be called before Boot.
        if (step == "version")
            Server.Options.AssetsVersion = "";
        var login = LuaBundle(WebGLLoader.loginLuaAbName);
        return step switch
        {
            "query" => ContentServer.QueryPath,
            "version" => "/cdn/version.txt",
            "manifest" => "/cdn/AssetBundle.lua_",
            "list" => "/cdn/LuaAssetBundle/lua_md5_list.txt_",
            _ => $"/cdn/LuaAssetBundle/{login.Name}_{login.Md5}",
        };
    }

    [Theory]
    [InlineData("query", Kind.Status)]
    [InlineData("query", Kind.Truncate)]
    [InlineData("query", Kind.Reset)]
    [InlineData("query", Kind.Stall)]
    [InlineData("version", Kind.Status)]
    [InlineData("version", Kind.Reset)]
    [InlineData("manifest", Kind.Status)]
    [InlineData("manifest", Kind.Truncate)]
    [InlineData("manifest", Kind.Stall)]
    [InlineData("list", Kind.Status)]
    [InlineData("list", Kind.Reset)]
    [InlineData("login", Kind.Status)]
    [InlineData("login", Kind.Truncate)]
    [InlineData("login", Kind.Reset)]
    [InlineData("login", Kind.Stall)]
    [InlineData("login", Kind.Corrupt)]
    public void AFaultThatPassesEndsInSuccessAfterRetries(string step, Kind kind)
    {
        string path = PathOf(step);
        // The rule breaks the first two requests and lets the third through, hence two hits and
        // three requests below.
        var rule = Server.Faults.Add(path, Make(kind), times: 2);
        Boot();
        StepUntilLoaded();

        Assert.True(Result.isSucc, $"{step} {kind}: {Result.failedReason}");
        Assert.Equal(2, rule.Hits);
        Assert.Equal(3, RequestsTo(path));
        Frames(2);
        Assert.Contains("[test] startup ran", Lines());
        AssertCacheSound();
        // The login bundle is the only file the loader has cached at this point.
        Assert.Single(CachedFiles());
    }

    /// <summary>
    /// Each row gives the number of requests made before the loader gives up, the reason it
    /// reports, and the step id sent to the report server. An id of 0 means that none of the three
    /// failure ids may be reported.
    /// </summary>
    [Theory]
    [InlineData("query", 8, "连接服务器失败(-1)", 0)]
    [InlineData("version", 8, "", 0)]
    [InlineData("manifest", 16, "", 9003)]
    [InlineData("list", 8, "", 9006)]
    [InlineData("login", 16, "", 9009)]
    public void AFaultThatStaysEndsInTheStepsFailure(string step, int attempts, string reason, int failStepId)
    {
        string path = PathOf(step);
        // Without a times argument the rule stays in force, so every retry fails too.
        Server.Faults.Add(path, Fault.Status(500));
        Boot();
        StepUntilLoaded(60);

        Assert.False(Result.isSucc);
        Assert.Equal(reason, Result.failedReason);
        Assert.Equal(attempts, RequestsTo(path));
        // An empty reason is replaced by a general text in the log and by NoReasonText in the
        // message box, so the player never sees an empty box.
        Assert.Contains("【游戏启动失败】 " + (reason.Length == 0 ? " Lua加载不成功" : reason), Errors());
        Assert.False(Root.IsLuaStateOpening());
        Assert.True(Root.LoaderView!.IsMessageBoxShown);
        Assert.Equal(reason.Length == 0 ? WebGLLoaderView.NoReasonText : reason, Root.LoaderView.MessageBoxContent);
        // The list and the login bundle run beside the manifest, so the good login bundle may be cached.
        if (step != "manifest")
            Assert.Empty(CachedFiles());
        AssertCacheSound();

        if (failStepId == 0)
        {
            // Before the reply is usable, or without a step text: nothing is reported as failed.
            Frames(20);
            // Report lines are tab-separated, and the field at index 10 holds the step id.
            Assert.DoesNotContain(Server.ReportLines, l => l.Split('\t')[10] is "9003" or "9006" or "9009");
            return;
        }
        StepUntil(() => StepIds(Server.ReportLines.Select(l => l.Split('\t'))).Contains(failStepId), 10);
        // Reports arrive after the load has ended. The extra frames give a duplicate time to
        // arrive before the id is counted as single.
        Frames(10);
        var ids = StepIds(Server.ReportLines.Select(l => l.Split('\t')));
        Assert.Contains(9000, ids);
        Assert.Single(ids, id => id == failStepId);
    }

    [Theory]
    [InlineData(Kind.Truncate)]
    [InlineData(Kind.Reset)]
    [InlineData(Kind.Corrupt)]
    public void ABrokenLoginBundleIsNeverLeftInTheCache(Kind kind)
    {
        string path = PathOf("login");
        // The fault is permanent, so all 16 attempts receive a bad bundle and a file in the cache
        // could only be a broken one.
        Server.Faults.Add(path, Make(kind));
        Boot();
        StepUntilLoaded(60);

        Assert.False(Result.isSucc);
        Assert.Equal(16, RequestsTo(path));
        Assert.Empty(CachedFiles());
        // For corrupted content the checksum comparison is what rejects the bundle, so its error
        // line is expected for this kind.
        if (kind == Kind.Corrupt)
            Assert.Contains(Errors(), e => e.Contains("md5 of the Lua bundle differs", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedLoadRestartsFromTheMessageBoxAndBoots()
    {
        var rule = Server.Faults.Add(ContentServer.QueryPath, Fault.Status(500));
        Boot();
        StepUntilLoaded();
        Assert.False(Result.isSucc);
        var first = Root;
        // Kept to show that the restart reuses the platform driver instead of creating a second
        // one.
        var driver = Glimr.Glimr.impl;
        bool stopRaised = false;
        GameRoot.StopEvent += () => stopRaised = true;

        // The rule goes before the click, so that the restarted load can reach the query and
        // succeed.
        Server.Faults.Remove(rule);
        first.LoaderView!.OnClickMessageBoxBtn();
        Assert.False(first.LoaderView.IsMessageBoxShown);
        // A second request while the first is in progress changes nothing.
        first.Restart();
        StepUntil(() => GameRoot.Instance != null && !ReferenceEquals(GameRoot.Instance, first));
        Assert.False(first.IsAlive);
        Assert.True(Root.RestartDone);
        Assert.Same(driver, Glimr.Glimr.impl);
        Assert.True(Glimr.Glimr.isEngineRunning);

        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Frames(2);
        Assert.Contains("[test] startup ran", Lines());
        // The scripts never started in the failed boot, so the restart has nothing to stop:
        // neither the script's GameStop nor StopEvent may fire.
        Assert.DoesNotContain("[test] GameStop", Lines());
        Assert.False(stopRaised);
        Assert.Equal(1, CountObjects("GameRoot"));
    }

    [Fact]
    public void ARestartOfARunningGameStopsTheScriptsAndReportsWithTheNewReply()
    {
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        // Waits for the first boot's eight report lines, so that linesBefore separates them
        // cleanly from those of the second boot.
        ReportLines(8);
        bool stopRaised = false;
        GameRoot.StopEvent += () => stopRaised = true;
        var first = Root;
        int linesBefore = Server.ReportLines.Count;

        // Changed between the two boots as a marker: field 3 of each later report must be 77,
        // which shows that the new reply is used and not the old one.
        Server.Options.AgentId = "77";
        first.Restart();
        Assert.Contains("[test] GameStop", Lines());
        Assert.True(stopRaised);
        // The scripts are stopped and the Lua state is released inside Restart itself, so no frame
        // is stepped before these checks.
        Assert.Null(first.LuaState);
        StepUntil(() => GameRoot.Instance != null && !ReferenceEquals(GameRoot.Instance, first));
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        // The old start-up object went as the restart meant it to.
        Assert.DoesNotContain(Errors(), e => e.StartsWith("[GameRoot]", StringComparison.Ordinal));

        var after = ReportLines(linesBefore + 8).Skip(linesBefore).ToList();
        Assert.Equal(8, after.Count);
        Assert.All(after, f => Assert.Equal("77", f[3]));
        // The login bundle came from the disk cache the second time.
        var login = LuaBundle(WebGLLoader.loginLuaAbName);
        // The count covers both boots, so a single request means the second boot did not download
        // the bundle again.
        Assert.Equal(1, RequestsTo($"/cdn/LuaAssetBundle/{login.Name}_{login.Md5}"));
    }

    /// <summary>
    /// Adds up live root objects with the name in every loaded scene and then in the persistent
    /// scene. Children are not searched, so it suits only objects that sit at the root.
    /// </summary>
    static int CountObjects(string name)
    {
        int n = 0;
        for (int i = 0; i < Vexa.SceneManager.LoadedSceneCount; i++)
            n += Named(Vexa.SceneManager.GetLoadedScene(i), name);
        return n + Named(Vexa.SceneManager.PersistentScene, name);
    }

    static int Named(Vexa.Scene scene, string name)
    {
        int n = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            // A destroyed object can still be listed as a root, so only living ones count.
            if (root.Name == name && root.IsAlive)
                n++;
        }
        return n;
    }
}
