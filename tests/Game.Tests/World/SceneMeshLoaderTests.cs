/*
 * Runs the mesh streamer end to end against a local content server with injectable faults. A test
 * first publishes bundles with ServeMeshes and adds renderers with Model, then calls Start, which
 * sizes its arrays from those renderers, wakes the culler and begins streaming. Frame and
 * FramesUntil drive the engine, the downloads and the streamer's render step. Results are read
 * from the renderers' meshes, the loader's counters, the server's request counts and the
 * completion values gathered in reports.
 */
using System.Numerics;
using Game.Tests.Assets;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.App;
using Vexa.Assets;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>
/// Scenery meshes streamed from the embedded content server as the culler shows their renderers: naming, pace,
/// retries and give-ups under injected faults, the high-priority completion report and teardown.
/// </summary>
public sealed class SceneMeshLoaderTests : DeliveryFixture
{
    const string Folder = "world/test";
    const string SceneBundle = "world/test";
    /// <summary>
    /// Rendering layer bit that marks a renderer as high priority; the completion report waits for
    /// the bundles of such renderers.
    /// </summary>
    const uint High = 1u << 16;

    readonly SceneObject main = new("Main");
    readonly SceneObject models = new("Models");
    readonly List<MeshRenderer> renderers = new();
    /// <summary>
    /// Collects every completion callback in order, so that tests can check how often it came as
    /// well as its value.
    /// </summary>
    readonly List<bool> reports = new();

    public SceneMeshLoaderTests()
    {
        SystemInfos.SetIsAssetBundle(true);
        // The object is inactive before SceneOptimize is added, so the component does not wake
        // until Start has filled its arrays.
        main.SetActive(false);
        models.Transform.SetParent(main.Transform);
        main.AddComponent<SceneOptimize>();
        StartQueue();
    }

    public override void Dispose()
    {
        // The flag is process-wide and has to be put back for tests that do not use bundles.
        SystemInfos.SetIsAssetBundle(false);
        base.Dispose();
    }

    SceneOptimize Culler => main.GetComponent<SceneOptimize>()!;

    SceneMeshLoader Loader => Culler.MeshLoader!;

    /// <summary>
    /// The tag becomes the second vertex's x, which lets Tag recognise afterwards which mesh a
    /// renderer received.
    /// </summary>
    static byte[] MeshBytes(float tag)
    {
        var asset = new MeshAsset
        {
            Positions = [new Vector3(0, 0, 0), new Vector3(tag, 0, 0), new Vector3(0, 1, 0)],
            Indices = [0, 1, 2],
            BoundsMin = Vector3.Zero,
            BoundsMax = new Vector3(tag, 1, 0),
        };
        return asset.Encode();
    }

    /// <summary>A bundle of meshes under "{name}_{md5}" (no extension, as the streamer asks), listed in the manifest.</summary>
    (string Md5, string Path) ServeMeshes(string bundleName, params (int SizeType, int Id)[] meshes)
    {
        var w = new BundleWriter();
        // Size type and id are both part of the tag: 2_57 gives 2057 and 0_57 gives 57, so meshes
        // with the same id stay distinguishable.
        foreach (var (t, id) in meshes)
            w.Add(SceneMeshLoader.AssetNameOf(t, id), MeshAsset.Tag, MeshBytes(t * 1000 + id));
        var bytes = w.ToArray();
        string md5 = Md5(bytes);
        // The hash in the file name must match the one listed in the manifest, because the
        // download path is made from both. The returned path is the one used to add faults and
        // count requests.
        string file = Path.Combine(Cdn, $"{bundleName}_{md5}");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        WebGLAssetBundleManifest.AddInfo(bundleName, md5, bytes.Length, string.Empty);
        return (md5, $"/cdn/{bundleName}_{md5}");
    }

    /// <summary>One model with a streamed renderer (a placeholder mesh the streamer strips) at that distance.</summary>
    MeshRenderer Model(float x, bool high = false)
    {
        var m = new SceneObject("Model" + renderers.Count);
        m.Transform.SetParent(models.Transform);
        m.Transform.Position = new Vector3(x, 0, 0);
        // Filter and renderer both start with a placeholder, so a test can see whether the
        // streamer took it away.
        m.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        var r = m.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh();
        if (high)
            r.RenderingLayerMask |= High;
        renderers.Add(r);
        return r;
    }

    /// <summary>Wakes the scene with the baked arrays (every model Cull30, so only the near ones show) and starts streaming.</summary>
    void Start(int[] sizeTypes, int[] ids, Vector3 centre = default)
    {
        // The arrays must be complete before SetActive wakes the component, and the centre point
        // is set before streaming starts, since it decides which renderers are shown and hence
        // requested.
        var c = Culler;
        c.meshSizeTypes = sizeTypes;
        c.meshIds = ids;
        c.cullingDisTypes = Enumerable.Repeat(CameraCullingDisType.Cull30, renderers.Count * 2).ToArray();
        main.SetActive(true);
        var centreObject = new SceneObject("Centre");
        centreObject.Transform.Position = centre;
        SceneOptimizeMgr.SetCenterPoint(centreObject.Transform);
        // The callback can run inside this call, so reports may already hold a value when Start
        // returns.
        SceneOptimizeMgr.StartLoadVexaMeshs(SceneBundle, ok => reports.Add(ok));
    }

    /// <summary>One game frame: engine step (the culler's pass), delivery pumps, then the render frame's streamer step.</summary>
    static void Frame()
    {
        Pump();
        SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
    }

    /// <summary>
    /// The streamer's step comes before the condition, so a wait ends in the very frame that
    /// fulfils it. The time limit turns a hang into a failure.
    /// </summary>
    void FramesUntil(Func<bool> done, double seconds = 30) => StepUntil(() =>
    {
        SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
        return done();
    }, seconds);

    static Vector3 Tag(MeshRenderer r) => r.Mesh!.Vertices[1];

    [Fact]
    public void Shown_renderers_get_their_mesh_from_a_bundle_of_their_own_or_the_shared_base()
    {
        // Size type 0 is served from the shared "base" bundle; other size types have a bundle of
        // their own, named by size type and id.
        ServeMeshes(Folder + "/base", (0, 57), (0, 58));
        ServeMeshes(Folder + "/2_57", (2, 57));
        var a = Model(1);
        var b = Model(2);
        var c = Model(500); // far: stays hidden and unrequested
        Start([0, 2, 0], [57, 57, 58]);

        // Checked before any frame has run: Start itself strips the placeholders, including that
        // of the hidden far model.
        Assert.All(renderers, r => Assert.Null(r.GetComponent<MeshFilter>()!.SharedMesh));
        Assert.True(c.ForceRenderingOff);
        FramesUntil(() => a.Mesh != null && b.Mesh != null);

        Assert.Equal(57f, Tag(a).X);   // 0_57 from the base
        Assert.Equal(2057f, Tag(b).X); // 2_57: same id, its own size type, its own mesh
        Assert.Same(a.Mesh, a.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.False(a.ForceRenderingOff);
        Assert.Null(c.Mesh);
        // The per-mesh bundle is used up and given back; the base still holds 0_58 for the far model.
        Assert.False(WebGLBundleCache.IsExistsBundle(Folder + "/2_57"));
        Assert.True(WebGLBundleCache.IsExistsBundle(Folder + "/base"));
        Assert.Equal(new[] { true }, reports);
    }

    [Fact]
    public void Normal_bundles_go_out_one_a_frame_up_to_five_in_flight()
    {
        var ids = Enumerable.Range(1, 12).ToArray();
        var paths = new List<string>();
        foreach (int id in ids)
        {
            var (_, path) = ServeMeshes($"{Folder}/1_{id}", (1, id));
            paths.Add(path);
            Model(id);
        }
        // The path is a common prefix of all twelve bundles. Stalled answers keep the downloads
        // open while the eight frames below run, so the count can only rise.
        Server.Faults.Add("/cdn/" + Folder + "/1_", Fault.Stall(TimeSpan.FromMilliseconds(1500)));
        Start(Enumerable.Repeat(1, 12).ToArray(), ids);

        // The first entry is taken before any frame, as Start already sends one request.
        var inFlight = new List<int> { Loader.DownloadingCount };
        for (int i = 0; i < 8; i++)
        {
            Frame();
            inFlight.Add(Loader.DownloadingCount);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5, 5, 5 }, inFlight);
        FramesUntil(() => renderers.All(r => r.Mesh != null));
        // Waiting for a free slot must not lead to a bundle being requested twice.
        Assert.All(paths, p => Assert.Equal(1, RequestsTo(p)));
    }

    [Fact]
    public void Meshes_of_one_arrived_bundle_are_applied_five_a_frame()
    {
        var ids = Enumerable.Range(1, 12).ToArray();
        ServeMeshes(Folder + "/base", ids.Select(id => (0, id)).ToArray());
        foreach (int id in ids)
            Model(id);
        // A zeroed size type array sends all twelve meshes to the shared base bundle.
        Start(new int[12], ids);
        // Stops at the first frame that applies anything, so the list below starts with that
        // frame's five; 5 + 5 + 2 makes 12.
        FramesUntil(() => renderers.Any(r => r.Mesh != null));

        var applied = new List<int> { renderers.Count(r => r.Mesh != null) };
        while (applied[^1] < 12)
        {
            Frame();
            applied.Add(renderers.Count(r => r.Mesh != null));
        }

        Assert.Equal(new[] { 5, 10, 12 }, applied);
        Assert.False(WebGLBundleCache.IsExistsBundle(Folder + "/base")); // every mesh out: released
        Assert.All(renderers, r => Assert.True(r.Mesh!.IsAlive));      // the meshes outlive their bundle
    }

    [Fact]
    public void A_failed_bundle_is_retried_at_the_next_whole_second_plus_one()
    {
        var (_, path) = ServeMeshes(Folder + "/1_7", (1, 7));
        var r = Model(1);
        // The queue makes 16 attempts of its own before it reports a failure.
        Server.Faults.Add(path, Fault.Status(500), 16);
        Start([1], [7]);

        // The streamer counts one failure only after the queue has used up its 16 attempts, all of
        // them answered with status 500 here.
        FramesUntil(() => Loader.RetryWaitingCount == 1);
        float failedAt = SRPTime.GetFrameTime();
        Assert.Equal(16, RequestsTo(path));
        // The fraction is cut off before adding one: a failure at 12.4 is retried from 13. The
        // loop ends 0.05 seconds early, so that a frame crossing that second does not break the
        // check inside.
        while (SRPTime.GetFrameTime() < (int)failedAt + 1 - 0.05f)
        {
            Frame();
            Assert.Equal(16, RequestsTo(path));
        }
        FramesUntil(() => r.Mesh != null);

        Assert.True(SRPTime.GetFrameTime() >= (int)failedAt + 1);
        // The 16 failed attempts plus the one that succeeds.
        Assert.Equal(17, RequestsTo(path));
        Assert.Equal(7f + 1000, Tag(r).X);
    }

    [Fact]
    public void A_high_priority_bundle_given_up_after_nine_tries_leaves_the_pool_reports_false_and_can_be_asked_again()
    {
        var (md5, path) = ServeMeshes(Folder + "/3_9", (3, 9));
        var r = Model(1, high: true);
        // Given without a count, the fault lasts until it is removed, so all nine tries fail.
        var fault = Server.Faults.Add(path, Fault.Status(503));
        Start([3], [9]);
        Assert.Empty(reports); // a failed high-priority bundle is waited for

        FramesUntil(() => reports.Count == 1, 60);

        Assert.Equal(new[] { false }, reports);
        // Nine tries by the streamer with 16 attempts each by the queue are 144 requests.
        Assert.Equal(9 * 16, RequestsTo(path));
        Assert.Single(log.Errors, e => e == $"[SceneMeshLoader] UpdateDownloading 下载失败 {Folder}/3_9 {md5}");
        // A bundle that was given up must leave no entry behind, or the later request would be
        // taken for one already known.
        Assert.Equal(0, Loader.BundleCount);
        Assert.Equal(0, Loader.WaitingCount);

        // The culler hides the renderer and later shows it again: a fresh request, which now succeeds.
        Server.Faults.Remove(fault);
        var centre = Culler.centerPoint!;
        centre.Position = new Vector3(1000, 0, 0);
        // Calling the culler directly applies the new centre at once, so the renderer is hidden
        // without running a frame.
        Culler.UpdateCull(99999);
        Assert.True(r.ForceRenderingOff);
        centre.Position = Vector3.Zero;
        Culler.UpdateCull(99999);
        FramesUntil(() => r.Mesh != null);
        Assert.Equal(9 * 16 + 1, RequestsTo(path));
    }

    [Fact]
    public void The_report_waits_for_a_high_priority_bundle_through_its_retry_and_says_true_once()
    {
        var (_, path) = ServeMeshes(Folder + "/1_4", (1, 4));
        ServeMeshes(Folder + "/1_5", (1, 5));
        Model(1, high: true);
        Model(2, high: true);
        // Sixteen resets use up exactly one round of the queue's attempts, so the first try fails
        // and the retry succeeds.
        Server.Faults.Add(path, Fault.Reset(), 16);
        Start([1, 1], [4, 5]);

        FramesUntil(() => Loader.RetryWaitingCount == 1);
        // The report must stay away while one high-priority bundle waits for its retry, whatever
        // became of the other.
        for (int i = 0; i < 10; i++)
            Frame();
        Assert.Empty(reports);

        FramesUntil(() => reports.Count == 1);
        // Further frames after the report show that it is not sent again.
        for (int i = 0; i < 10; i++)
            Frame();
        Assert.Equal(new[] { true }, reports);
        Assert.All(renderers, r => Assert.NotNull(r.Mesh));
    }

    [Fact]
    public void With_nothing_high_to_wait_for_the_report_comes_inside_the_start()
    {
        ServeMeshes(Folder + "/1_1", (1, 1));
        Model(1);
        // No frame runs between this call and the check, so the report is true although the normal
        // mesh need not have arrived.
        Start([1], [1]);
        Assert.Equal(new[] { true }, reports);
    }

    [Fact]
    public void A_second_renderer_of_a_loaded_mesh_gets_it_at_once_and_a_second_start_reports_false()
    {
        ServeMeshes(Folder + "/1_3", (1, 3));
        // Both renderers name the same mesh, but the one at 200 is beyond the culling distance and
        // gets nothing until the centre moves there.
        var near = Model(1);
        var far = Model(200);
        Start([1, 1], [3, 3]);
        FramesUntil(() => near.Mesh != null);
        Assert.Null(far.Mesh);

        Culler.centerPoint!.Position = new Vector3(200, 0, 0);
        Culler.UpdateCull(99999);

        // No frame has run since the cull, so the mesh was handed over within it, and as the same
        // object rather than a second copy.
        Assert.Same(near.Mesh, far.Mesh);
        // Streaming is already running, so the second start answers false inside the call and
        // leaves the first result alone.
        SceneOptimizeMgr.StartLoadVexaMeshs(SceneBundle, ok => reports.Add(ok));
        Assert.Equal(new[] { true, false }, reports);
    }

    [Fact]
    public void Mesh_ids_that_do_not_match_the_filters_are_logged_and_hide_nothing()
    {
        // Eleven filters against ten ids: with the counts apart, ids can no longer be matched to
        // filters. The start is refused as a whole, so the placeholders stay and the loader
        // remains uninitialised.
        for (int i = 0; i < 11; i++)
            Model(1);
        Start(new int[10], Enumerable.Range(1, 10).ToArray());

        Assert.Equal(new[] { false }, reports);
        Assert.Contains($"[SceneOptimize] InitializeMeshLoad Error!数量不一致，需要重新生成, {Folder} 11, 10", log.Errors);
        Assert.All(renderers, r => Assert.NotNull(r.GetComponent<MeshFilter>()!.SharedMesh));
        Assert.False(Loader.IsInitialized);
    }

    [Fact]
    public void A_mesh_missing_from_its_bundle_is_logged_and_not_asked_for_again()
    {
        // The bundle is named for mesh 8 but contains mesh 99, so the download succeeds and only
        // the lookup inside it fails.
        var (_, path) = ServeMeshes(Folder + "/1_8", (1, 99));
        var r = Model(1);
        Start([1], [8]);
        FramesUntil(() => log.Errors.Contains("[SceneMeshLoader] UpdateActiveMeshRenderers，加载mesh失败, 1_8.asset"));

        // Hiding and showing the renderer would trigger a new request after a failed download; a
        // mesh absent from a bundle that did arrive is not requested again.
        Culler.centerPoint!.Position = new Vector3(1000, 0, 0);
        Culler.UpdateCull(99999);
        Culler.centerPoint!.Position = Vector3.Zero;
        Culler.UpdateCull(99999);
        for (int i = 0; i < 5; i++)
            Frame();

        Assert.Null(r.Mesh);
        Assert.Equal(1, RequestsTo(path));
    }

    [Fact]
    public void Destroying_the_scene_releases_its_bundles_and_a_late_arrival_too()
    {
        // Mesh 0_2 belongs to the model at 300, which stays hidden, so the base bundle is still
        // held when the scene is destroyed.
        ServeMeshes(Folder + "/base", (0, 1), (0, 2));
        var (_, slowPath) = ServeMeshes(Folder + "/1_3", (1, 3));
        Model(1);
        Model(300);
        Model(2);
        Server.Faults.Add(slowPath, Fault.Stall(TimeSpan.FromMilliseconds(500)), 1);
        Start([0, 0, 1], [1, 2, 3]);
        // Waits for the state needed here: one bundle loaded and partly used, another still on its
        // way.
        FramesUntil(() => renderers[0].Mesh != null && Loader.DownloadingCount == 1);
        Assert.True(WebGLBundleCache.IsExistsBundle(Folder + "/base")); // 0_2 is not out yet

        VexaObject.DestroyImmediate(main);
        Assert.False(WebGLBundleCache.IsExistsBundle(Folder + "/base"));

        // The stalled download is not cut short by the teardown, so the test waits for it to end
        // and then pumps a few more steps for its completion to be handled. The bundle must not
        // stay in the cache, as no scene is left to release it.
        StepUntil(() => RequestsTo(slowPath) == 1 && WebGLLoadUtility.DownloadingCount == 0);
        Pump(3);
        Assert.False(WebGLBundleCache.IsExistsBundle(Folder + "/1_3"));
        Assert.Empty(log.Errors);
    }
}
