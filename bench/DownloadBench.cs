using System.Diagnostics;
using System.Globalization;
using Glimr.WebGL;
using Vexa.App;
using Vexa.Assets;

namespace Vexa.Bench;

/// <summary>
/// 200 bundles through the download queue (disk cache, bundle load, hand-over to the bundle cache) from the
/// loopback content server, side by side with the same files fetched by a plain HttpClient at the same
/// parallelism (20 in flight). Args: [count] [bytes per bundle] [rounds].
/// </summary>
public static class DownloadBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int bytes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64 * 1024;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;

        string root = Directory.CreateTempSubdirectory("vexa-download-bench-").FullName;
        bool logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            string cdn = Path.Combine(root, "cdn");
            Directory.CreateDirectory(cdn);
            var bundles = WriteBundles(cdn, count, bytes);
            using var server = ContentServer.Start(cdn);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = WebGLLoadUtility.maxDownloadingCount });

            HeadlessEngine.Start(new Action[] { global::Glimr.Glimr.OnEngineStartupHook });

            // The direct path first: once the disk cache is initialised it stays in use for the process.
            var directTimes = new List<double>();
            for (int r = -1; r < rounds; r++)
            {
                double d = RunQueue(server, bundles, null, out _);
                if (r >= 0)
                    directTimes.Add(d);
            }

            var engineTimes = new List<double>();
            for (int r = -1; r < rounds; r++)
            {
                double e = RunEngineRequests(server, bundles);
                if (r >= 0)
                    engineTimes.Add(e);
            }

            var queueTimes = new List<double>();
            var plainTimes = new List<double>();
            var writeTimes = new List<double>();
            var plainWriteTimes = new List<double>();
            for (int r = -1; r < rounds; r++)
            {
                double q = RunQueue(server, bundles, Path.Combine(root, $"data{r + 1}"), out double w);
                double p = RunPlain(http, server, bundles, null);
                double pw = RunPlain(http, server, bundles, Path.Combine(root, $"plain{r + 1}"));
                if (r < 0)
                    continue; // warm-up: JIT, connections, page cache
                queueTimes.Add(q);
                plainTimes.Add(p);
                writeTimes.Add(w);
                plainWriteTimes.Add(pw);
            }
            HeadlessEngine.Stop();

            double queue = Median(queueTimes);
            double plain = Median(plainTimes);
            Console.WriteLine($"download queue: {count} bundles of {bytes} bytes, {WebGLLoadUtility.maxDownloadingCount} in flight, disk cache on");
            Console.WriteLine($"  queue (fetch, write, load): median {queue:F1} ms  [{string.Join(", ", queueTimes.Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))}]");
            Console.WriteLine($"  plain HttpClient (fetch)  : median {plain:F1} ms  [{string.Join(", ", plainTimes.Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))}]");
            Console.WriteLine($"  ratio queue / plain: {queue / plain:F2}x (target: within 1.25x)");
            Console.WriteLine($"  for context: the queue without the disk cache (bundles loaded from memory): median {Median(directTimes):F1} ms ({Median(directTimes) / plain:F2}x);");
            Console.WriteLine($"  the engine's web requests alone, 20 in flight: median {Median(engineTimes):F1} ms ({Median(engineTimes) / plain:F2}x);");
            Console.WriteLine($"  the queue's main-thread disk writes and loads took a median {Median(writeTimes):F1} ms of its run;");
            Console.WriteLine($"  plain HttpClient fetching and writing each file on the thread pool: median {Median(plainWriteTimes):F1} ms ({queue / Median(plainWriteTimes):F2}x)");
            return 0;
        }
        finally
        {
            Log.ToConsole = logToConsole;
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    sealed record Item(string Name, string Md5, int Size, string Path);

    static List<Item> WriteBundles(string cdn, int count, int bytes)
    {
        var rng = new Random(7);
        var list = new List<Item>(count);
        for (int i = 0; i < count; i++)
        {
            var data = new byte[bytes];
            rng.NextBytes(data);
            var w = new BundleWriter();
            w.Add("data.bytes", TextAsset.Tag, data);
            var file = w.ToArray();
            string name = $"bench/b{i:000}";
            string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
            string rel = $"{name}_{md5}.vxb";
            string path = System.IO.Path.Combine(cdn, rel);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
            list.Add(new Item(name, md5, file.Length, "/" + rel));
        }
        return list;
    }

    static double RunQueue(ContentServer server, List<Item> bundles, string? dataDir, out double writeMs)
    {
        if (dataDir != null)
        {
            Directory.CreateDirectory(dataDir);
            Application.PersistentDataPath = dataDir;
            WebGLLoadCache.Initialize();
        }
        WebGLLoadUtility.Initialize(server.UpdateUrl);
        int done = 0;
        int failed = 0;
        long writeTicks = 0;
        var clock = Stopwatch.StartNew();
        foreach (var b in bundles)
        {
            WebGLLoadUtility.DownloadAssetBundle(b.Name, b.Md5, ".vxb", b.Size, (bundle, result) =>
            {
                done++;
                if (bundle == null)
                    failed++;
            });
        }
        while (done < bundles.Count)
        {
            // The start-up loader's per-frame pumps, as a frame of the game runs them.
            HeadlessEngine.Step();
            WebGLLoadUtility.Update();
            long t0 = Stopwatch.GetTimestamp();
            WebGLLoadCache.Update();
            writeTicks += Stopwatch.GetTimestamp() - t0;
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        writeMs = writeTicks * 1000.0 / Stopwatch.Frequency;
        if (failed > 0)
            throw new InvalidOperationException($"{failed} bundles failed through the queue");
        WebGLBundleCache.OnGameStop();
        WebGLLoadUtility.Clear();
        WebGLLoadCache.Clear();
        return ms;
    }

    /// <summary>The engine's own web requests, 20 in flight, each finished one replaced from its completion.</summary>
    static double RunEngineRequests(ContentServer server, List<Item> bundles)
    {
        int next = 0;
        int done = 0;
        var clock = Stopwatch.StartNew();
        void Start()
        {
            var item = bundles[next++];
            var request = Vexa.Web.WebRequest.Get(server.UpdateUrl + item.Path);
            request.Timeout = 15;
            request.SendWebRequest().Completed += op =>
            {
                done++;
                op.Request.Dispose();
                if (next < bundles.Count)
                    Start();
            };
        }
        for (int i = 0; i < WebGLLoadUtility.maxDownloadingCount && next < bundles.Count; i++)
            Start();
        while (done < bundles.Count)
            HeadlessEngine.Step();
        return clock.Elapsed.TotalMilliseconds;
    }

    static double RunPlain(HttpClient http, ContentServer server, List<Item> bundles, string? writeDir)
    {
        if (writeDir != null)
            Directory.CreateDirectory(writeDir);
        using var gate = new SemaphoreSlim(WebGLLoadUtility.maxDownloadingCount);
        var clock = Stopwatch.StartNew();
        var tasks = new Task[bundles.Count];
        for (int i = 0; i < bundles.Count; i++)
        {
            string url = server.UpdateUrl + bundles[i].Path;
            int size = bundles[i].Size;
            tasks[i] = Task.Run(async () =>
            {
                await gate.WaitAsync().ConfigureAwait(false);
                try
                {
                    var body = await http.GetByteArrayAsync(url).ConfigureAwait(false);
                    if (body.Length != size)
                        throw new InvalidOperationException($"short body from {url}");
                    if (writeDir != null)
                    {
                        string path = System.IO.Path.Combine(writeDir, url[(url.LastIndexOf('/') + 1)..]);
                        await File.WriteAllBytesAsync(path, body).ConfigureAwait(false);
                    }
                }
                finally
                {
                    gate.Release();
                }
            });
        }
        Task.WaitAll(tasks);
        return clock.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
