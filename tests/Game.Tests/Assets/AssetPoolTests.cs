/*
 * Follows assets through WebGLAssetPools: loading, sharing, release, expiry, retries and the
 * pool's destruction. Bundles reach the pool in two ways: CachedBundle puts one straight into the
 * static WebGLBundleCache, while ServeTexts publishes one on the test server and in the manifest
 * for the queue to download. A test initializes the pool, asks for assets, and moves frames and
 * time forward by hand before checking assets, reference counts, logged errors or server requests.
 * Since pool and cache count references separately, many checks compare both.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.App;
using Vexa.Assets;
using static Glimr.WebGL.WebGLLoadUtility;

namespace Game.Tests.Assets;

public sealed class AssetPoolTests : DeliveryFixture
{
    readonly WebGLAssetPools pool = new();

    public override void Dispose()
    {
        // The pool goes before the fixture's own cleanup. One test destroys the pool itself, so a
        // second Destroy has to be harmless.
        pool.Destroy();
        base.Dispose();
    }

    /// <summary>Puts a bundle of text assets on the server and in the manifest.</summary>
    void ServeTexts(string bundleName, params string[] assetNames)
    {
        var w = new BundleWriter();
        // Each text is "bundle:asset", so a check can tell exactly which asset of which bundle was
        // delivered.
        foreach (var n in assetNames)
            w.Add(n, TextAsset.Tag, System.Text.Encoding.UTF8.GetBytes($"{bundleName}:{n}"));
        var bytes = w.ToArray();
        string md5 = Md5(bytes);
        // The hash appears in the file name and in the manifest entry, and both must agree for the
        // download to find the file.
        string path = Path.Combine(Cdn, $"{bundleName}_{md5}.vxb");
        // Bundle names may contain a slash, as "ui/a" does, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        WebGLAssetBundleManifest.AddInfo(bundleName, md5, bytes.Length, ".vxb");
    }

    static AssetBundle CachedBundle(string bundleName, params string[] assetNames)
    {
        var w = new BundleWriter();
        foreach (var n in assetNames)
            w.Add(n, TextAsset.Tag, System.Text.Encoding.UTF8.GetBytes($"{bundleName}:{n}"));
        var b = AssetBundle.LoadFromMemory(w.ToArray(), bundleName)!;
        // Caching counts as one reference, which belongs to the test until it releases it.
        WebGLBundleCache.CacheAssetBundle(bundleName, b, 10);
        return b;
    }

    [Fact]
    public void An_asset_of_a_bundle_already_loaded_comes_within_the_call_with_one_reference()
    {
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());
        CachedBundle("b", "x");

        var asset = pool.TryGetOrLoadAsset("b", "x", LoadPriority.Normal, false);

        Assert.Equal("b:x", Assert.IsType<TextAsset>(asset).Text);
        Assert.Equal(1, pool.assetCount);
        // One reference comes from caching the bundle and one from the pool, however the asset
        // itself is counted.
        Assert.Equal(2, WebGLBundleCache.GetRefCount("b"));
        Assert.True(pool.IsExistsAsset("b", "x"));
    }

    [Fact]
    public void The_last_release_at_12_7_s_with_60_s_cache_time_expires_at_the_first_frame_at_72_s()
    {
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting { cacehTime = 60 });
        CachedBundle("b", "x");
        FrameAt(10);
        var asset = (TextAsset)pool.TryGetOrLoadAsset("b", "x", LoadPriority.Normal, false)!;
        WebGLBundleCache.ReleaseAssetBundle("b", true); // only the pool holds the bundle now, so it may unload the asset

        FrameAt(12.7);
        pool.ReleaseAsset("b", "x", null);
        // 12.7 + 60 = 72.7, but the fraction is dropped, so the asset is due at 72.
        Assert.Equal(72, pool.GetUnloadTime());

        // Checks both sides of the deadline: still loaded at 71.99, unloaded in the frame at
        // exactly 72.
        FrameAt(71.99);
        Assert.False(asset.IsUnloaded);
        FrameAt(72.0);
        Assert.True(asset.IsUnloaded);
        Assert.Equal(0, pool.assetCount);
        FrameAt(72.1);
        Assert.False(WebGLBundleCache.IsExistsBundle("b")); // its last asset gone, the record gives the bundle back
    }

    [Fact]
    public void An_asset_taken_again_before_it_expires_stays()
    {
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting { cacehTime = 5 });
        CachedBundle("b", "x");
        FrameAt(1);
        var asset = (TextAsset)pool.TryGetOrLoadAsset("b", "x", LoadPriority.Normal, false)!;
        pool.ReleaseAsset("b", "x", null);
        FrameAt(4);
        // Released at 1 with 5 s of cache time, the asset would be due at 6. Taking it at 4 adds a
        // reference, so it survives even at 30.
        Assert.Same(asset, pool.TryGetAsset("b", "x"));
        FrameAt(30);
        Assert.False(asset.IsUnloaded);
        // The first release returns the reference taken at 4 and brings the count to zero; the
        // second goes below zero and is logged.
        pool.ReleaseAsset("b", "x", null);
        pool.ReleaseAsset("b", "x", null);
        Assert.Contains("[WebGLAssetPools] BigBug!!! b x，引于小于0", log.Errors);
    }

    [Fact]
    public void A_bundle_downloaded_for_the_pool_loads_the_asked_assets_in_a_later_frame()
    {
        ServeTexts("ui/a", "one", "two");
        StartQueue();
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());

        // Null means the bundle is still on its way. For TryLoadAsset, true means a request was
        // newly accepted and false that the same asset is already waiting.
        Assert.Null(pool.TryGetOrLoadAsset("ui/a", "one", LoadPriority.UIRawImage, false));
        Assert.True(pool.TryLoadAsset("ui/a", "two", LoadPriority.UIRawImage, false));
        Assert.False(pool.TryLoadAsset("ui/a", "two", LoadPriority.UIRawImage, false));
        StepUntil(() => pool.IsExistsAsset("ui/a", "one") && pool.IsExistsAsset("ui/a", "two"));

        Assert.Equal("ui/a:two", ((TextAsset)pool.TryGetAsset("ui/a", "two")!).Text);
        Assert.Equal(2, pool.assetCount);
        Assert.Equal(0, pool.DownloadingCount);
    }

    [Fact]
    public void An_asset_missing_from_its_bundle_is_logged_once_and_stays_unavailable()
    {
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());
        CachedBundle("b", "x");
        Assert.Null(pool.TryGetOrLoadAsset("b", "nope", LoadPriority.Normal, false));
        // Further frames would reveal a repeated message, since the whole log is compared with a
        // single entry.
        Pump(2);
        Assert.Equal(new[] { "[WebGLAssetPools] UpdateLoadAsset 加载失败 b, nope" }, log.Errors);
        Assert.Null(pool.TryGetOrLoadAsset("b", "nope", LoadPriority.Normal, false));
    }

    [Fact]
    public void A_bundle_the_queue_does_not_know_stays_unavailable_without_a_retry()
    {
        StartQueue();
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());
        // The manifest lists the name, but nothing is put on the server for it.
        WebGLAssetBundleManifest.AddInfo("unknown", "", 0, "");

        Assert.Null(pool.TryGetOrLoadAsset("unknown", "x", LoadPriority.Normal, false));
        // Five frames of 2 s each give a retry ten seconds in which to happen; none may reach the
        // server.
        for (int i = 0; i < 5; i++)
            FrameAt(Time.RealtimeSinceStartupAsDouble + 2);

        Assert.Null(pool.TryGetAsset("unknown", "x"));
        Assert.Equal(0, pool.DownloadingCount);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_failing_bundle_is_retried_30_times_then_parked_until_asked_with_retry_again()
    {
        ServeTexts("bad", "x");
        WebGLAssetBundleManifest.TryGetInto("bad", out string md5, out _, out _);
        string path = $"/cdn/bad_{md5}.vxb";
        Server.Faults.Add(path, Fault.Status(503));
        StartQueue();
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());

        pool.TryLoadAsset("bad", "x", LoadPriority.Normal, false);
        StepUntil(() =>
        {
            // Moves the clock on by 0.3 s at each check, so the pauses between attempts pass
            // without really waiting for them.
            Time.AdvanceManualClock(0.3);
            return log.Errors.Contains("[AnimationClipPools] UpdateDownloading 下载失败 bad ");
        }, 120);
        // The first attempt and 30 retries make 31 rounds, and each costs 16 requests on the
        // server: 496 in all.
        Assert.Equal(31 * 16, RequestsTo(path));

        // Twenty more seconds bring no new request, so the bundle is parked. Asking without the
        // retry flag is refused as well.
        for (int i = 0; i < 10; i++)
            FrameAt(Time.RealtimeSinceStartupAsDouble + 2);
        Assert.Equal(31 * 16, RequestsTo(path));
        Assert.False(pool.TryLoadAsset("bad", "x", LoadPriority.Normal, false));

        Server.Faults.Clear();
        // With the fault removed and the retry flag set, the request is accepted again and loads.
        // The failure message must still be in the log once.
        Assert.True(pool.TryLoadAsset("bad", "x", LoadPriority.Normal, true));
        StepUntil(() => pool.IsExistsAsset("bad", "x"));
        Assert.Single(log.Errors, e => e.StartsWith("[AnimationClipPools]", StringComparison.Ordinal));
    }

    [Fact]
    public void At_most_ten_downloads_per_pool_are_in_flight_the_rest_start_in_order()
    {
        for (int i = 0; i < 25; i++)
            ServeTexts($"many{i:00}", "x");
        // The path has no hash, so it covers all 25 bundles. The delay keeps downloads open long
        // enough for the limit to show.
        Server.Faults.Add("/cdn/many", Fault.Stall(TimeSpan.FromMilliseconds(100)));
        StartQueue();
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());

        for (int i = 0; i < 25; i++)
            pool.TryLoadAsset($"many{i:00}", "x", LoadPriority.Normal, false);
        // Both counts are ten, so the other fifteen wait inside the pool and have not been handed
        // to the loader.
        Assert.Equal(10, pool.DownloadingCount);
        Assert.Equal(10, WebGLLoadUtility.DownloadingCount);

        int most = 0;
        StepUntil(() =>
        {
            // Sampled at each check, so a brief excess while waiting downloads take over free
            // places would be noticed.
            most = Math.Max(most, pool.DownloadingCount);
            return pool.assetCount == 25;
        });
        Assert.Equal(10, most);
        Assert.Equal(0, pool.DownloadingCount);
    }

    [Fact]
    public void In_release_after_load_mode_the_bundle_goes_back_once_its_asset_is_loaded_and_the_asset_stays_usable()
    {
        pool.Initialize(typeof(TextAsset), WebGLAssetPools.Setting.ForTypedPool(false));
        var bundle = CachedBundle("once", "x", "y");

        var asset = (TextAsset)pool.TryGetOrLoadAsset("once", "x", LoadPriority.Normal, false)!;
        // The pool has already given its reference back, leaving the one CachedBundle took.
        Assert.False(pool.HoldsBundle("once"));
        Assert.Equal(1, WebGLBundleCache.GetRefCount("once"));
        // This last release passes true, yet the asset already handed out must survive the
        // bundle's unloading.
        WebGLBundleCache.ReleaseAssetBundle("once", true); // the other holder lets go too

        Assert.False(bundle.IsLoaded);
        Assert.False(WebGLBundleCache.IsExistsBundle("once"));
        Assert.False(pool.HoldsBundle("once"));
        Assert.Equal("once:x", asset.Text);
        Assert.Null(pool.TryGetOrLoadAsset("once", "y", LoadPriority.Normal, false)); // waits until the record itself goes
    }

    [Fact]
    public void The_unload_walk_examines_nine_records_a_frame_and_starts_over_after_the_last()
    {
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting { cacehTime = 1000 });
        for (int i = 1; i <= 20; i++)
        {
            CachedBundle($"r{i:00}", "x");
            pool.TryGetOrLoadAsset($"r{i:00}", "x", LoadPriority.Normal, false);
        }

        var seen = new List<string?>();
        for (int f = 0; f < 4; f++)
        {
            // Calls Update directly, so one call is one walk. Of 20 records the first call ends at
            // r09, the second at r18, the third handles r19 and r20 and resets to null, and the
            // fourth begins again and ends at r09.
            pool.Update();
            seen.Add(pool.CursorBundleName);
        }

        Assert.Equal(new[] { "r09", "r18", null, "r09" }, seen);
    }

    [Fact]
    public void A_destroyed_pool_gives_a_finished_download_straight_back()
    {
        ServeTexts("late", "x");
        // The delay makes sure the download is still running when the pool is destroyed.
        Server.Faults.Add("/cdn/late", Fault.Stall(TimeSpan.FromMilliseconds(150)));
        StartQueue();
        pool.Initialize(typeof(TextAsset), new WebGLAssetPools.Setting());
        pool.TryLoadAsset("late", "x", LoadPriority.Normal, false);

        pool.Destroy();
        // Waits for the transfer and for pending cache writes. With no pool left to own it, the
        // finished bundle must leave neither a record nor a count.
        StepUntil(() => WebGLLoadUtility.DownloadingCount == 0 && WebGLLoadCache.PendingWriteCount == 0);
        Pump(2);

        Assert.False(WebGLBundleCache.IsExistsBundle("late"));
        Assert.Equal(0, WebGLBundleCache.totalAbCount);
    }
}
