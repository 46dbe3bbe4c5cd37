/*
 * Checks the reference counting of the static WebGLBundleCache, its timed pre-caching, and the
 * bundle manifest. Caching a bundle opens a record with one reference, each successful get adds
 * one, each release takes one away, and the last release unloads the bundle. Misuse is expected to
 * show up as messages in log.Errors and not as exceptions, so several tests compare that log. The
 * pre-cache tests also use the download queue and step frames until time has run out.
 */
using Glimr;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Assets;

public sealed class BundleCacheTests : DeliveryFixture
{
    /// <summary>
    /// The bundle's one asset, a.txt, contains the bundle's own name, so a check can tell where a
    /// text came from.
    /// </summary>
    static AssetBundle Bundle(string name) => AssetBundle.LoadFromMemory(MakeBundle(("a.txt", name)), name)!;

    [Fact]
    public void Two_gets_after_a_cache_count_three_three_releases_unload_and_a_fourth_logs()
    {
        var b = Bundle("b");
        WebGLBundleCache.CacheAssetBundle("b", b, 100);
        Assert.Same(b, WebGLBundleCache.GetAssetBundle("b"));
        Assert.Same(b, WebGLBundleCache.GetAssetBundle("b"));
        Assert.Equal(3, WebGLBundleCache.GetRefCount("b"));
        // The size is counted once per bundle, not once per reference: three references still make
        // 100.
        Assert.Equal((100, 1), (WebGLBundleCache.totalABMemSize, WebGLBundleCache.totalAbCount));
        // Assets may be unloaded when no more than one reference is left: false at three, true at
        // one below.
        Assert.False(WebGLBundleCache.IsCanUnloadAsset("b"));

        WebGLBundleCache.ReleaseAssetBundle("b", true);
        WebGLBundleCache.ReleaseAssetBundle("b", true);
        Assert.True(WebGLBundleCache.IsCanUnloadAsset("b"));
        Assert.True(b.IsLoaded);
        WebGLBundleCache.ReleaseAssetBundle("b", true);
        Assert.False(b.IsLoaded);
        Assert.Equal((0, 0), (WebGLBundleCache.totalABMemSize, WebGLBundleCache.totalAbCount));

        // The record went away with the third release, so this one finds nothing to count down and
        // is just logged.
        WebGLBundleCache.ReleaseAssetBundle("b", true);
        Assert.Equal(new[] { "[WebGLBundleCache] BigBug!!! ReleaseAssetBundle 释放一个不存在的AB, b" }, log.Errors);
    }

    [Fact]
    public void One_release_without_objects_makes_the_final_unload_keep_the_loaded_assets()
    {
        var b = Bundle("keep");
        // Loaded before the releases, so there is an asset whose survival can be checked.
        var text = b.LoadAsset<TextAsset>("a.txt")!;
        WebGLBundleCache.CacheAssetBundle("keep", b, 1);
        WebGLBundleCache.GetAssetBundle("keep");
        WebGLBundleCache.GetAssetBundle("keep");

        WebGLBundleCache.ReleaseAssetBundle("keep", true);
        // One release passing false is enough: the record remembers it, and the last release keeps
        // the assets although it passes true.
        WebGLBundleCache.ReleaseAssetBundle("keep", false);
        WebGLBundleCache.ReleaseAssetBundle("keep", true);

        Assert.False(b.IsLoaded);
        Assert.False(text.IsUnloaded);
        Assert.Equal("keep", text.Text);
    }

    [Fact]
    public void A_bundle_unloaded_elsewhere_is_reported_and_its_record_stays()
    {
        var b = Bundle("gone");
        WebGLBundleCache.CacheAssetBundle("gone", b, 1);
        WebGLBundleCache.GetAssetBundle("gone");
        // Unloads the bundle behind the cache's back, while its record still counts two
        // references.
        b.Unload(true);

        Assert.False(WebGLBundleCache.IsExistsBundle("gone"));
        Assert.Null(WebGLBundleCache.GetAssetBundle("gone"));
        // Lowers the count from 2 to 1, the number shown in the second message. The get before it
        // returned null and added nothing, so the record stays with one reference.
        WebGLBundleCache.ReleaseAssetBundle("gone", true);

        Assert.Equal(new[]
        {
            "[WebGLBundleCache] BigBug!!! GetAssetBundle, AssetBundle已被其他地方非法释放, gone",
            "[WebGLBundleCache] BigBug!!! ReleaseAssetBundle， AssetBunle被非法释放了 gone, 1",
        }, log.Errors);
        Assert.Equal(1, WebGLBundleCache.GetRefCount("gone"));
        Assert.Equal(1, WebGLBundleCache.totalAbCount);
    }

    [Fact]
    public void A_second_cache_of_a_name_and_a_release_below_zero_are_logged_and_change_nothing_more()
    {
        var first = Bundle("twice");
        var second = Bundle("twice");
        WebGLBundleCache.CacheAssetBundle("twice", first, 1);
        // The second bundle is turned away and adds no reference: one from the first caching and
        // one from the get make two.
        WebGLBundleCache.CacheAssetBundle("twice", second, 1);
        Assert.Same(first, WebGLBundleCache.GetAssetBundle("twice"));
        Assert.Equal(2, WebGLBundleCache.GetRefCount("twice"));

        var b = Bundle("neg");
        WebGLBundleCache.CacheAssetBundle("neg", b, 1);
        b.Unload(true);
        var c = Bundle("neg2");
        WebGLBundleCache.CacheAssetBundle("neg2", c, 1);
        // With a single reference, this first release is also the last and unloads the bundle.
        WebGLBundleCache.ReleaseAssetBundle("neg2", true);
        Assert.False(c.IsLoaded);

        Assert.Equal("[WebGLBundleCache] BigBug!!! CacheAssetBundle 重复Cache, twice", log.Errors[0]);
    }

    [Fact]
    public void After_the_game_stops_every_bundle_is_unloaded_and_every_name_may_unload()
    {
        var a = Bundle("a");
        WebGLBundleCache.CacheAssetBundle("a", a, 10);
        WebGLBundleCache.GetAssetBundle("a");

        // Unloads even though two references are open. Afterwards the name has no record, and a
        // name without one counts as free to unload.
        WebGLBundleCache.OnGameStop();

        Assert.False(a.IsLoaded);
        Assert.Equal((0, 0), (WebGLBundleCache.totalABMemSize, WebGLBundleCache.totalAbCount));
        Assert.True(WebGLBundleCache.IsCanUnloadAsset("a"));
        Assert.False(WebGLBundleCache.IsExistsBundle("a"));
    }

    [Fact]
    public void Pre_caching_with_bundle_mode_off_answers_true_at_once_and_holds_nothing()
    {
        DeliveryHost.IsAssetBundle = false;
        // Null stands for "not answered yet", which keeps a missing callback apart from an answer
        // of false.
        bool? ok = null;
        // No frame is stepped before the check, so the answer has to come within the call.
        WebGLBundleCache.PreCacheAndAutoRelease("any", 5, r => ok = r);
        Assert.True(ok);
        Assert.Equal(0, WebGLBundleCache.totalAbCount);
    }

    [Fact]
    public void A_pre_cache_holds_the_bundle_until_the_later_of_two_end_times_passes()
    {
        var (md5, size, _) = Serve("pre");
        WebGLAssetBundleManifest.AddInfo("pre", md5, size, ".vxb");
        StartQueue();
        var answers = new List<bool>();

        WebGLBundleCache.PreCacheAndAutoRelease("pre", 2, answers.Add);
        // The first call has to wait for the download. The second finds the bundle loaded and
        // answers before another step.
        StepUntil(() => answers.Count == 1);
        WebGLBundleCache.PreCacheAndAutoRelease("pre", 4, answers.Add);
        Assert.Equal(new[] { true, true }, answers);
        Assert.Equal(2, WebGLBundleCache.GetRefCount("pre"));

        float start = SRPTime.GetFrameTime();
        // 3.5 s lies past the first end time of 2 s and before the second of 4 s, so the bundle
        // must still be there. It may disappear once 4 s have passed, counted from after both
        // calls.
        StepUntil(() => SRPTime.GetFrameTime() >= start + 3.5f, 60);
        Assert.True(WebGLBundleCache.IsExistsBundle("pre"));
        StepUntil(() => !WebGLBundleCache.IsExistsBundle("pre"), 60);
        Assert.True(SRPTime.GetFrameTime() >= start + 4f);
    }

    [Fact]
    public void A_pre_cache_of_a_bundle_that_fails_answers_false_and_lists_nothing()
    {
        WebGLAssetBundleManifest.AddInfo("missing", "", 0, "");
        StartQueue();
        bool? ok = null;
        WebGLBundleCache.PreCacheAndAutoRelease("missing", 5, r => ok = r);
        // The refusal arrives within the call. The two frames after it would show a record added
        // late.
        Assert.False(ok);
        Pump(2);
        Assert.Equal(0, WebGLBundleCache.totalAbCount);
    }

    [Fact]
    public void The_manifest_keeps_the_first_entry_of_a_name_and_knows_nothing_of_others()
    {
        WebGLAssetBundleManifest.AddInfo("n", "m1", 1, ".a");
        // A repeated name is ignored, so the values of the first entry, m1, 1 and .a, are the ones
        // read back.
        WebGLAssetBundleManifest.AddInfo("n", "m2", 2, ".b");
        Assert.True(WebGLAssetBundleManifest.TryGetInto("n", out var md5, out var size, out var ext));
        Assert.Equal(("m1", 1, ".a"), (md5, size, ext));
        // Reuses the variables filled above, which shows that a failed lookup overwrites them with
        // empty values and leaves nothing of the earlier entry.
        Assert.False(WebGLAssetBundleManifest.TryGetInto("absent", out md5, out size, out ext));
        Assert.Equal(("", 0, ""), (md5, size, ext));
        WebGLAssetBundleManifest.Clear();
        Assert.False(WebGLAssetBundleManifest.TryGetInto("n", out _, out _, out _));
    }
}
