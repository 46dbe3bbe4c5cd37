using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Glimr.WebGL;
using Vexa.App;

namespace Vexa.Bench;

/// <summary>What the download benchmarks share: bundles on the loopback server's disk and the plain fetch they are measured against.</summary>
public static class BundleBench
{
    public sealed record Item(string Name, string Md5, int Size, string Path);

    /// <summary>Writes <paramref name="file"/> where the content server serves it, as "NAME_MD5" plus <paramref name="suffix"/>.</summary>
    public static Item Write(string cdn, string name, byte[] file, string suffix = "")
    {
        string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
        string rel = $"{name}_{md5}{suffix}";
        string path = System.IO.Path.Combine(cdn, rel);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, file);
        return new Item(name, md5, file.Length, "/" + rel);
    }

    /// <summary>
    /// HttpClient fetches (each also written to a file when <paramref name="writeDir"/> is given) on the thread pool;
    /// once a frame the main thread takes the finished ones and starts up to <paramref name="startsPerFrame"/> new ones
    /// while fewer than <paramref name="inFlight"/> are out.
    /// </summary>
    public static double FetchPaced(HttpClient http, string baseUrl, List<Item> bundles, HeadlessHost pacer, int frameRate,
        int inFlight, int startsPerFrame, string? writeDir = null)
    {
        if (writeDir != null)
            Directory.CreateDirectory(writeDir);
        var finished = new ConcurrentQueue<Task>();
        int next = 0;
        int outNow = 0;
        int done = 0;
        var clock = Stopwatch.StartNew();
        while (done < bundles.Count)
        {
            while (finished.TryDequeue(out var task))
            {
                task.GetAwaiter().GetResult(); // a failed fetch fails the bench
                outNow--;
                done++;
            }
            for (int started = 0; started < startsPerFrame && outNow < inFlight && next < bundles.Count; started++)
            {
                var item = bundles[next++];
                outNow++;
                Fetch(http, baseUrl + item.Path, item.Size, writeDir).ContinueWith(t => finished.Enqueue(t), TaskScheduler.Default);
            }
            if (done < bundles.Count)
                pacer.WaitForNextFrame(frameRate);
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    static async Task Fetch(HttpClient http, string url, int size, string? writeDir)
    {
        var body = await http.GetByteArrayAsync(url).ConfigureAwait(false);
        if (body.Length != size)
            throw new InvalidOperationException($"short body from {url}");
        if (writeDir != null)
            await File.WriteAllBytesAsync(System.IO.Path.Combine(writeDir, url[(url.LastIndexOf('/') + 1)..]), body).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a bench in a scratch folder of its own with the log kept off the console (the bench prints its own
    /// lines); the folder goes and the log comes back however it ends.
    /// </summary>
    public static int InScratch(string prefix, Func<string, int> body)
    {
        string root = Directory.CreateTempSubdirectory(prefix).FullName;
        bool logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            return body(root);
        }
        finally
        {
            Log.ToConsole = logToConsole;
            DeleteRoot(root);
        }
    }

    /// <summary>The download queue and its disk cache started afresh over <paramref name="dataDir"/>, as the game starts them.</summary>
    public static void StartLoader(string dataDir, string updateUrl)
    {
        Directory.CreateDirectory(dataDir);
        Application.PersistentDataPath = dataDir;
        WebGLLoadCache.Initialize();
        WebGLLoadUtility.Initialize(updateUrl);
    }

    public static void StopLoader()
    {
        WebGLBundleCache.OnGameStop();
        WebGLLoadUtility.Clear();
        WebGLLoadCache.Clear();
    }

    /// <summary>Main-thread time of the frames a side runs: the total and the longest frame.</summary>
    public sealed class FrameMeter
    {
        long total, worst;

        public int Frames { get; private set; }

        public double TotalMs => total * 1000.0 / Stopwatch.Frequency;

        public double WorstMs => worst * 1000.0 / Stopwatch.Frequency;

        public static long Now => Stopwatch.GetTimestamp();

        /// <summary>Work on the main thread that is not a frame of its own.</summary>
        public void Add(long since) => total += Stopwatch.GetTimestamp() - since;

        public void EndFrame(long since)
        {
            long spent = Stopwatch.GetTimestamp() - since;
            total += spent;
            worst = Math.Max(worst, spent);
            Frames++;
        }
    }

    public static string List(List<double> times) => "[" + string.Join(", ", times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture))) + "]";

    // A folder still held open is left to the system's temp clean-up.
    static void DeleteRoot(string root)
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
