/*
 * Drives the disk cache directly, without the download queue, and checks results, files on disk
 * and log lines. For writes, Accept hands a finished request to TryWriteCache and the callbacks
 * collect in written. A deferred write starts only when the test calls WebGLLoadCache.Update, so
 * the helpers step the engine without that pump and a test can see how much one update lets
 * through. WaitForWrites has to come before checks on finished writes. The tests of packaged
 * bundles lay out files and a file list first and then read them back.
 */
using System.Text;
using Glimr.WebGL;
using Vexa;
using Vexa.Web;
using static Glimr.WebGL.WebGLLoadUtility;

namespace Game.Tests.Assets;

public sealed class DiskCacheTests : DeliveryFixture
{
    /// <summary>
    /// Outcomes in callback order. A write whose callback never runs leaves no entry here.
    /// </summary>
    readonly List<(string Name, AssetBundle? Bundle, LoadResult Result)> written = new();

    /// <summary>A finished request whose body is <paramref name="bytes"/>, read through file://.</summary>
    WebRequest Received(byte[] bytes)
    {
        // A new GUID per body keeps several requests of one test apart. The file lies in root,
        // beside the persistent folder, so CachedFiles does not list it.
        string path = Path.Combine(root, $"body-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, bytes);
        var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        request.SendWebRequest();
        // Frames without the cache's own pump, so deferred writes stay queued.
        var until = DateTime.UtcNow.AddSeconds(10);
        // The deadline turns a request that never ends into a failed assertion below instead of a
        // hung test run.
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            HeadlessEngine.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Builds a bundle around random lowercase letters. The approximate size counts letters of
    /// text, not bytes of the finished bundle, so callers use the length of the result. String hash
    /// codes differ between processes, so the content is stable within one run only.
    /// </summary>
    static byte[] BundleOfSize(int approximate, string seed)
    {
        var sb = new StringBuilder(approximate);
        var rng = new Random(seed.GetHashCode(StringComparison.Ordinal));
        while (sb.Length < approximate)
            sb.Append((char)('a' + rng.Next(26)));
        return MakeBundle(("big.txt", sb.ToString()));
    }

    /// <summary>
    /// Announces the true length and, unless md5 is given, the true md5, so the write agrees with
    /// its listing. With isSync true the write starts without an Update; with false it stays queued
    /// until one. Lua bundles have no extension.
    /// </summary>
    void Accept(string name, byte[] bytes, bool isSync, bool isLua = false, string? md5 = null)
    {
        WebGLLoadCache.TryWriteCache(name, md5 ?? Md5(bytes), isLua ? "" : ".vxb", isLua, bytes.Length, Received(bytes),
            (b, r) => written.Add((name, b, r)), isSync);
    }

    /// <summary>Frames without the cache's own pump until every write handed out so far has called back.</summary>
    static void WaitForWrites()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (WebGLLoadCache.WritesInFlight > 0 && DateTime.UtcNow < until)
        {
            // Pump would also run WebGLLoadCache.Update, which would start the next batch and hide
            // the per-frame limit.
            HeadlessEngine.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(0, WebGLLoadCache.WritesInFlight);
    }

    /// <summary>
    /// The bodies are tiny, so the count limit of ten per update decides here and not the number of
    /// bytes.
    /// </summary>
    [Fact]
    public void Twelve_small_deferred_writes_take_two_frames_ten_then_two()
    {
        WebGLLoadCache.Initialize();
        for (int i = 0; i < 12; i++)
            Accept($"small{i}", MakeBundle(("a.txt", $"n{i}")), isSync: false);
        // A deferred write only joins the queue; its callback has to wait for an Update.
        Assert.Empty(written);
        Assert.Equal(12, WebGLLoadCache.PendingWriteCount);

        WebGLLoadCache.Update();
        WaitForWrites();
        Assert.Equal(10, written.Count);
        WebGLLoadCache.Update();
        WaitForWrites();
        Assert.Equal(12, written.Count);
        Assert.All(written, w => Assert.Equal(LoadResult.Succ, w.Result));
        Assert.Equal(12, CachedFiles().Count);
    }

    /// <summary>
    /// Here bytes end the batch, not the count: two bodies bring the total to about 6,000,000 and
    /// the third is held back, although three writes are far fewer than the ten one update may
    /// start.
    /// </summary>
    [Fact]
    public void Three_writes_of_three_million_bytes_pass_two_in_one_frame_and_the_third_next()
    {
        WebGLLoadCache.Initialize();
        for (int i = 0; i < 3; i++)
            Accept($"big{i}", BundleOfSize(3_000_000, $"b{i}"), isSync: false);

        WebGLLoadCache.Update();
        WaitForWrites();
        Assert.Equal(2, written.Count);
        WebGLLoadCache.Update();
        WaitForWrites();
        Assert.Equal(3, written.Count);
    }

    [Fact]
    public void A_bundle_larger_than_the_write_buffer_grows_it_to_its_size_and_logs_once()
    {
        WebGLLoadCache.Initialize();
        var bytes = BundleOfSize(9_000_000, "huge");

        Accept("huge", bytes, isSync: true);
        // A small write after the huge one shows that the grown buffer is kept: its length is
        // checked after both and still equals that of the huge bundle.
        Accept("small", MakeBundle(("a.txt", "x")), isSync: true);
        WaitForWrites();

        Assert.Equal(new[] { LoadResult.Succ, LoadResult.Succ }, written.Select(w => w.Result));
        Assert.Equal(bytes.Length, WebGLLoadCache.WriteBufferLength);
        Assert.Single(log.Lines, l => l.Text.StartsWith("[WebGLLOadCache] WriteCache, file over big!!!! ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_received_length_other_than_the_expected_size_is_a_bad_file_and_writes_nothing()
    {
        WebGLLoadCache.Initialize();
        var bytes = MakeBundle(("a.txt", "x"));
        // The md5 is right and the expected size is one byte too large, so the length comparison
        // alone causes the ErrorFile.
        WebGLLoadCache.TryWriteCache("short", Md5(bytes), ".vxb", false, bytes.Length + 1, Received(bytes),
            (b, r) => written.Add(("short", b, r)), true);
        WaitForWrites();

        Assert.Equal(LoadResult.ErrorFile, Assert.Single(written).Result);
        Assert.Empty(CachedFiles());
    }

    /// <summary>
    /// Size and md5 both fit the junk, so the write itself goes through and only loading the result
    /// as a bundle fails. That is reported as ExceptionFile, whereas a wrong size gives ErrorFile.
    /// </summary>
    [Fact]
    public void A_downloaded_file_that_is_no_bundle_is_deleted_and_reported_as_such()
    {
        WebGLLoadCache.Initialize();
        var junk = Encoding.UTF8.GetBytes("not a bundle at all");

        Accept("junk", junk, isSync: true);
        WaitForWrites();

        Assert.Equal(LoadResult.ExceptionFile, Assert.Single(written).Result);
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void Writing_over_an_existing_file_logs_the_repeat_and_replaces_it()
    {
        WebGLLoadCache.Initialize();
        var bytes = MakeBundle(("a.txt", "fresh"));
        string path = Path.Combine(Persistent, $"dup_{Md5(bytes)}.vxb");
        // Three bytes under the right name. The read below rejects them for their length but
        // leaves the file in place, so the write that follows meets an existing file.
        File.WriteAllBytes(path, new byte[3]);

        Assert.Null(WebGLLoadCache.TryReadCache("dup", Md5(bytes), ".vxb", false, bytes.Length)); // wrong length: a miss
        Accept("dup", bytes, isSync: true);
        WaitForWrites();

        Assert.Equal(LoadResult.Succ, Assert.Single(written).Result);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The logged path is joined with a forward slash, so the expected text is spelled out
        // instead of built with Path.Combine.
        Assert.Contains(log.Lines, l => l.Text == $"[WebGLLoadCache] WriteCache BigBugg!!! Write File Repeat {Persistent}/dup_{Md5(bytes)}.vxb");
    }

    [Fact]
    public void A_file_system_error_while_writing_is_a_bad_file()
    {
        WebGLLoadCache.Initialize();
        var bytes = MakeBundle(("a.txt", "x"));
        Directory.CreateDirectory(Path.Combine(Persistent, $"blocked_{Md5(bytes)}.vxb")); // a folder where the file goes

        Accept("blocked", bytes, isSync: true);
        WaitForWrites();

        Assert.Equal(LoadResult.ErrorFile, Assert.Single(written).Result);
        // CachedFiles enumerates files only, so the blocking folder does not count.
        Assert.Empty(CachedFiles());
    }

    [Fact]
    public void Clear_drops_pending_writes_without_their_callbacks()
    {
        WebGLLoadCache.Initialize();
        Accept("pending", MakeBundle(("a.txt", "x")), isSync: false);

        WebGLLoadCache.Clear();
        // If the write were still queued, this update would start it.
        WebGLLoadCache.Update();

        Assert.Empty(written);
        Assert.Empty(CachedFiles());
        // Clear empties the queue but leaves the cache switched on.
        Assert.True(WebGLLoadCache.IsUseCache());
    }

    /// <summary>
    /// A slash in a bundle name becomes a folder, so lua/login_ab ends up in LuaAssetBundle/lua,
    /// and the md5 follows the last part after an underscore.
    /// </summary>
    [Fact]
    public void The_login_Lua_bundle_lives_in_a_sub_folder_of_the_Lua_folder()
    {
        WebGLLoadCache.Initialize();
        var bytes = MakeBundle(("a.txt", "lua"));

        Accept("lua/login_ab", bytes, isSync: true, isLua: true);
        WaitForWrites();

        Assert.Equal(new[] { $"LuaAssetBundle/lua/login_ab_{Md5(bytes)}" }, CachedFiles());
        Assert.Equal("LuaAssetBundle/lua/login_ab_abc", WebGLLoadCache.GetFileName("lua/login_ab", "abc", "", true));
    }

    [Fact]
    public void A_packaged_bundle_is_used_only_when_the_file_list_names_it_and_no_cached_file_exists()
    {
        var bytes = MakeBundle(("a.txt", "packaged"));
        string md5 = Md5(bytes);
        Directory.CreateDirectory(Path.Combine(Packaged, "AssetBundle", "ui"));
        File.WriteAllBytes(Path.Combine(Packaged, "AssetBundle", "ui", $"pack_{md5}.vxb"), bytes);
        // Blank lines at the start, an entry without a file and a CRLF ending all have to be
        // tolerated when the list is read.
        File.WriteAllText(Path.Combine(Packaged, "file_list.txt"), $"\n\nAssetBundle/ui/pack_{md5}.vxb\nAssetBundle/other\r\n");
        WebGLLoadCache.Initialize();

        var fromPackage = WebGLLoadCache.TryReadCache("ui/pack", md5, ".vxb", false, bytes.Length);
        Assert.Equal("packaged", fromPackage!.LoadAsset<TextAsset>("a.txt")!.Text);

        // Five bytes under the expected name in the persistent folder. Their presence alone rules
        // out the packaged copy, and their length makes them a miss, so the result is null
        // although the package still holds a good bundle.
        Directory.CreateDirectory(Path.Combine(Persistent, "ui"));
        File.WriteAllBytes(Path.Combine(Persistent, "ui", $"pack_{md5}.vxb"), new byte[5]);
        Assert.Null(WebGLLoadCache.TryReadCache("ui/pack", md5, ".vxb", false, bytes.Length));

        Assert.Null(WebGLLoadCache.TryReadCache("ui/unlisted", md5, ".vxb", false, bytes.Length));
    }

    [Fact]
    public void A_packaged_Lua_bundle_is_used_only_when_its_bytes_match_the_listed_md5()
    {
        var good = MakeBundle(("a.txt", "return 'packaged'"));
        // The words packaged and tampered have eight letters each, which makes both bundles
        // equally long.
        var other = MakeBundle(("a.txt", "return 'tampered'"));
        string md5 = Md5(good);
        string folder = Path.Combine(Packaged, "AssetBundle", "LuaAssetBundle", "lua");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(Packaged, "file_list.txt"), $"AssetBundle/LuaAssetBundle/lua/login_ab_{md5}\n");

        File.WriteAllBytes(Path.Combine(folder, $"login_ab_{md5}"), good);
        WebGLLoadCache.Initialize();
        var bundle = WebGLLoadCache.TryReadCache("lua/login_ab", md5, "", true, good.Length);
        Assert.Equal("return 'packaged'", bundle!.LoadAsset<TextAsset>("a.txt")!.Text);
        // Loaded bundles are known by name, so the first one has to go before a second read can
        // reach the file again.
        bundle.Unload(true);

        // Same length, other code: only the md5 tells them apart.
        File.WriteAllBytes(Path.Combine(folder, $"login_ab_{md5}"), other);
        Assert.Null(WebGLLoadCache.TryReadCache("lua/login_ab", md5, "", true, good.Length));
        Assert.Contains(log.Errors, e => e.StartsWith("[WebGLLoadCache] TryReadCache, md5 of the packaged Lua bundle differs: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packaged_bundle_read_by_its_name_alone_is_the_one_a_download_of_that_file_gets()
    {
        // A name no other test loads: loaded bundles are known process-wide by name.
        string name = $"ui/boot{Guid.NewGuid():N}";
        var bytes = MakeBundle(("a.txt", "boot"));
        string md5 = Md5(bytes);
        Directory.CreateDirectory(Path.Combine(Packaged, "AssetBundle", "ui"));
        File.WriteAllBytes(Path.Combine(Packaged, "AssetBundle", $"{name}_{md5}.vxb"), bytes);
        File.WriteAllBytes(Path.Combine(Packaged, "AssetBundle", $"{name}_big_{md5}.vxb"), MakeBundle(("a.txt", "other")));
        // The decoy shares the start of the name and is listed first. A match on the prefix alone
        // would pick it and yield the text "other".
        File.WriteAllText(Path.Combine(Packaged, "file_list.txt"), $"AssetBundle/{name}_big_{md5}.vxb\nAssetBundle/{name}_{md5}.vxb\n");

        Assert.Null(WebGLLoadCache.TryReadPackaged("ui/none"));
        var boot = WebGLLoadCache.TryReadPackaged(name);
        Assert.Equal("boot", boot!.LoadAsset<TextAsset>("a.txt")!.Text);
        // Asking again returns the bundle already loaded instead of a second copy. TryReadCache
        // does the same further down, so start-up code and later requests share one object.
        Assert.Same(boot, WebGLLoadCache.TryReadPackaged(name));

        WebGLLoadCache.Initialize();
        Assert.Same(boot, WebGLLoadCache.TryReadCache(name, md5, ".vxb", false, bytes.Length));
        boot.Unload(true);
    }

    /// <summary>
    /// Applies the key cyclically: with three key bytes, byte 3 uses key byte 0 again. Applying it
    /// twice restores the input, so reading can undo what this writes. It works on a clone and
    /// leaves the caller's array as it was.
    /// </summary>
    static byte[] Xor(byte[] bytes, byte[] key)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = 0; i < copy.Length; i++)
            copy[i] ^= key[i % key.Length];
        return copy;
    }

    [Fact]
    public void With_the_file_layer_on_the_list_and_the_packaged_bundle_are_read_through_it()
    {
        byte[] key = [9, 200, 77];
        var bytes = MakeBundle(("a.txt", "ciphered"));
        string md5 = Md5(bytes);
        Directory.CreateDirectory(Path.Combine(Packaged, "AssetBundle"));
        File.WriteAllBytes(Path.Combine(Packaged, "AssetBundle", $"sealed_{md5}.vxb"), Xor(bytes, key));
        File.WriteAllBytes(Path.Combine(Packaged, "file_list.txt"), Xor(Encoding.UTF8.GetBytes($"AssetBundle/sealed_{md5}.vxb\n"), key));
        // The same three key bytes, passed as decimal text separated by commas.
        EncryptMgr.InitEncryptKey("9,200,77");
        try
        {
            WebGLLoadCache.Initialize();
            // The cipher keeps the length, so the plain size is also the size of the file on disk.
            var bundle = WebGLLoadCache.TryReadCache("sealed", md5, ".vxb", false, bytes.Length);
            Assert.Equal("ciphered", bundle!.LoadAsset<TextAsset>("a.txt")!.Text);
        }
        finally
        {
            // The key outlives the test, so it is replaced even when an assertion fails. Other
            // tests write plain files, which the old key would garble.
            EncryptMgr.InitEncryptKey("");
        }
    }

    /// <summary>
    /// A name is judged part by part between the slashes: a/b passes, while an empty part as in a/,
    /// a part that is a single or double dot, and a NUL character are refused. The md5 and
    /// extension are harmless in all cases, so the name alone decides.
    /// </summary>
    [Theory]
    [InlineData("a/b", true)]
    [InlineData("lua/login_ab", true)]
    [InlineData("..", false)]
    [InlineData("a/./b", false)]
    [InlineData("a/", false)]
    [InlineData("", false)]
    [InlineData("x\0y", false)]
    public void Only_names_whose_parts_stay_inside_the_cache_folder_are_safe(string name, bool safe)
    {
        WebGLLoadCache.Initialize();
        Assert.Equal(safe, WebGLLoadCache.IsSafeName(name, "abc", ".vxb"));
    }
}
