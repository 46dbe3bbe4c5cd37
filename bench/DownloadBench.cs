using System.Diagnostics;
using System.Globalization;
using Glimr.WebGL;
using Vexa.App;
using Vexa.Assets;
using static Vexa.Bench.BundleBench;

namespace Vexa.Bench;

/// <summary>
/// Bundles through the download queue with the disk cache (fetch, write, parse, hand-over to the bundle cache)
/// from the loopback content server, side by side with two references at the same parallelism (20 in flight):
/// a plain HttpClient fetch that also writes each file, and the plain fetch alone. Every side runs in frames
/// paced at the game's 60 per second; the references, like the queue, see finished downloads and start new ones
/// once a frame. The server answers each bundle after a delay (50 ms unless given), as a delivery network's
/// round trip would; answered at once over loopback, the queue's hand-out budget of 10 disk writes a frame,
/// not its work, would set its pace, and the bench says so in a line of its own.
/// Args: [count] [bytes per bundle] [rounds] [delay ms].
/// </summary>
public static class DownloadBench
{
    const int FrameRate = 60;

    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        int bytes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64 * 1024;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        int delayMs = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 50;

        return InScratch("vexa-download-bench-", root =>
        {
            string cdn = Path.Combine(root, "cdn");
            Directory.CreateDirectory(cdn);
            var bundles = WriteBundles(cdn, count, bytes);
            using var server = ContentServer.Start(cdn);
            var delay = delayMs > 0 ? server.Faults.Add(ContentServer.ContentPath + "/bench/", Fault.Stall(TimeSpan.FromMilliseconds(delayMs))) : null;
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = WebGLLoadUtility.maxDownloadingCount });
            var pacer = new HeadlessHost();

            HeadlessEngine.Start(new Action[] { global::Glimr.Glimr.OnEngineStartupHook });
            var queueTimes = new List<double>();
            var writeTimes = new List<double>();
            var fetchTimes = new List<double>();
            var mainTimes = new List<double>();
            var worstFrames = new List<double>();
            long frames = 0;
            for (int r = -1; r < rounds; r++)
            {
                // Interleaved, so that a change in the machine's load meets every side alike.
                double q = RunQueue(server, bundles, Path.Combine(root, $"data{r + 1}"), pacer, out int f, out double main, out double worst);
                double w = RunPlain(http, server, bundles, Path.Combine(root, $"plain{r + 1}"), pacer);
                double p = RunPlain(http, server, bundles, null, pacer);
                if (r < 0)
                    continue; // warm-up: JIT, connections, page cache
                queueTimes.Add(q);
                writeTimes.Add(w);
                fetchTimes.Add(p);
                mainTimes.Add(main);
                worstFrames.Add(worst);
                frames += f;
            }
            double bareQueue = 0, bareWrite = 0;
            if (delay != null)
            {
                // For context: answered at once, the queue is bound by its hand-out budget of 10 writes a frame.
                server.Faults.Remove(delay);
                bareQueue = RunQueue(server, bundles, Path.Combine(root, "bare-data"), pacer, out _);
                bareWrite = RunPlain(http, server, bundles, Path.Combine(root, "bare-plain"), pacer);
            }
            HeadlessEngine.Stop();

            double queue = BenchClock.Median(queueTimes);
            double write = BenchClock.Median(writeTimes);
            double fetch = BenchClock.Median(fetchTimes);
            Console.WriteLine($"download queue: {count} bundles of {bytes} bytes, {WebGLLoadUtility.maxDownloadingCount} in flight, " +
                $"frames paced at {FrameRate}/s, each bundle answered after {delayMs} ms, {rounds} rounds");
            Console.WriteLine($"  queue (fetch, write, load), disk cache on: median {queue,7:F1} ms  {List(queueTimes)}  ({frames / (double)rounds:F0} frames a round)");
            Console.WriteLine($"    of it on the main thread (pumps and callbacks): median {BenchClock.Median(mainTimes):F1} ms, longest frame median {BenchClock.Median(worstFrames):F2} ms");
            Console.WriteLine($"  plain fetch and write of each file     : median {write,7:F1} ms  {List(writeTimes)}");
            Console.WriteLine($"  plain fetch                            : median {fetch,7:F1} ms  {List(fetchTimes)}");
            Console.WriteLine($"  ratio queue / plain fetch and write: {queue / write:F2}x (target: at most 1.1x)");
            Console.WriteLine($"  ratio queue / plain fetch          : {queue / fetch:F2}x (target: at most 1.25x)");
            if (delay != null)
                Console.WriteLine($"  for context, answered at once (one round): queue {bareQueue:F0} ms, plain fetch and write {bareWrite:F0} ms, " +
                    $"{bareQueue / bareWrite:F2}x: the queue then hands out at most {WebGLLoadCache.maxWritingCount} writes a frame, the reference none");
            return 0;
        });
    }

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
            list.Add(BundleBench.Write(cdn, $"bench/b{i:000}", w.ToArray(), ".vxb"));
        }
        return list;
    }

    /// <summary>Every bundle asked of the queue at once, then frames as the game runs them until each has called back.</summary>
    static double RunQueue(ContentServer server, List<Item> bundles, string dataDir, HeadlessHost pacer, out int frames) =>
        RunQueue(server, bundles, dataDir, pacer, out frames, out _, out _);

    /// <param name="mainMs">Main-thread time of the frames' pumps and callbacks, the share of the game's frames.</param>
    /// <param name="worstFrameMs">The longest of those frames.</param>
    static double RunQueue(ContentServer server, List<Item> bundles, string dataDir, HeadlessHost pacer, out int frames,
        out double mainMs, out double worstFrameMs)
    {
        StartLoader(dataDir, server.UpdateUrl);
        int done = 0;
        int failed = 0;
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
        var meter = new FrameMeter();
        while (done < bundles.Count)
        {
            // The start-up loader's per-frame pumps, as a frame of the game runs them.
            long t0 = FrameMeter.Now;
            HeadlessEngine.Step();
            WebGLLoadUtility.Update();
            WebGLLoadCache.Update();
            meter.EndFrame(t0);
            if (done < bundles.Count)
                pacer.WaitForNextFrame(FrameRate);
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        frames = meter.Frames;
        mainMs = meter.TotalMs;
        worstFrameMs = meter.WorstMs;
        if (failed > 0)
            throw new InvalidOperationException($"{failed} bundles failed through the queue");
        StopLoader();
        return ms;
    }

    /// <summary>
    /// HttpClient fetches (each also written to a file when <paramref name="writeDir"/> is given) on the thread
    /// pool, 20 in flight; once a frame the main thread takes the finished ones and starts as many new ones.
    /// </summary>
    static double RunPlain(HttpClient http, ContentServer server, List<Item> bundles, string? writeDir, HeadlessHost pacer) =>
        BundleBench.FetchPaced(http, server.UpdateUrl, bundles, pacer, FrameRate, WebGLLoadUtility.maxDownloadingCount,
            startsPerFrame: int.MaxValue, writeDir);
}
