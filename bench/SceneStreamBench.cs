using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glimr;
using Glimr.WebGL;
using Vexa.App;
using Vexa.Assets;
using Vexa.Rendering;
using static Vexa.Bench.BundleBench;

namespace Vexa.Bench;

/// <summary>
/// Scenery meshes streamed into a scene (500 visible renderers, one mesh bundle each) from the loopback content
/// server, side by side with the plain download of the same bundles. Both sides are paced as the game paces the
/// streamer: frames at 60 per second, at most one new request a frame and five in flight; the streamer's side also
/// runs the download queue, the disk cache, the bundle and mesh loads and puts each mesh on its renderer. The server
/// answers each bundle after a delay (50 ms unless given), as a delivery network's round trip would.
/// Args: [count] [rounds] [delay ms].
/// </summary>
public static class SceneStreamBench
{
    const int FrameRate = 60;
    const int InFlight = 5;
    const string Folder = "bench/scenemeshs";

    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        int delayMs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;

        return InScratch("vexa-scene-stream-bench-", root =>
        {
            try
            {
                string cdn = Path.Combine(root, "cdn");
                var bundles = WriteBundles(cdn, count);
                using var server = ContentServer.Start(cdn);
                if (delayMs > 0)
                    server.Faults.Add(ContentServer.ContentPath + "/" + Folder + "/", Fault.Stall(TimeSpan.FromMilliseconds(delayMs)));
                using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = InFlight });
                var pacer = new HeadlessHost();
                HeadlessEngine.Start(new Action[] { global::Glimr.Glimr.OnEngineStartupHook });
                SystemInfos.SetIsAssetBundle(true);

                var streamTimes = new List<double>();
                var plainTimes = new List<double>();
                var mainTimes = new List<double>();
                var worstFrames = new List<double>();
                long frames = 0;
                for (int r = -1; r < rounds; r++)
                {
                    // Interleaved, so that a change in the machine's load meets both sides alike.
                    double s = RunStreamer(server, bundles, Path.Combine(root, $"data{r + 1}"), pacer, out int f, out double main, out double worst);
                    double p = RunPlain(http, server, bundles, pacer);
                    if (r < 0)
                        continue; // warm-up: JIT, connections, page cache
                    streamTimes.Add(s);
                    plainTimes.Add(p);
                    mainTimes.Add(main);
                    worstFrames.Add(worst);
                    frames += f;
                }
                HeadlessEngine.Stop();

                double stream = BenchClock.Median(streamTimes);
                double plain = BenchClock.Median(plainTimes);
                Console.WriteLine($"scene mesh streaming: {count} mesh bundles of {bundles[0].Size} bytes, one new request a frame and at most " +
                    $"{InFlight} in flight, frames paced at {FrameRate}/s, each bundle answered after {delayMs} ms, {rounds} rounds");
                Console.WriteLine($"  streamer (queue, disk cache, bundle and mesh loads, renderers): median {stream,7:F1} ms  {List(streamTimes)}  ({frames / (double)rounds:F0} frames a round)");
                Console.WriteLine($"    of it on the main thread (pumps, culling, streamer): median {BenchClock.Median(mainTimes):F1} ms, longest frame median {BenchClock.Median(worstFrames):F2} ms");
                Console.WriteLine($"    steady frame once everything is in (culler window and streamer step): {steadyBytes:F0} bytes allocated a frame");
                Console.WriteLine($"  plain download at the same pace                                : median {plain,7:F1} ms  {List(plainTimes)}");
                Console.WriteLine($"  ratio streamer / plain download: {stream / plain:F2}x (target: at most 1.25x)");
                return 0;
            }
            finally
            {
                SystemInfos.SetIsAssetBundle(false);
            }
        });
    }

    /// <summary>One bundle per mesh, as the content builder lays out size type 1: "FOLDER/1_ID" holding "1_ID.asset".</summary>
    static List<Item> WriteBundles(string cdn, int count)
    {
        var list = new List<Item>(count);
        for (int i = 1; i <= count; i++)
        {
            var positions = new Vector3[160];
            var normals = new Vector3[positions.Length];
            var indices = new uint[(positions.Length - 2) * 3];
            for (int v = 0; v < positions.Length; v++)
            {
                float a = v * 0.37f + i;
                positions[v] = new Vector3(MathF.Cos(a), v / 80f, MathF.Sin(a));
                normals[v] = Vector3.Normalize(new Vector3(positions[v].X, 0.1f, positions[v].Z));
            }
            for (int t = 0; t < positions.Length - 2; t++)
            {
                indices[t * 3] = (uint)t;
                indices[t * 3 + 1] = (uint)t + 1;
                indices[t * 3 + 2] = (uint)t + 2;
            }
            var mesh = new MeshAsset { Positions = positions, Normals = normals, Indices = indices, BoundsMin = new(-1, 0, -1), BoundsMax = new(1, 2, 1) };
            var w = new BundleWriter();
            w.Add(SceneMeshLoader.AssetNameOf(1, i), MeshAsset.Tag, mesh.Encode(), deflate: true);
            list.Add(BundleBench.Write(cdn, SceneMeshLoader.BundleNameOf(Folder, 1, i), w.ToArray()));
        }
        return list;
    }

    /// <summary>A scene of streamed renderers all in view; frames as the game runs them until every one shows its mesh.</summary>
    const int SteadyFrames = 600;
    static double steadyBytes;

    static double RunStreamer(ContentServer server, List<Item> bundles, string dataDir, HeadlessHost pacer, out int frames,
        out double mainMs, out double worstFrameMs)
    {
        StartLoader(dataDir, server.UpdateUrl);
        foreach (var b in bundles)
            WebGLAssetBundleManifest.AddInfo(b.Name, b.Md5, b.Size, string.Empty);

        var main = new SceneObject("Main");
        main.SetActive(false);
        var models = new SceneObject("Models");
        models.Transform.SetParent(main.Transform);
        var renderers = new MeshRenderer[bundles.Count];
        for (int i = 0; i < bundles.Count; i++)
        {
            var m = new SceneObject("Model");
            m.Transform.SetParent(models.Transform);
            m.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
            m.AddComponent<MeshFilter>();
            renderers[i] = m.AddComponent<MeshRenderer>();
        }
        var culler = main.AddComponent<SceneOptimize>();
        culler.meshIds = Enumerable.Range(1, bundles.Count).ToArray();
        culler.meshSizeTypes = Enumerable.Repeat(1, bundles.Count).ToArray();
        culler.cullingDisTypes = Enumerable.Repeat(CameraCullingDisType.Cull120, bundles.Count * 2).ToArray();
        main.SetActive(true);
        var centre = new SceneObject("Centre");
        culler.SetCenterPoint(centre.Transform);

        var meter = new FrameMeter();
        var clock = Stopwatch.StartNew();
        long t0 = FrameMeter.Now;
        culler.StartLoadVexaMeshs(Folder.Replace("/scenemeshs", "_main", StringComparison.Ordinal), null);
        meter.Add(t0);
        int shown = 0;
        while (shown < renderers.Length)
        {
            // A frame of the game: the engine step (the culler's pass), the start-up loader's pumps, the render frame's streamer step.
            t0 = FrameMeter.Now;
            HeadlessEngine.Step();
            WebGLLoadUtility.Update();
            WebGLLoadCache.Update();
            WebGLBundleCache.Update();
            SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
            meter.EndFrame(t0);
            while (shown < renderers.Length && renderers[shown].Mesh != null)
                shown++;
            if (shown < renderers.Length)
                pacer.WaitForNextFrame(FrameRate);
            if (meter.Frames > 100_000)
                throw new InvalidOperationException("the streamer did not bring every mesh in");
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        frames = meter.Frames;
        mainMs = meter.TotalMs;
        worstFrameMs = meter.WorstMs;
        // Everything in: the steady frame is the culler's window and the streamer's idle step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < SteadyFrames; i++)
        {
            culler.UpdateCull(200);
            SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
        }
        steadyBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)SteadyFrames;
        VexaObject.DestroyImmediate(main);
        VexaObject.DestroyImmediate(centre);
        StopLoader();
        WebGLAssetBundleManifest.Clear();
        return ms;
    }

    /// <summary>HttpClient fetches with the streamer's pacing: once a frame the finished ones are taken and one new one starts while fewer than five are in flight.</summary>
    static double RunPlain(HttpClient http, ContentServer server, List<Item> bundles, HeadlessHost pacer) =>
        BundleBench.FetchPaced(http, server.UpdateUrl, bundles, pacer, FrameRate, InFlight, startsPerFrame: 1);
}
