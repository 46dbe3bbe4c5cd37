using System.Collections.Concurrent;
using System.Diagnostics;
using Corvane;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;
using Vexa.App;
using Vexa.Tools;
using Driver = Glimr.Glimr;

namespace Game.Tests.Startup;

/// <summary>
/// The start-up road against the real embedded content server: a small content folder built once per process,
/// the boot scene with its start-up object, the stand-in hosts, a fresh persistent data folder per test, and
/// frames driven headless until a condition holds. Everything process-wide is put back on dispose.
/// </summary>
public abstract class StartupFixture : IDisposable
{
    /// <summary>
    /// The functions are global so that code outside the script can call them, and the tests search
    /// the log for the printed lines. For an unknown bundle the manifest lookups return an empty
    /// string or 0 instead of failing.
    /// </summary>
    const string DefaultStartup = """
        print_log("[test] startup ran")
        local view = require("login.view")
        local manifest = require("AssetBundleManifest")
        startup_frames = 0
        function GameUpdate() startup_frames = startup_frames + 1 end
        function GameStop() print_log("[test] GameStop") end
        function ExecuteGm(gm) print_log("[test] gm " .. gm) end
        function GameFocus(f) print_log("[test] focus", f) end
        function GamePause(p) print_log("[test] pause", p) end
        function GetAbMd5(name) local i = manifest[name] return i and i.md5 or "" end
        function GetAbSize(name) local i = manifest[name] return i and i.size or 0 end
        function GetABExtension(name) local i = manifest[name] return i and i.ext or "" end
        print_log("[test] view", view.name)
        """;

    // Built once per start-up script.
    static readonly ConcurrentDictionary<string, Lazy<(string Dir, BuildResult Result)>> builds = new();

    readonly (string Dir, BuildResult Result) built;

    protected readonly string dataDir = Directory.CreateTempSubdirectory("vexa-startup-data-").FullName;
    /// <summary>The program's packaged files: the loading layout and its font, as the program's build lays them out.</summary>
    protected readonly string packagedDir = Directory.CreateTempSubdirectory("vexa-startup-packaged-").FullName;
    /// <summary>
    /// Guarded by locking the list itself. Shutdown does not clear it, so after a second Boot it
    /// holds the lines of both runs.
    /// </summary>
    readonly List<(LogLevel Level, string Text)> logged = new();
    readonly bool consoleBefore = Log.ToConsole;
    PlatformStandIns? standIns;
    bool booted;

    /// <param name="startup">The start-up script of the built content; the fixture's own by default.</param>
    protected StartupFixture(ContentServerOptions? options = null, string? startup = null)
    {
        startup ??= DefaultStartup;
        // Racing threads may each create a Lazy, but one is kept per script text, so the build
        // runs once for it. A build that throws is remembered too, and later tests with that
        // script get the same exception.
        built = builds.GetOrAdd(startup, s => new Lazy<(string, BuildResult)>(() => BuildContent(s))).Value;
        ResetAll();
        Log.ToConsole = false;
        Log.Message += OnLog;
        Server = ContentServer.Start(built.Dir, 0, options ?? new ContentServerOptions());
        Application.PersistentDataPath = dataDir;
        ContentPackager.Package(BuiltDir, Built, packagedDir);
        Application.StreamingAssetsPath = packagedDir;
        // Comes after the change of PersistentDataPath, so the settings are read from this test's
        // folder.
        SettingsStore.Reload();
    }

    protected ContentServer Server { get; }

    protected BuildResult Built => built.Result;

    protected string BuiltDir => built.Dir;

    protected PlatformStandIns StandIns => standIns ?? throw new InvalidOperationException("not booted");

    /// <summary>The query URL list the platform settings give; the server's query by default.</summary>
    protected string? QueryUrlList { get; set; }

    /// <summary>Short attempts, so stalls and retries take well under a second each.</summary>
    protected static void FastRequests(WebGLLoader loader)
    {
        loader.Requests.queryTimeout = 2;
        loader.Requests.versionTimeout = 2;
        loader.Requests.manifestTimeout = 2;
        loader.Requests.md5ListTimeout = 2;
    }

    /// <summary>Starts the engine with the boot scene; the start-up object runs its first steps in the first frame.</summary>
    protected void Boot(Action<PlatformStandIns>? beforeStart = null)
    {
        // QueryUrlList is read here, so a test has to set it before calling Boot.
        BootScene.Configure(QueryUrlList ?? Server.QueryUrl);
        standIns = PlatformStandIns.InstallForDesktop();
        beforeStart?.Invoke(standIns);
        // A test can replace this hook between Boot and the first frame, but must then call
        // FastRequests itself.
        GameRoot.LoaderCreated = FastRequests;
        WebGLLoadUtility.timeout = 2;
        HeadlessEngine.Start(new Action[] { Driver.OnEngineStartupHook }, new SceneDefinition("Boot", BootScene.Populate));
        booted = true;
    }

    /// <summary>Stops the engine as the program does at exit, leaving the data folder in place for a second start.</summary>
    protected void Shutdown()
    {
        HeadlessEngine.Stop();
        booted = false;
        standIns?.Dispose();
        standIns = null;
        ResetProcessState();
        // The reset comes first and the paths are set again after it, so the next Boot finds the
        // same cache.
        Application.PersistentDataPath = dataDir;
        Application.StreamingAssetsPath = packagedDir;
        SettingsStore.Reload();
    }

    protected static GameRoot Root => GameRoot.Instance ?? throw new InvalidOperationException("no start-up object");

    protected static WebGLLoader.LoadResult Result => Root.Loader!.CurrentResult;

    /// <summary>Frames until the start-up load has ended (success or failure).</summary>
    protected void StepUntilLoaded(double seconds = 30) => StepUntil(() => GameRoot.Instance?.Loader is { CurrentResult.isLoading: false }, seconds);

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The limit is
    /// wall-clock time, while each pass moves the engine on by a fixed 1/60 second; the sleep
    /// leaves the server time to answer.
    /// </summary>
    protected static void StepUntil(Func<bool> done, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("condition not reached in time");
            HeadlessEngine.Step(1, 1f / 60f);
            Thread.Sleep(1);
        }
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            HeadlessEngine.Step(1, 1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (with frames) until the server has received <paramref name="count"/> report lines.</summary>
    protected List<string[]> ReportLines(int count, double seconds = 10)
    {
        // Waits for at least this many lines. The extra frames let surplus lines arrive, so the
        // result can be longer than count.
        StepUntil(() => Server.ReportLines.Count >= count, seconds);
        Frames(5);
        return Server.ReportLines.Select(l => l.Split('\t')).ToList();
    }

    /// <summary>
    /// Field 10 holds the step id; a shorter line or a field that is no number throws.
    /// </summary>
    protected static List<int> StepIds(IEnumerable<string[]> lines) => lines.Select(f => int.Parse(f[10])).ToList();

    protected List<string> Lines()
    {
        lock (logged)
            return logged.Select(l => l.Text).ToList();
    }

    protected List<string> Errors()
    {
        lock (logged)
            return logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    /// <summary>
    /// Counts by prefix, so a query string or a longer path also matches: "/cdn/version.txt" counts
    /// "/cdn/version.txt?versio=1".
    /// </summary>
    protected int RequestsTo(string pathPrefix) => Server.Requests.Count(r => r.StartsWith("GET " + pathPrefix, StringComparison.Ordinal));

    /// <summary>Every file under the persistent folder, relative with "/" separators (the settings file left out).</summary>
    protected List<string> CachedFiles()
    {
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(dataDir, f).Replace(Path.DirectorySeparatorChar, '/');
            // Keeps a file in a subfolder or with an underscore in its name; a plain top-level
            // name, as the settings file has, is dropped.
            if (rel.Contains('/') || rel.Contains('_'))
                list.Add(rel);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Every cached file's length and md5 match its name's md5 and the built file it copies.</summary>
    protected void AssertCacheSound()
    {
        // An empty cache passes without a check, so a test that needs files there has to look at
        // the list too.
        foreach (string rel in CachedFiles())
        {
            string path = Path.Combine(dataDir, rel);
            string name = Path.GetFileNameWithoutExtension(rel.Replace("LuaAssetBundle/", string.Empty, StringComparison.Ordinal));
            // Takes what follows the last underscore: lua/a_b_12ef gives 12ef. Without an
            // underscore the index is -1 and the whole name is taken.
            string md5 = name[(name.LastIndexOf('_') + 1)..];
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(md5, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
            var source = Path.Combine(BuiltDir, rel);
            Assert.True(File.Exists(source), $"{rel} is no served file");
            Assert.Equal(new FileInfo(source).Length, bytes.Length);
        }
    }

    protected BuiltBundle LuaBundle(string name) => Built.LuaBundles.Single(x => x.Name == name);

    void OnLog(LogLevel level, string text)
    {
        lock (logged)
            logged.Add((level, text));
    }

    /// <summary>
    /// Dispose leaves the built folder in place, because later tests with the same script share it
    /// and serve from it.
    /// </summary>
    static (string, BuildResult) BuildContent(string startup)
    {
        string root = Directory.CreateTempSubdirectory("vexa-startup-content-").FullName;
        string src = Path.Combine(root, "src");
        string output = Path.Combine(root, "out");
        void Write(string rel, string text)
        {
            string path = Path.Combine(src, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        // The login group covers lib/ and login/, so the startup script and the view it requires
        // fall into one group. The prefix common/ is listed in none.
        Write("content.json", """
            { "lua": { "root": "lua", "login": ["lib/", "login/"], "gamecfg": ["config/"], "game": ["game/"] }, "bundles": "bundles",
              "packaged": ["ui/loading", "fonts/cjk"] }
            """);
        Write("lua/lib/startup.lua", startup);
        Write("lua/login/view.lua", "return { name = 'login view' }\n");
        Write("lua/config/cfg.lua", "return { level = 1 }\n");
        Write("lua/game/main.lua", "return { started = true }\n");
        Write("lua/common/util.lua", "return { util = true }\n");
        string repoContent = EmbeddedServers.FindDemoContent() ?? throw new DirectoryNotFoundException("demo content");
        Write("bundles/ui/loading/loading.template.json", File.ReadAllText(Path.Combine(repoContent, "bundles/ui/loading/loading.template.json")));
        Write("bundles/fonts/cjk/wqy.font.json", File.ReadAllText(Path.Combine(repoContent, "bundles/fonts/cjk/wqy.font.json")));
        Write("bundles/ui/login/login.template.json", """
            { "root": { "name": "LoginView", "components": [ { "type": "Image", "fields": { "color": { "color": "#ffffffff" } } } ] } }
            """);
        var result = ContentBuilder.Build(src, output, _ => { });
        return (output, result);
    }

    static void ResetAll()
    {
        Game.Tests.Platform.PlatformTestHost.ResetAll();
        ResetProcessState();
    }

    /// <summary>
    /// A static hook, pool or cache that start-up fills needs a reset here, or its value carries
    /// over into the next test or into the second start after Shutdown.
    /// </summary>
    static void ResetProcessState()
    {
        GameRoot.ResetForTests();
        WebGLWXAudio.ResetForTests();
        WebGLWebAudio.ResetForTests();
        ShowFPS.AudioTotalsSource = null;
        OverrideOrderGroupMgr.Instance.OnGameStop();
        EffectOrderGroup.OnGameStop();
        ClickSound.OnClick = null;
        Driver.ResetForTests();
        WebGLLoadUtility.ResetForTests();
        WebGLLoadCache.ResetForTests();
        WebGLBundleCache.OnGameStop();
        WebGLAssetBundleManifest.Clear();
        ReportMgr.ResetForTests();
        UILayoutLoader.ResetForTests();
        DeliveryHost.IsAssetBundle = true;
        DeliveryHost.IsLowMem = false;
        DeliveryHost.GetQueryContent = static () => string.Empty;
        DeliveryHost.GetChannelId = static () => string.Empty;
        DeliveryHost.GetDeviceId = static () => string.Empty;
        SpritePools.Instance.OnGameStop();
        TexturePools.Instance.OnGameStop();
        AnimationClipPools.Instance.OnGameStop();
        SkeletonDataAssetPools.Instance.OnGameStop();
        Glimr.StreamingAssets.ResetForTests();
        Scheduler.Clear();
        ReviewSettings.Reset();
        Vexa.UI.Graphic.DefaultGraphicMaterial = null;
        Game.Tests.Platform.PlatformTestHost.ResetAll();
        Log.Level = LogLevel.Info;
        Log.Enabled = true;
        Application.IsDebugBuild = false;
    }

    public virtual void Dispose()
    {
        // After Shutdown the flag is false and standIns is null, so neither is torn down twice.
        if (booted)
            HeadlessEngine.Stop();
        standIns?.Dispose();
        Server.Dispose();
        ResetProcessState();
        // Unsubscribed after the reset, so messages from teardown are still recorded; left
        // subscribed, the static event would keep this fixture alive.
        Log.Message -= OnLog;
        Log.ToConsole = consoleBefore;
        Log.ResetErrorCount();
        foreach (string dir in new[] { dataDir, packagedDir })
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }
}
