/*
 * Follows bundle requests from the call to the callback against the embedded content server, which
 * records requests and injects faults. A typical test puts a bundle on the server with Serve, adds
 * any faults, calls StartQueue, asks for the bundle with a Record callback and steps frames until
 * done holds the expected number of outcomes. It then compares results, request counts, cached
 * files and reference counts. Tests that initialise WebGLLoadUtility alone leave the disk cache
 * off and cover the path through memory. The last ones cover RequestGet and RequestGetBytes, which
 * fetch plain data.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.App;
using static Glimr.WebGL.WebGLLoadUtility;

namespace Game.Tests.Assets;

public sealed class DownloadQueueTests : DeliveryFixture
{
    /// <summary>
    /// Outcomes in the order the callbacks ran, so a test can check who was called, how often and
    /// in what sequence.
    /// </summary>
    readonly List<(string Name, AssetBundle? Bundle, LoadResult Result)> done = new();

    /// <summary>
    /// Returns a callback that files its outcome under a label. The label need not be the bundle's
    /// name, which keeps several callers of one bundle apart.
    /// </summary>
    Action<AssetBundle?, LoadResult> Record(string name) => (b, r) => done.Add((name, b, r));

    [Fact]
    public void A_bundle_is_downloaded_written_to_the_disk_cache_loaded_and_counted_once()
    {
        var (md5, size, _) = Serve("ui/login");
        StartQueue();

        DownloadAssetBundle("ui/login", md5, ".vxb", size, Record("a"), LoadPriority.High);
        StepUntil(() => done.Count == 1);

        var (_, bundle, result) = done[0];
        Assert.Equal(LoadResult.Succ, result);
        Assert.NotNull(bundle);
        Assert.Equal("content of ui/login", bundle!.LoadAsset<TextAsset>("a.txt")!.Text);
        // The single caller holds the single reference.
        Assert.Equal(1, WebGLBundleCache.GetRefCount("ui/login"));
        Assert.Equal(new[] { $"ui/login_{md5}.vxb" }, CachedFiles());
        Assert.Equal(size, new FileInfo(Path.Combine(Persistent, "ui", $"login_{md5}.vxb")).Length);
        Assert.Equal(0, DownloadingCount);
        Assert.Equal(size, totalDownloadedAssetBundleSize);
    }

    [Fact]
    public void Callers_that_join_a_running_download_share_one_request_and_each_hold_a_reference()
    {
        var (md5, size, _) = Serve("shared");
        StartQueue();

        // All three calls come before the first frame step, so the download is still running when
        // the second and third join it.
        DownloadAssetBundle("shared", md5, ".vxb", size, Record("1"));
        DownloadAssetBundle("shared", md5, ".vxb", size, Record("2"));
        DownloadAssetBundle("shared", md5, ".vxb", size, Record("3"));
        StepUntil(() => done.Count == 3);

        Assert.Equal(new[] { "1", "2", "3" }, done.Select(d => d.Name));
        Assert.All(done, d => Assert.Same(done[0].Bundle, d.Bundle));
        Assert.All(done, d => Assert.Equal(LoadResult.Succ, d.Result));
        Assert.Equal(1, RequestsTo(ServerPath("shared", md5)));
        // The request is shared but the references are not: each caller has its own to release.
        Assert.Equal(3, WebGLBundleCache.GetRefCount("shared"));
    }

    [Fact]
    public void A_bundle_already_loaded_completes_inside_the_call_with_one_more_reference()
    {
        var (md5, size, _) = Serve("loaded");
        StartQueue();
        DownloadAssetBundle("loaded", md5, ".vxb", size, Record("first"));
        StepUntil(() => done.Count == 1);

        DownloadAssetBundle("loaded", md5, ".vxb", size, Record("second"));

        // No frame was stepped since the second call, so its callback must have run inside it.
        Assert.Equal(2, done.Count);
        Assert.Same(done[0].Bundle, done[1].Bundle);
        Assert.Equal(2, WebGLBundleCache.GetRefCount("loaded"));
    }

    [Fact]
    public void A_second_start_reads_the_disk_cache_and_downloads_nothing()
    {
        var (md5, size, _) = Serve("again");
        StartQueue();
        DownloadAssetBundle("again", md5, ".vxb", size, Record("1"));
        StepUntil(() => done.Count == 1);
        // Imitates a restart: loaded bundles and the state of queue and cache go, while the file
        // on disk stays. Without OnGameStop the bundle would still be in memory and the second
        // request would never reach the disk.
        WebGLBundleCache.OnGameStop();
        WebGLLoadUtility.Clear();
        WebGLLoadCache.Clear();

        StartQueue();
        DownloadAssetBundle("again", md5, ".vxb", size, Record("2"));

        Assert.Equal(2, done.Count); // a disk hit completes within the serving pass
        Assert.Equal(LoadResult.Succ, done[1].Result);
        // This is the request of the first round; the second added none.
        Assert.Equal(1, RequestsTo(ServerPath("again", md5)));
    }

    /// <summary>
    /// Each kind of fault with the number of requests it hits. The counts stay well below the 16
    /// attempts after which a request gives up, so each case can still end in success.
    /// </summary>
    public static TheoryData<string, int> Faults => new()
    {
        { "status500", 3 },
        { "status404", 2 },
        { "truncate", 2 },
        { "reset", 3 },
        { "corrupt", 2 },
        { "shortStall", 1 },
    };

    /// <summary>
    /// Builds the fault inside the test because truncation depends on the size of the served
    /// bundle: the body is cut at half of it, so a bundle of 300 bytes gets 150. An unknown kind
    /// throws.
    /// </summary>
    static Fault MakeFault(string kind, int size) => kind switch
    {
        "status500" => Fault.Status(500),
        "status404" => Fault.Status(404),
        "truncate" => Fault.Truncate(size / 2),
        "reset" => Fault.Reset(),
        "corrupt" => Fault.Corrupt(),
        "shortStall" => Fault.Stall(TimeSpan.FromMilliseconds(200)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Injected_faults_are_retried_until_the_bundle_arrives_and_leave_no_bad_file(string kind, int times)
    {
        var (md5, size, bytes) = Serve("faulty");
        string path = ServerPath("faulty", md5);
        Server.Faults.Add(path, MakeFault(kind, size), times);
        StartQueue();

        DownloadAssetBundle("faulty", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.NotNull(done[0].Bundle);
        // A fault that strikes n times costs n failed requests plus the good one, so status500
        // with 3 makes 4. The short stall of 200 ms only delays the answer, and its one request
        // succeeds.
        int expectedRequests = kind == "shortStall" ? 1 : times + 1;
        Assert.Equal(expectedRequests, RequestsTo(path));
        Assert.Equal(new[] { $"faulty_{md5}.vxb" }, CachedFiles());
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Persistent, $"faulty_{md5}.vxb")));
    }

    [Fact]
    public void A_stalled_request_times_out_and_the_retry_succeeds()
    {
        var (md5, size, _) = Serve("stall");
        string path = ServerPath("stall", md5);
        Server.Faults.Add(path, Fault.Stall(), 1);
        // Lowers the time-out so that the stalled first attempt is given up and retried while
        // StepUntil still waits; its own limit is 20 seconds.
        WebGLLoadUtility.timeout = 1;
        StartQueue();

        DownloadAssetBundle("stall", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Equal(2, RequestsTo(path));
        // The message numbers attempts from zero, so the first failure is logged as attempt 0.
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[WebGLLoadUtility] CoroutineDownloadInWeb 下载失败, 可能网络不好， ", StringComparison.Ordinal) && l.Text.EndsWith("尝试次数：0, 错误code:2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_keeps_failing_gets_16_attempts_then_the_request_ends_with_BadError()
    {
        var (md5, size, _) = Serve("down");
        string path = ServerPath("down", md5);
        // Added without a count, the fault hits each request to this path and no retry can
        // succeed.
        Server.Faults.Add(path, Fault.Status(503));
        StartQueue();

        DownloadAssetBundle("down", md5, ".vxb", size, Record("1"));
        DownloadAssetBundle("down", md5, ".vxb", size, Record("2"));
        StepUntil(() => done.Count == 2);

        Assert.Equal(new[] { ("1", LoadResult.BadError), ("2", LoadResult.BadError) }, done.Select(d => (d.Name, d.Result)));
        Assert.All(done, d => Assert.Null(d.Bundle));
        // Both callers wait for the same download, so 16 is the total for the pair and not a
        // number per caller.
        Assert.Equal(16, RequestsTo(path));
        Assert.Empty(CachedFiles());
        Assert.False(WebGLBundleCache.IsExistsBundle("down"));
    }

    [Fact]
    public void An_endless_body_is_cut_off_at_the_listed_size_each_attempt_and_the_request_ends_with_BadError()
    {
        var (md5, size, _) = Serve("endless");
        string path = ServerPath("endless", md5);
        // The body has no end of its own. The listed size serves as the limit, so an attempt stops
        // there and counts as a failed transfer, which leads to BadError after the last one.
        Server.Faults.Add(path, Fault.Endless());
        StartQueue();

        DownloadAssetBundle("endless", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal((null, LoadResult.BadError), (done[0].Bundle, done[0].Result));
        Assert.Equal(16, RequestsTo(path));
        Assert.Empty(CachedFiles());
        Assert.Contains(log.Lines, l => l.Text.EndsWith($"{path}: Body cut off at the limit of {size} bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_of_unknown_size_is_refused_by_the_disk_cache_16_times_then_ends_with_ErrorFile()
    {
        var (md5, _, _) = Serve("nosize");
        StartQueue();

        // A listed size of 0 never equals the received length, so each complete download fails the
        // size check of the cache. The transfers themselves succeed, which is why the end result
        // is ErrorFile and not BadError.
        DownloadAssetBundle("nosize", md5, ".vxb", 0, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.ErrorFile, done[0].Result);
        Assert.Equal(16, RequestsTo(ServerPath("nosize", md5)));
        Assert.Empty(CachedFiles());
        Assert.Contains(log.Errors, e => e.StartsWith("[WebGLLoadCache] TryWriteCache 失败, 大小不一致, nosize ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A game side that knows no bundle: it answers with an empty md5 and extension and a size of
    /// 0.
    /// </summary>
    sealed class Host : IWebGLLoad
    {
        /// <summary>
        /// Counts the calls of GetABMd5, which shows whether a later request asks the host again.
        /// </summary>
        public int Asked;

        public int GetMainRoleLevel() => 1;

        public string GetABMd5(string abName)
        {
            Asked++;
            return "";
        }

        public int GetABSize(string abName) => 0;

        public string GetABExt(string abName) => "";

        public bool UpdateApk(string jsonDataStr) => false;
    }

    [Fact]
    public void A_bundle_nobody_knows_is_recorded_empty_and_ends_with_NotExists_at_once_every_time()
    {
        var host = new Host();
        SetWebGlLoadInterface(host);
        StartQueue();

        DownloadAssetBundle("ghost", Record("1"), LoadPriority.Normal);
        DownloadAssetBundle("ghost", Record("2"), LoadPriority.Normal);

        // Both callbacks have run without a frame step, as there is nothing to download.
        Assert.Equal(new[] { ("1", LoadResult.NotExists), ("2", LoadResult.NotExists) }, done.Select(d => (d.Name, d.Result)));
        // The empty answer to the first request is kept in the manifest, so the second finds it
        // there and leaves the host alone.
        Assert.Equal(1, host.Asked);
        Assert.True(WebGLAssetBundleManifest.TryGetInto("ghost", out string md5, out int size, out string ext));
        Assert.Equal(("", 0, ""), (md5, size, ext));
    }

    [Fact]
    public void The_manifest_names_md5_size_and_extension_for_the_short_form()
    {
        var (md5, size, _) = Serve("listed", ".bin");
        // The short form of the call passes only a name, so md5, size and extension come from this
        // entry. The unusual extension .bin makes that visible in the cached file name.
        WebGLAssetBundleManifest.AddInfo("listed", md5, size, ".bin");
        StartQueue();

        DownloadAssetBundle("listed", Record("x"), LoadPriority.Mid);
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Equal(new[] { $"listed_{md5}.bin" }, CachedFiles());
    }

    [Fact]
    public void Queued_requests_are_served_highest_priority_first_then_in_arrival_order()
    {
        // Twenty slow downloads fill every slot; the rest wait in their queues and, being on disk already,
        // complete in the order the queue serves them once a slot frees.
        var cached = new List<(string Name, string Md5, int Size)>();
        // The arrival order mixes the priorities, so serving the requests as they came would give
        // n1, m1, h1 and so on instead of the expected order.
        foreach (var name in new[] { "n1", "m1", "h1", "n2", "h2", "m2" })
        {
            var (m, s, bytes) = Serve(name);
            // Placed in the cache folder by hand, so each of these requests completes as soon as
            // the queue serves it and the callback order equals the serving order.
            File.WriteAllBytes(Path.Combine(Persistent, $"{name}_{m}.vxb"), bytes);
            cached.Add((name, m, s));
        }
        // One entry slows down block00 to block19, since the path is matched as a prefix.
        Server.Faults.Add("/cdn/block", Fault.Stall(TimeSpan.FromMilliseconds(400)));
        StartQueue();
        for (int i = 0; i < 20; i++)
        {
            var (m, s, _) = Serve($"block{i:00}");
            DownloadAssetBundle($"block{i:00}", m, ".vxb", s, (_, _) => { });
        }
        // Twenty running downloads are the limit, so from here on requests have to wait.
        Assert.Equal(20, DownloadingCount);

        foreach (var (name, m, s) in cached)
        {
            var priority = name[0] switch { 'h' => LoadPriority.High, 'm' => LoadPriority.Mid, _ => LoadPriority.Normal };
            DownloadAssetBundle(name, m, ".vxb", s, Record(name), priority);
        }
        // Even bundles that are on disk wait while no slot is free.
        Assert.Empty(done);
        StepUntil(() => done.Count == 6);

        Assert.Equal(new[] { "h1", "h2", "m1", "m2", "n1", "n2" }, done.Select(d => d.Name));
    }

    [Fact]
    public void A_name_asked_again_with_another_md5_reuses_its_first_url_but_caches_under_the_new_md5()
    {
        var (md5, size, _) = Serve("icons");
        StartQueue();
        DownloadAssetBundle("icons", md5, ".vxb", size, Record("first"));
        StepUntil(() => done.Count == 1);
        // Unloads the bundle, because a loaded one would answer the next request from memory.
        WebGLBundleCache.ReleaseAssetBundle("icons", true);
        // Not the md5 of the served bytes, and the server has no file under it. The request
        // succeeds because the URL remembered for the name is used again and the md5 of this
        // bundle, which is not a Lua one, is not compared with its bytes.
        string other = new string('f', 32);

        DownloadAssetBundle("icons", other, ".vxb", size, Record("second"));
        StepUntil(() => done.Count == 2);

        Assert.Equal(LoadResult.Succ, done[1].Result);
        // Both requests went to the path with the first md5; only the cached file name follows the
        // new one.
        Assert.Equal(2, RequestsTo(ServerPath("icons", md5)));
        Assert.Equal(new[] { $"icons_{md5}.vxb", $"icons_{other}.vxb" }.OrderBy(x => x, StringComparer.Ordinal), CachedFiles());
        Assert.Equal(size, downloadedAssetBundleSize); // counted once per name
    }

    [Fact]
    public void Clear_with_downloads_in_flight_calls_nobody_and_zeroes_the_count()
    {
        Server.Faults.Add("/cdn/slow", Fault.Stall(TimeSpan.FromMilliseconds(300)));
        StartQueue();
        var names = new List<string>();
        // With 20 slots, 25 requests leave 20 running and 5 queued, so Clear has to deal with both
        // kinds.
        for (int i = 0; i < 25; i++)
        {
            var (m, s, _) = Serve($"slow{i}");
            DownloadAssetBundle($"slow{i}", m, ".vxb", s, Record($"slow{i}"));
        }
        Assert.Equal(20, DownloadingCount);

        WebGLLoadUtility.Clear();
        Assert.Equal(0, DownloadingCount);
        // 800 ms outlast the stall of 300 ms, so the late answers do arrive during this wait. Any
        // that were not ignored would show up in done or disturb the count.
        var until = DateTime.UtcNow.AddMilliseconds(800);
        StepUntil(() => DateTime.UtcNow > until);

        Assert.Empty(done);
        Assert.Equal(0, DownloadingCount);
        Assert.Equal(0, WebGLBundleCache.totalAbCount);
    }

    [Fact]
    public void A_restart_while_a_download_runs_ignores_its_late_end_and_serves_the_new_start()
    {
        var (md5, size, _) = Serve("restart");
        // Only the first request stalls. The new one gets its answer without delay, while the old
        // one is still on its way.
        Server.Faults.Add(ServerPath("restart", md5), Fault.Stall(TimeSpan.FromMilliseconds(300)), 1);
        StartQueue();
        DownloadAssetBundle("restart", md5, ".vxb", size, Record("old"));

        WebGLLoadUtility.Clear();
        WebGLLoadCache.Clear();
        StartQueue();
        DownloadAssetBundle("restart", md5, ".vxb", size, Record("new"));
        StepUntil(() => done.Count == 1);
        // Keeps stepping after the new result so that the old download has time to end as well.
        // The checks below would then see a second callback, an extra reference or a wrong count.
        var until = DateTime.UtcNow.AddMilliseconds(500);
        StepUntil(() => DateTime.UtcNow > until);

        Assert.Equal("new", Assert.Single(done).Name);
        Assert.Equal(1, WebGLBundleCache.GetRefCount("restart"));
        Assert.Equal(0, DownloadingCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Requests_before_initialisation_are_dropped_without_a_callback()
    {
        DownloadAssetBundle("early", "abc", "", 10, Record("x"));
        DownloadLuaAssetBundle("lua/early", "abc", 10, Record("y"));
        // Gives a request that had been kept by mistake a few frames to start.
        Pump(3);
        Assert.Empty(done);
    }

    /// <summary>
    /// The cases cover parent folders, an absolute path, an empty part, backslashes and a colon.
    /// The last two are refused on every platform, although only Windows gives them a meaning in
    /// paths.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/../../escape")]
    [InlineData("/etc/escape")]
    [InlineData("a//b")]
    [InlineData("a\\..\\b")]
    [InlineData("c:evil")]
    public void A_bundle_name_that_would_leave_the_cache_folder_is_a_bad_file_and_never_fetched(string name)
    {
        StartQueue();

        DownloadAssetBundle(name, "0123456789abcdef0123456789abcdef", ".vxb", 100, Record("x"));

        // The refusal comes inside the call, before a slot or a request is used, so no frame step
        // is needed.
        Assert.Equal(LoadResult.ErrorFile, Assert.Single(done).Result);
        Assert.Empty(Server.Requests);
        Assert.Empty(CachedFiles());
        // Looks at root itself, one level above the persistent folder, which is where a file for
        // ../escape would have landed.
        Assert.Empty(Directory.GetFiles(root));
    }

    /// <summary>
    /// The md5 and the extension become part of the file name too. The bundle names are harmless
    /// here, so each refusal is due to the one bad argument.
    /// </summary>
    [Fact]
    public void An_md5_or_extension_with_a_separator_is_refused_too()
    {
        StartQueue();
        DownloadAssetBundle("ok", "../../x", "", 100, Record("md5"));
        DownloadAssetBundle("ok2", "abc", "/../../x", 100, Record("ext"));
        Assert.All(done, d => Assert.Equal(LoadResult.ErrorFile, d.Result));
        Assert.Equal(2, done.Count);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_Lua_bundle_is_fetched_from_the_Lua_folder_and_stored_under_it()
    {
        var (md5, size, _) = Serve("lua/login_ab", isLua: true);
        StartQueue();

        DownloadLuaAssetBundle("lua/login_ab", md5, size, Record("lua"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Equal(new[] { $"LuaAssetBundle/lua/login_ab_{md5}" }, CachedFiles());
        // In memory the bundle goes by its plain name; the Lua folder is part of the paths only.
        Assert.True(WebGLBundleCache.IsExistsBundle("lua/login_ab"));
    }

    [Fact]
    public void A_Lua_bundle_whose_bytes_differ_from_its_listed_md5_is_retried_and_never_stored()
    {
        // Same size, other bytes: only the md5 tells them apart.
        var (md5, size, _) = Serve("lua/game_ab", isLua: true, text: "return 1");
        var (_, _, evil) = Serve("lua/other", isLua: true, text: "return 2");
        // Replaces the served content but keeps the file name, which still carries the md5 of the
        // first script.
        File.WriteAllBytes(Path.Combine(Cdn, "LuaAssetBundle", "lua", $"game_ab_{md5}"), evil);
        StartQueue();

        DownloadLuaAssetBundle("lua/game_ab", md5, size, Record("lua"));
        StepUntil(() => done.Count == 1);

        // Transfer and size are in order and the md5 comparison fails, hence ErrorFile. The server
        // repeats the same bytes, so all 16 attempts are used up.
        Assert.Equal(LoadResult.ErrorFile, done[0].Result);
        Assert.Null(done[0].Bundle);
        Assert.Equal(16, RequestsTo(ServerPath("lua/game_ab", md5, isLua: true)));
        Assert.Empty(CachedFiles());
        Assert.Contains(log.Errors, e => e.StartsWith("[WebGLLoadCache] TryWriteCache, md5 of the Lua bundle differs from its list, lua/game_ab ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_Lua_bundle_corrupted_once_on_the_way_is_fetched_again()
    {
        var (md5, size, bytes) = Serve("lua/login_ab", isLua: true);
        string path = ServerPath("lua/login_ab", md5, isLua: true);
        // One damaged answer followed by intact ones: the damage costs exactly one extra request,
        // and the stored file equals the served bytes.
        Server.Faults.Add(path, Fault.Corrupt(), 1);
        StartQueue();

        DownloadLuaAssetBundle("lua/login_ab", md5, size, Record("lua"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Equal(2, RequestsTo(path));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Persistent, "LuaAssetBundle", "lua", $"login_ab_{md5}")));
    }

    [Fact]
    public void A_cached_Lua_bundle_changed_on_disk_is_deleted_and_downloaded_again()
    {
        var (md5, size, bytes) = Serve("lua/login_ab", isLua: true, text: "return 'a'");
        var (_, _, other) = Serve("lua/x", isLua: true, text: "return 'b'");
        string cachedPath = Path.Combine(Persistent, "LuaAssetBundle", "lua", $"login_ab_{md5}");
        Directory.CreateDirectory(Path.GetDirectoryName(cachedPath)!);
        // A valid bundle of equal size with other code sits under the expected name before the
        // queue starts. Name and length give no hint, so reading it back has to compare the md5.
        File.WriteAllBytes(cachedPath, other);
        StartQueue();

        DownloadLuaAssetBundle("lua/login_ab", md5, size, Record("lua"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        // The single request shows that the altered copy was not used, and the fresh download then
        // took its place.
        Assert.Equal(1, RequestsTo(ServerPath("lua/login_ab", md5, isLua: true)));
        Assert.Equal(bytes, File.ReadAllBytes(cachedPath));
        Assert.Equal("return 'a'", done[0].Bundle!.LoadAsset<TextAsset>("a.txt")!.Text);
    }

    [Fact]
    public void A_cached_copy_crafted_past_its_checksums_is_deleted_and_downloaded_again()
    {
        var (md5, size, bytes) = Serve("ui/crafted");
        string cachedPath = Path.Combine(Persistent, "ui", $"crafted_{md5}.vxb");
        Directory.CreateDirectory(Path.GetDirectoryName(cachedPath)!);
        // Same length, so only loading it can tell: the entry's offset wraps a naive bounds check.
        File.WriteAllBytes(cachedPath, Engine.Tests.Assets.CraftedBundle.WithEntry(bytes, "a.txt", offset: long.MaxValue - 4));
        StartQueue();

        DownloadAssetBundle("ui/crafted", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Equal(1, RequestsTo(ServerPath("ui/crafted", md5)));
        Assert.Equal(bytes, File.ReadAllBytes(cachedPath));
        // The copy was rejected at loading, not for its length. Deleting it clears the way for the
        // good download to be stored under the same name.
        Assert.Contains(log.Errors, e => e.StartsWith("[WebGLLoadCache] TryReadCache, ", StringComparison.Ordinal) && e.EndsWith(" is no bundle, deleted", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crafted_Lua_bundle_ends_its_request_with_a_failure_and_leaves_no_file_behind()
    {
        var (_, _, good) = Serve("lua/login_ab", isLua: true);
        byte[] crafted = Engine.Tests.Assets.CraftedBundle.WithEntry(good, "a.txt", offset: long.MaxValue - 4);
        // Taken from the crafted bytes, so size and md5 both match what is received. Only loading
        // can fail, which gives ExceptionFile instead of the ErrorFile of an md5 mismatch.
        string md5 = Md5(crafted);
        File.WriteAllBytes(Path.Combine(Cdn, "LuaAssetBundle", "lua", $"login_ab_{md5}"), crafted);
        StartQueue();

        DownloadLuaAssetBundle("lua/login_ab", md5, crafted.Length, Record("lua"));
        StepUntil(() => done.Count == 1);

        Assert.Equal((null, LoadResult.ExceptionFile), (done[0].Bundle, done[0].Result));
        Assert.Equal(16, RequestsTo(ServerPath("lua/login_ab", md5, isLua: true)));
        Assert.Empty(CachedFiles());
        // A bundle that fails to load must give its slot back as well, or the queue would slowly
        // run out of them.
        Assert.Equal(0, DownloadingCount);
    }

    [Fact]
    public void A_Lua_bundle_that_fails_once_goes_back_to_the_high_queue()
    {
        var (md5, size, _) = Serve("lua/login_ab", isLua: true);
        string path = ServerPath("lua/login_ab", md5, isLua: true);
        Server.Faults.Add(path, Fault.Status(500), 1);
        // Nineteen slow downloads and the Lua bundle fill every slot; three bundles wait in the normal queue.
        // The one slot the failure frees must go to the retry, as only the high queue would have it.
        var waiting = new List<(string Name, string Md5, int Size)>();
        foreach (var name in new[] { "n1", "n2", "n3" })
        {
            var (m, s, _) = Serve(name);
            waiting.Add((name, m, s));
        }
        // 600 ms keep the nineteen other slots busy while the Lua request fails and is repeated,
        // so just one slot is free at that moment.
        Server.Faults.Add("/cdn/block", Fault.Stall(TimeSpan.FromMilliseconds(600)));
        StartQueue();
        for (int i = 0; i < 19; i++)
        {
            var (m, s, _) = Serve($"block{i:00}");
            DownloadAssetBundle($"block{i:00}", m, ".vxb", s, (_, _) => { });
        }

        DownloadLuaAssetBundle("lua/login_ab", md5, size, Record("lua"));
        foreach (var (name, m, s) in waiting)
            DownloadAssetBundle(name, m, ".vxb", s, Record(name));
        StepUntil(() => done.Count == 4);

        Assert.Equal(LoadResult.Succ, done.Single(d => d.Name == "lua").Result);
        Assert.Equal(2, RequestsTo(path));
        // Leaves out the slow downloads and cuts each request at its first underscore. GET
        // /cdn/LuaAssetBundle/lua/login_ab_ plus the md5 becomes GET
        // /cdn/LuaAssetBundle/lua/login, so no md5 has to be spelled out.
        var order = Server.Requests.Where(r => !r.Contains("/block", StringComparison.Ordinal)).Select(r => r.Split('_')[0]).ToArray();
        // The retry stands before n1 although n1 was already waiting when the first attempt
        // failed.
        Assert.Equal(new[] { "GET /cdn/LuaAssetBundle/lua/login", "GET /cdn/LuaAssetBundle/lua/login", "GET /cdn/n1", "GET /cdn/n2", "GET /cdn/n3" }, order);
    }

    [Fact]
    public void Without_the_disk_cache_the_direct_path_loads_from_memory_and_writes_nothing()
    {
        var (md5, size, _) = Serve("direct");
        Server.Faults.Add(ServerPath("direct", md5), Fault.Corrupt(), 1);
        // WebGLLoadCache.Initialize is left out, which keeps the disk cache off and sends the
        // received bytes straight to loading.
        WebGLLoadUtility.Initialize(Server.UpdateUrl);

        DownloadAssetBundle("direct", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal(LoadResult.Succ, done[0].Result);
        Assert.Empty(CachedFiles());
        Assert.Equal(2, Server.Requests.Count);
        // A path at the very end means that the first attempt carried no query.
        Assert.EndsWith(ServerPath("direct", md5), Server.Requests[0]);
        Assert.Contains("?v=", Server.Requests[1]); // the retry after a load failure bypasses the host cache
    }

    /// <summary>
    /// The result names the stage that failed last. A 503 or a body cut off at the listed size is a
    /// failed transfer and gives BadError; a corrupt body arrives in full but does not load and
    /// gives ExceptionFile.
    /// </summary>
    [Theory]
    [InlineData("status503", LoadResult.BadError)]
    [InlineData("corrupt", LoadResult.ExceptionFile)]
    [InlineData("endless", LoadResult.BadError)]
    public void Without_the_disk_cache_a_bundle_that_keeps_failing_gets_16_attempts(string kind, LoadResult expected)
    {
        var (md5, size, _) = Serve("direct");
        Server.Faults.Add(ServerPath("direct", md5), kind switch { "corrupt" => Fault.Corrupt(), "endless" => Fault.Endless(), _ => Fault.Status(503) });
        WebGLLoadUtility.Initialize(Server.UpdateUrl);

        DownloadAssetBundle("direct", md5, ".vxb", size, Record("x"));
        StepUntil(() => done.Count == 1);

        Assert.Equal((null, expected), (done[0].Bundle, done[0].Result));
        Assert.Equal(16, Server.Requests.Count);
        Assert.Equal(0, DownloadingCount);
    }

    [Fact]
    public void Without_the_disk_cache_a_Lua_bundle_that_differs_from_its_md5_never_loads()
    {
        var (md5, size, _) = Serve("lua/game_ab", isLua: true, text: "return 1");
        var (_, _, evil) = Serve("lua/other", isLua: true, text: "return 2");
        // Equal in size to the listed bundle, so the length cannot reveal the exchange.
        File.WriteAllBytes(Path.Combine(Cdn, "LuaAssetBundle", "lua", $"game_ab_{md5}"), evil);
        WebGLLoadUtility.Initialize(Server.UpdateUrl);

        DownloadLuaAssetBundle("lua/game_ab", md5, size, Record("lua"));
        StepUntil(() => done.Count == 1);

        Assert.Equal((null, LoadResult.ErrorFile), (done[0].Bundle, done[0].Result));
        Assert.Equal(16, Server.Requests.Count);
        // The md5 is compared on the memory path too, and a mismatch leaves no bundle registered
        // under the name.
        Assert.False(WebGLBundleCache.IsExistsBundle("lua/game_ab"));
    }

    /// <summary>
    /// The size is divided by 70,000, fractions are dropped and 15 is the lower bound. So 1,049,999
    /// bytes give 14 and are raised to 15, 1,120,000 give exactly 16, and 10,000,000 give 142.
    /// </summary>
    [Theory]
    [InlineData(0, 15)]
    [InlineData(1_049_999, 15)]
    [InlineData(1_120_000, 16)]
    [InlineData(10_000_000, 142)]
    public void Time_outs_allow_70000_bytes_per_second_and_at_least_15_s(int size, int seconds) =>
        Assert.Equal(seconds, CalTimeoutBySize(size));

    [Fact]
    public void RequestGet_tries_again_at_once_and_succeeds_within_its_attempts()
    {
        File.WriteAllText(Path.Combine(Cdn, "version.txt"), "12_34");
        // Three failures with four attempts allowed, so the last permitted attempt is the one that
        // succeeds.
        Server.Faults.Add("/cdn/version.txt", Fault.Status(500), 3);
        (bool Ok, string Text)? got = null;

        RequestGet(Server.UpdateUrl + "/version.txt?versio=5", (ok, text) => got = (ok, text), 4, 5);
        StepUntil(() => got != null);

        Assert.Equal((true, "12_34"), got);
        // RequestsTo also counts requests whose path is followed by a question mark, so the query
        // in the URL does not hide them.
        Assert.Equal(4, RequestsTo("/cdn/version.txt"));
    }

    [Fact]
    public void RequestGet_reports_the_last_failed_attempt_with_its_body()
    {
        Server.Faults.Add("/cdn/version.txt", Fault.Status(500));
        (bool Ok, string Text)? got = null;

        RequestGet(Server.UpdateUrl + "/version.txt", (ok, text) => got = (ok, text), 2, 5);
        StepUntil(() => got != null);

        // After the last attempt the caller gets false together with the body of the error
        // response.
        Assert.Equal((false, "injected status 500"), got);
        Assert.Equal(2, RequestsTo("/cdn/version.txt"));
    }

    [Fact]
    public void RequestGetBytes_hands_over_the_received_bytes()
    {
        var (md5, _, bytes) = Serve("raw");
        byte[]? got = null;
        // The data is copied inside the callback, so the test does not depend on how long the
        // received buffer stays valid. A failed request leaves got at null, and StepUntil then
        // ends the test with a TimeoutException.
        RequestGetBytes(Server.UpdateUrl + $"/raw_{md5}.vxb", (ok, data) => got = ok ? data.ToArray() : null, 1, 5);
        StepUntil(() => got != null);
        Assert.Equal(bytes, got);
    }
}
