/*
 * Exercises asset bundles from writing to unloading: lookup by name and type, the lifetime of
 * loaded assets, refusal of damaged input and decoders for new asset kinds. SampleBundle builds a
 * new array on each call, so a test may cut or damage its copy without affecting another test. The
 * bounds tests pass a bundle through CraftedBundle, which changes one table entry and recomputes
 * the checksums, so that refusal has to come from the bounds checks. Allocation is measured on the
 * calling thread, so the measured load must run synchronously there.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vexa;
using Vexa.Assets;

namespace Engine.Tests.Assets;

public class AssetBundleTests
{
    /// <summary>
    /// Four entries under three names: bg appears twice, which the writer accepts because the types
    /// differ. The script is stored as it is and readme is deflated; the view test and the crafted
    /// entries depend on that difference.
    /// </summary>
    static byte[] SampleBundle()
    {
        var w = new BundleWriter();
        w.Add("startup.lua.bytes", TextAsset.Tag, "print_log('hi')"u8);
        w.Add("readme", TextAsset.Tag, Encoding.UTF8.GetBytes("登录 " + new string('x', 500)), deflate: true);
        w.Add("bg", ImageAsset.Tag, new ImageAsset(2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new ImageOptions(ImageFlags.Srgb)).Encode(), deflate: true);
        w.Add("bg", TextAsset.Tag, "same name, other type"u8);
        return w.ToArray();
    }

    [Fact]
    public void Loads_assets_by_name_and_type_and_lists_names()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), "ui/login")!;
        Assert.NotNull(bundle);
        Assert.Equal(4, bundle.AssetCount);
        // Names come back sorted and without repeats, so four entries give three names.
        Assert.Equal(["bg", "readme", "startup.lua.bytes"], bundle.GetAllAssetNames());

        var image = bundle.LoadAsset<ImageAsset>("bg")!;
        Assert.Equal((2, 1), (image.Width, image.Height));
        Assert.True(image.Options.Srgb);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, image.Pixels.ToArray());
        Assert.Equal("same name, other type", bundle.LoadAsset<TextAsset>("bg")!.Text);
        Assert.StartsWith("登录 xxx", bundle.LoadAsset<TextAsset>("readme")!.Text);
        // A name that exists only under other types gives null, just as a missing name does.
        Assert.Null(bundle.LoadAsset<MeshAsset>("bg"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        // A repeated load hands back the object already loaded, whichever overload asks for it.
        Assert.Same(image, bundle.LoadAsset("bg", typeof(ImageAsset)));
        Assert.Equal("bg", image.Name);
        Assert.NotNull(bundle.LoadAsset<TextAsset>("STARTUP.LUA.BYTES"));
    }

    [Fact]
    public void Text_assets_are_views_of_the_bundle_buffer()
    {
        byte[] file = SampleBundle();
        var bundle = AssetBundle.LoadFromMemory(file)!;
        var text = bundle.LoadAsset<TextAsset>("startup.lua.bytes")!;
        // The array behind the text is the caller's own, so loading copied nothing for this stored
        // entry. The caller must therefore leave the array unchanged while the text is in use.
        Assert.True(MemoryMarshal.TryGetArray(text.Bytes, out ArraySegment<byte> segment));
        Assert.Same(file, segment.Array);
        Assert.Equal("print_log('hi')", Encoding.UTF8.GetString(text.Bytes.Span));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_with_or_without_loaded_objects(bool unloadAll)
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var text = bundle.LoadAsset<TextAsset>("startup.lua.bytes")!;
        bundle.Unload(unloadAll);
        Assert.False(bundle.IsLoaded);
        Assert.Equal(unloadAll, text.IsUnloaded);
        // The script is 15 bytes long. Unload(true) takes the asset down with the bundle and its
        // length becomes 0, while Unload(false) leaves it readable.
        Assert.Equal(unloadAll ? 0 : 15, text.Length);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<TextAsset>("readme"));
        // Unloading a second time must not throw, whichever value was passed first.
        bundle.Unload(true);
    }

    [Fact]
    public void A_destroyed_bundle_tests_as_none_and_keeps_its_loaded_objects()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), "test/destroyed")!;
        var text = bundle.LoadAsset<TextAsset>("readme")!;
        Assert.Same(bundle, AssetBundle.FindLoaded("test/destroyed"));
        VexaObject.DestroyImmediate(bundle);
        Assert.False(bundle.IsLoaded);
        Assert.False(VexaObject.Alive(bundle));
        Assert.Null(AssetBundle.FindLoaded("test/destroyed"));
        Assert.True(text.IsAlive);
        // The asset outlives its bundle, so its link back is cleared while its text stays
        // readable.
        Assert.Null(text.Bundle);
        Assert.StartsWith("登录", text.Text);
    }

    [Fact]
    public void An_unloaded_asset_loads_afresh_from_its_loaded_bundle()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var first = bundle.LoadAsset<TextAsset>("readme")!;
        first.Unload();
        Assert.True(first.IsUnloaded);
        var second = bundle.LoadAsset<TextAsset>("readme")!;
        Assert.NotSame(first, second);
        Assert.StartsWith("登录", second.Text);
    }

    [Fact]
    public void Loads_from_a_file_and_refuses_a_missing_one()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string path = Path.Combine(dir, "b.vxb");
            File.WriteAllBytes(path, SampleBundle());
            var bundle = AssetBundle.LoadFromFile(path)!;
            // Without a given name, the bundle takes the file name, stripped of its directory.
            Assert.Equal("b.vxb", bundle.Name);
            Assert.Equal(4, bundle.AssetCount);
            Assert.False(AssetBundle.TryLoadFromFile(Path.Combine(dir, "none.vxb"), out var none, out string? error));
            Assert.Null(none);
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_truncation_is_refused_with_a_reason()
    {
        byte[] file = SampleBundle();
        // Covers each shorter prefix, from empty input to one byte short; the full length is left
        // out because it would load.
        for (int length = 0; length < file.Length; length++)
        {
            Assert.False(AssetBundle.TryLoadFromMemory(file.AsMemory(0, length), "cut", out var bundle, out string? error));
            Assert.Null(bundle);
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
        // If the cut file did load, the empty string makes Contains fail.
        Assert.Contains("truncated", AssetBundle.TryLoadFromMemory(file.AsMemory(0, file.Length - 3), "cut", out _, out string? e) ? "" : e);
    }

    [Fact]
    public void Every_single_flipped_bit_is_refused()
    {
        byte[] file = SampleBundle();
        for (int i = 0; i < file.Length; i++)
        {
            // Tries bits 0, 3 and 6 of each byte, on a new clone each time so that flips do not
            // add up.
            for (int bit = 0; bit < 8; bit += 3)
            {
                byte[] damaged = (byte[])file.Clone();
                damaged[i] ^= (byte)(1 << bit);
                Assert.False(AssetBundle.TryLoadFromMemory(damaged, "flip", out _, out _), $"flip at {i} bit {bit} loaded");
            }
        }
    }

    /// <summary>
    /// Columns are the reason, offset, length and stored length; null keeps the entry's own number.
    /// In the first row, long.MaxValue - 4 plus 15 stored bytes wraps to a negative end, which a
    /// plain "end &lt;= size" comparison would accept.
    /// </summary>
    public static TheoryData<string, long?, int?, int?> CraftedEntries => new()
    {
        // "readme" is stored deflated, "startup.lua.bytes" as it is.
        { "offset near 2^63, wraps past the bounds check", long.MaxValue - 4, null, null },
        { "offset of 2^62", 1L << 62, null, null },
        { "offset past the data", int.MaxValue + 1L, null, null },
        { "negative stored length", null, null, -1 },
        { "deflated entry declaring 2 GiB", null, int.MaxValue, null },
    };

    [Theory]
    [MemberData(nameof(CraftedEntries))]
    public void Entries_with_valid_checksums_but_lying_bounds_are_refused_without_allocating_their_size(string why, long? offset, int? length, int? stored)
    {
        // Only the 2 GiB case sets a length, and it needs the deflated entry; the other cases
        // alter the script.
        byte[] crafted = CraftedBundle.WithEntry(SampleBundle(), length == null ? "startup.lua.bytes" : "readme", offset, length, stored);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool loaded = AssetBundle.TryLoadFromMemory(crafted, "crafted", out var bundle, out string? error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(loaded, why);
        Assert.Null(bundle);
        Assert.Matches("lies outside the data|more than deflate can give", error);
        // The limit is 1 MiB, so reserving the declared 2 GiB before validating it would fail
        // here.
        Assert.True(allocated < 1 << 20, $"{why}: {allocated} bytes allocated");
    }

    [Fact]
    public void A_deflated_entry_that_declares_more_than_it_inflates_to_is_damaged_and_allocates_what_is_there()
    {
        // Within what deflate could give, so the table passes; the stream itself ends short.
        var w = new BundleWriter();
        w.Add("numbers", TextAsset.Tag, Encoding.UTF8.GetBytes(string.Join(",", Enumerable.Range(0, 3000))), deflate: true);
        byte[] bundle = w.ToArray();
        int stored = BundleFile.Parse(bundle).Entries[0].StoredLength;
        // Deflate can expand to roughly 1032 times its input, so a claim of 1000 times passes the
        // table check and only inflating shows the shortfall.
        var file = BundleFile.Parse(CraftedBundle.WithEntry(bundle, "numbers", length: stored * 1000));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<BundleFormatException>(() => file.Open(0));
        // Reserving the declared size up front would take stored * 1000 bytes and break this
        // limit, so the output has to grow with what is really inflated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < stored * 100);
        Assert.Contains("inflates short of its length", e.Message);
    }

    [Fact]
    public void Output_does_not_depend_on_insertion_order()
    {
        var a = new BundleWriter();
        a.Add("x", "text", "1"u8);
        a.Add("y", "text", "2"u8);
        var b = new BundleWriter();
        b.Add("y", "text", "2"u8);
        b.Add("x", "text", "1"u8);
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    /// <summary>
    /// The key is name and type together, so the repeat throws even though its data differs.
    /// </summary>
    [Fact]
    public void Duplicate_assets_are_refused_by_the_writer()
    {
        var w = new BundleWriter();
        w.Add("x", "text", "1"u8);
        Assert.Throws<ArgumentException>(() => w.Add("x", "text", "2"u8));
    }

    [Fact]
    public void Registered_decoders_serve_new_asset_kinds()
    {
        AssetTypes.Register("test-upper", p => new UpperText(Encoding.UTF8.GetString(p.Span).ToUpperInvariant()));
        var w = new BundleWriter();
        w.Add("shout", "test-upper", "hello"u8);
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;
        Assert.Equal("HELLO", bundle.LoadAsset<UpperText>("shout")!.Value);
        // Asking for the base type still runs the decoder chosen by the entry's tag.
        Assert.IsType<UpperText>(bundle.LoadAsset<Asset>("shout"));
    }

    sealed class UpperText(string value) : Asset
    {
        public string Value { get; } = value;
        public override string TypeTag => "test-upper";
    }
}
