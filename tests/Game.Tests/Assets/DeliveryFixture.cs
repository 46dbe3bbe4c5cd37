using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Game.Tests.Core;
using Glimr.WebGL;
using Vexa;
using Vexa.App;
using Vexa.Assets;

namespace Game.Tests.Assets;

/// <summary>
/// A headless engine, a fresh persistent data folder, and the embedded content server over a folder of bundles
/// that the test writes. Delivery state is process-wide, so every test starts from a reset.
/// </summary>
public abstract class DeliveryFixture : IDisposable
{
    protected readonly string root = Directory.CreateTempSubdirectory("vexa-delivery-").FullName;
    private protected readonly LogCapture log = new();
    ContentServer? server;

    protected string Cdn => Path.Combine(root, "cdn");
    protected string Persistent => Path.Combine(root, "data");
    protected string Packaged => Path.Combine(root, "packaged");

    protected ContentServer Server => server ??= ContentServer.Start(Cdn);

    protected DeliveryFixture()
    {
        Directory.CreateDirectory(Cdn);
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Packaged);
        // The engine driver steps the frame clock that pools and pre-caches read.
        Glimr.Glimr.ResetForTests();
        HeadlessEngine.Start(new Action[] { Glimr.Glimr.OnEngineStartupHook });
        Application.PersistentDataPath = Persistent;
        Application.StreamingAssetsPath = Packaged;
        ResetDelivery();
    }

    static void ResetDelivery()
    {
        WebGLLoadUtility.ResetForTests();
        WebGLLoadCache.ResetForTests();
        WebGLBundleCache.OnGameStop();
        WebGLAssetBundleManifest.Clear();
        DeliveryHost.IsAssetBundle = true;
        DeliveryHost.IsLowMem = false;
        Glimr.StreamingAssets.ResetForTests();
    }

    /// <summary>Disk cache and queue on, against the server's delivery root.</summary>
    protected void StartQueue()
    {
        WebGLLoadCache.Initialize();
        WebGLLoadUtility.Initialize(Server.UpdateUrl);
    }

    /// <summary>A bundle of text assets (name -> text); returns its bytes.</summary>
    protected static byte[] MakeBundle(params (string Name, string Text)[] assets)
    {
        var w = new BundleWriter();
        foreach (var (name, text) in assets)
            w.Add(name, TextAsset.Tag, Encoding.UTF8.GetBytes(text));
        return w.ToArray();
    }

    protected static string Md5(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));

    /// <summary>Puts a bundle on the server as "{name}_{md5}{ext}" (or under LuaAssetBundle/); returns (md5, size).</summary>
    protected (string Md5, int Size, byte[] Bytes) Serve(string bundleName, string ext = ".vxb", bool isLua = false, string? text = null)
    {
        var bytes = MakeBundle(("a.txt", text ?? $"content of {bundleName}"));
        string md5 = Md5(bytes);
        string rel = isLua ? $"LuaAssetBundle/{bundleName}_{md5}" : $"{bundleName}_{md5}{ext}";
        string path = Path.Combine(Cdn, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return (md5, bytes.Length, bytes);
    }

    protected static string ServerPath(string bundleName, string md5, string ext = ".vxb", bool isLua = false) =>
        isLua ? $"/cdn/LuaAssetBundle/{bundleName}_{md5}" : $"/cdn/{bundleName}_{md5}{ext}";

    /// <summary>Runs frames (with the per-frame pumps of the start-up loader and the start-up object) until the condition holds.</summary>
    protected static void StepUntil(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("condition not reached in time");
            Pump();
            Thread.Sleep(1);
        }
    }

    protected static void Pump(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            HeadlessEngine.Step(1, 1f / 60f);
            WebGLLoadUtility.Update();
            WebGLLoadCache.Update();
            WebGLBundleCache.Update();
        }
    }

    /// <summary>Sets the frame clock to <paramref name="seconds"/> and runs one frame there (pools' steps included).</summary>
    protected static void FrameAt(double seconds)
    {
        Time.AdvanceManualClock(seconds - Time.RealtimeSinceStartupAsDouble);
        HeadlessEngine.Step(1, 0f);
    }

    /// <summary>Puts a bundle of the given entries on the server and in the manifest.</summary>
    protected void ServeEntries(string bundleName, params (string Name, string Tag, byte[] Data)[] entries)
    {
        var w = new BundleWriter();
        foreach (var (name, tag, data) in entries)
            w.Add(name, tag, data);
        var bytes = w.ToArray();
        string md5 = Md5(bytes);
        string path = Path.Combine(Cdn, $"{bundleName}_{md5}.vxb");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        WebGLAssetBundleManifest.AddInfo(bundleName, md5, bytes.Length, ".vxb");
    }

    protected int RequestsTo(string path)
    {
        int n = 0;
        foreach (var r in Server.Requests)
        {
            if (r == "GET " + path || r.StartsWith("GET " + path + "?", StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    /// <summary>Every file under the persistent folder, relative, with "/" separators.</summary>
    protected List<string> CachedFiles()
    {
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Persistent, "*", SearchOption.AllDirectories))
            list.Add(Path.GetRelativePath(Persistent, f).Replace(Path.DirectorySeparatorChar, '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public virtual void Dispose()
    {
        ResetDelivery();
        server?.Dispose();
        HeadlessEngine.Stop();
        Glimr.Glimr.ResetForTests();
        log.Dispose();
        Log.ResetErrorCount();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
