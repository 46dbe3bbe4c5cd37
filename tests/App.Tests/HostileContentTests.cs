/*
 * Runs the complete program headless against damaged content and judges it by its exit code and
 * log. The demo is built once for the class, and each test gets a copy to spoil, so the shared
 * build stays as it was. Run starts the program, ends it when an awaited log line appears, and
 * puts process-wide settings back, since the runs share one process. Replace swaps a bundle and
 * its listing entry together, so that the loader accepts the download and meets the damage inside.
 */
using System.Text;
using Engine.Tests.Assets;
using Glimr.WebGL;
using Vexa.Assets;
using Vexa.Tools;
using Vexa.Web;

namespace Vexa.App.Tests;

/// <summary>
/// The program as `./play --server URL` runs it, against a content server whose delivery layout a test has
/// tampered with: a crafted bundle, a cut font, an endless reply. Each run must end with a line that says what
/// went wrong, never with a crash, and leave nothing behind that fails the next start.
/// </summary>
public sealed class HostileContentTests : IClassFixture<HostileContentTests.BuiltDemo>, IDisposable
{
    /// <summary>The demo content built once; each test serves a copy of its own.</summary>
    public sealed class BuiltDemo : IDisposable
    {
        public readonly string Output = Directory.CreateTempSubdirectory("vexa-hostile-built-").FullName;
        public readonly BuildResult Result;

        /// <summary>
        /// The fixture builds once, and tests must only read from its output folder.
        /// </summary>
        public BuiltDemo() => Result = ContentBuilder.Build(EmbeddedServers.FindDemoContent()!, Output);

        public void Dispose() => Directory.Delete(Output, true);
    }

    readonly BuiltDemo demo;
    readonly string dir = Directory.CreateTempSubdirectory("vexa-hostile-").FullName;

    public HostileContentTests(BuiltDemo demo)
    {
        this.demo = demo;
        CopyTree(demo.Output, Served);
    }

    /// <summary>
    /// Existing files are overwritten but extra ones are not removed, and empty folders are not
    /// carried over.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    string Served => Path.Combine(dir, "cdn");

    /// <summary>
    /// The program's data folder, shared by the runs of one test, so a second run meets whatever
    /// the first left there.
    /// </summary>
    string Data => Path.Combine(dir, "data");

    /// <summary>Runs the program until a log line holds <paramref name="quitOn"/> (or a minute passed); its exit status and log.</summary>
    (int Code, string[] Log) Run(string name, ContentServer server, string quitOn) => Run(name, ["--server", server.QueryUrl], quitOn);

    (int Code, string[] Log) Run(string name, string[] source, string quitOn)
    {
        // The name keeps the logs of several runs in one test apart.
        string log = Path.Combine(dir, name + ".log");
        var options = PlayOptions.Parse(["--headless", "--frames", "0", "--data", Data, "--log", log, .. source]);
        bool console = Vexa.Log.ToConsole;
        Vexa.Log.ToConsole = false;
        // Quits from within the log event, so the awaited line ends the run as soon as it is
        // written.
        Action<LogLevel, string> watch = (_, text) =>
        {
            if (text.Contains(quitOn, StringComparison.Ordinal))
                Application.Quit();
        };
        Vexa.Log.Message += watch;
        Vexa.Log.ResetErrorCount();
        // Bundles an earlier run in this process left loaded would answer for this run's names.
        WebGLBundleCache.OnGameStop();
        // Fires once, after a minute. The run then ends like any other, and it is the missing log
        // line that fails the test.
        using var limit = new Timer(_ => Application.Quit(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        try
        {
            int code = new GameProgram(options).Run();
            return (code, File.ReadAllLines(log));
        }
        finally
        {
            // These settings are static and would reach later tests in the process. The handler
            // must go as well, or it would quit a later run that logs the same text.
            Vexa.Log.Message -= watch;
            Vexa.Log.ToConsole = console;
            Vexa.Log.ResetErrorCount();
            Vexa.Log.Level = LogLevel.Info;
            Application.IsDebugBuild = false;
            WebGLPlatSetting.ResetResourceLoader();
            WebGLBundleCache.OnGameStop();
        }
    }

    /// <summary>Serves <paramref name="bytes"/> in place of a built bundle, under their own md5, listed where the loader looks.</summary>
    void Replace(BuiltBundle bundle, byte[] bytes, bool isLua)
    {
        // The new md5 goes into both file name and listing, so the files agree and the content
        // itself is what fails.
        string md5 = ContentBuilder.Md5(bytes);
        File.Delete(Path.Combine(Served, bundle.RelativePath));
        File.WriteAllBytes(Path.Combine(Served, bundle.RelativePath.Replace(bundle.Md5, md5, StringComparison.Ordinal)), bytes);
        string listing = isLua ? $"LuaAssetBundle/lua_md5_list.txt_{demo.Result.LuaVersion}" : $"AssetBundle.lua_{demo.Result.AssetVersion}.txt";
        string path = Path.Combine(Served, listing);
        string text = File.ReadAllText(path);
        // The Lua list is matched by name, md5 and size, the manifest by md5 and size alone. Both
        // patterns run past the size, so 12 cannot match the start of 123.
        string next = isLua
            ? text.Replace($"{bundle.Name} {bundle.Md5} {bundle.Size} ", $"{bundle.Name} {md5} {bytes.Length} ", StringComparison.Ordinal)
            : text.Replace($"md5 = \"{bundle.Md5}\", size = {bundle.Size},", $"md5 = \"{md5}\", size = {bytes.Length},", StringComparison.Ordinal);
        // If the listing's format changed, nothing would be replaced and the test would fail for
        // the wrong reason; this stops it here.
        Assert.NotEqual(text, next);
        File.WriteAllText(path, next);
    }

    static bool Has(string[] log, string part) => log.Any(l => l.Contains(part, StringComparison.Ordinal));

    static void EndsCleanly(string[] log) =>
        Assert.Matches(@"\[Program\] stopped after \d+ frames, \d+ errors$", log[^1]);

    [Fact]
    public void A_crafted_login_bundle_fails_the_start_with_its_reason_and_the_next_start_from_the_same_data_folder_boots()
    {
        var login = demo.Result.LuaBundles.Single(b => b.Name == WebGLLoader.loginLuaAbName);
        byte[] good = File.ReadAllBytes(Path.Combine(demo.Output, login.RelativePath));
        string first = BundleFile.Parse(good).Entries[0].Name;
        // An offset this close to the top of the 64-bit range overflows when a length above 4 is
        // added. The sum turns negative, so a check on offset plus length alone would let it pass.
        Replace(login, CraftedBundle.WithEntry(good, first, offset: long.MaxValue - 4), isLua: true);
        using (var server = ContentServer.Start(Served))
        {
            var (code, log) = Run("crafted", server, "【游戏启动失败】");
            Assert.Equal(1, code);
            Assert.True(Has(log, "lies outside the data"), string.Join('\n', log));
            Assert.True(Has(log, "[WebGLLoader] LoadLuaConfigAssetBundleOnce Fail lua/login_ab"));
            EndsCleanly(log);
        }
        // The bad bundle must not stay in the data folder, where the next start could find it.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(Data, "LuaAssetBundle"), "login_ab_*", SearchOption.AllDirectories));

        // The operator puts the right bundle back; the same data folder starts clean.
        Directory.Delete(Served, true);
        // The folder was deleted first because copying alone would leave the crafted bundle beside
        // the good one.
        CopyTree(demo.Output, Served);
        using (var server = ContentServer.Start(Served))
        {
            var (code, log) = Run("fixed", server, "[LoginView] 登录界面");
            Assert.True(code == 0, string.Join('\n', log.Where(l => l.StartsWith("E ", StringComparison.Ordinal))));
            Assert.True(Has(log, "[LoginView] 登录界面"));
        }
    }

    [Fact]
    public void A_font_cut_short_in_the_content_stops_the_program_at_the_build_with_its_reason()
    {
        string source = Path.Combine(dir, "src");
        CopyTree(EmbeddedServers.FindDemoContent()!, source);
        string cut = Path.Combine(dir, "cut.ttc");
        // Keeps the first 2,000,000 bytes, so the file begins as a real font and ends too early.
        // The test needs this system font, and one longer than that.
        File.WriteAllBytes(cut, File.ReadAllBytes("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")[..2_000_000]);
        File.WriteAllText(Path.Combine(source, "bundles", "fonts", "cjk", "wqy.font.json"), $"{{ \"path\": \"{cut}\", \"face\": 0 }}");

        // With a content folder instead of a server address the program builds and serves for
        // itself, so the bad font stops it before the login view.
        var (code, log) = Run("font", ["--content", source], "[LoginView] 登录界面");

        Assert.Equal(1, code);
        Assert.Matches($@"^E \[Program\] the embedded servers did not start: {cut}: font refused: table \w+ .* the font is cut short$", log[^1]);
    }

    [Fact]
    public void An_endless_manifest_reply_is_cut_off_at_the_reply_cap_and_fails_its_step_with_the_reason()
    {
        long saved = WebRequest.DefaultMaxBodyBytes;
        // 1 << 20 is 1048576, the number expected in the log below. The limit is static, so the
        // finally block restores it.
        WebRequest.DefaultMaxBodyBytes = 1 << 20;
        try
        {
            using var server = ContentServer.Start(Served);
            // The path stops before the version number, so the fault meets the manifest whatever
            // version was built.
            server.Faults.Add($"{ContentServer.ContentPath}/AssetBundle.lua_", Fault.Endless());

            var (code, log) = Run("endless", server, "【游戏启动失败】");

            Assert.Equal(1, code);
            Assert.True(Has(log, "Body cut off at the limit of 1048576 bytes"), string.Join('\n', log));
            Assert.True(Has(log, "【游戏启动失败】"));
            EndsCleanly(log);
        }
        finally
        {
            WebRequest.DefaultMaxBodyBytes = saved;
        }
    }

    public void Dispose()
    {
        // A folder that cannot be removed for an I/O reason is left behind and does not fail a
        // test that has passed.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
