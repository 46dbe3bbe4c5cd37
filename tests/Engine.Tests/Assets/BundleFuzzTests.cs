/*
 * Feeds generated input to the bundle reader and the payload decoders. Valid bundles from Build
 * must read back byte for byte, while random or altered bytes must be turned down with no bundle
 * returned. The payload decoders are called directly, without a bundle and its checksums around
 * them, so arbitrary bytes really reach their parsing code.
 */
using CsCheck;
using Vexa;
using Vexa.Assets;

namespace Engine.Tests.Assets;

/// <summary>Bundles come from the network and the disk: no input may crash the reader or load half a bundle.</summary>
public class BundleFuzzTests
{
    /// <summary>
    /// Up to six entries with short names that may be empty or repeat, and data that may be empty,
    /// so edge cases turn up often.
    /// </summary>
    static readonly Gen<(string Name, string Type, byte[] Data, bool Deflate)[]> genEntries =
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 0, 12], Gen.OneOfConst("text", "image", "x"), Gen.Byte.Array[0, 300], Gen.Bool)
            .Array[0, 6];

    /// <summary>
    /// The writer throws on a repeated name and type, so later duplicates are skipped. The kept
    /// list holds what really went in, which is what a reader must give back.
    /// </summary>
    static byte[] Build((string Name, string Type, byte[] Data, bool Deflate)[] entries, out List<(string, string, byte[])> kept)
    {
        var w = new BundleWriter();
        kept = new();
        var seen = new HashSet<(string, string)>();
        foreach (var e in entries)
        {
            if (!seen.Add((e.Name, e.Type)))
                continue;
            w.Add(e.Name, e.Type, e.Data, e.Deflate);
            kept.Add((e.Name, e.Type, e.Data));
        }
        return w.ToArray();
    }

    [Fact]
    public void Written_bundles_read_back_exactly()
    {
        genEntries.Sample(entries =>
        {
            byte[] file = Build(entries, out var kept);
            var parsed = BundleFile.Parse(file);
            Assert.Equal(kept.Count, parsed.Entries.Count);
            foreach (var (name, type, data) in kept)
            {
                int index = -1;
                // Searches by name and type because the file's entry order does not follow the
                // order of the Add calls.
                for (int i = 0; i < parsed.Entries.Count; i++)
                    if (parsed.Entries[i].Name == name && parsed.Entries[i].Type == type)
                        index = i;
                Assert.True(index >= 0);
                Assert.Equal(data, parsed.Open(index).ToArray());
            }
        }, iter: 300);
    }

    [Fact]
    public void Random_bytes_never_crash_the_reader()
    {
        Gen.Byte.Array[0, 400].Sample(bytes =>
        {
            // Give half the cases a valid magic so the deeper checks are reached too.
            if (bytes.Length >= 8 && bytes[0] % 2 == 0)
                BundleLayout.Magic.CopyTo(bytes);
            // A refusal must come back as false with a reason; an exception would escape and fail
            // the sample.
            Assert.False(AssetBundle.TryLoadFromMemory(bytes, "fuzz", out var bundle, out string? error));
            Assert.Null(bundle);
            Assert.NotNull(error);
        }, iter: 2000);
    }

    [Fact]
    public void Damaged_bundles_load_nothing()
    {
        // The xor value starts at 1 because 0 would leave the byte as it was and the bundle would
        // rightly load. The remainder brings any position into the file, whose header keeps it
        // from being empty.
        Gen.Select(genEntries, Gen.Int[0, int.MaxValue], Gen.Byte[1, 255]).Sample((entries, where, xor) =>
        {
            byte[] file = Build(entries, out _);
            file[where % file.Length] ^= xor;
            Assert.False(AssetBundle.TryLoadFromMemory(file, "damaged", out var bundle, out _));
            Assert.Null(bundle);
        }, iter: 1000);
    }

    [Fact]
    public void Garbage_payloads_fail_only_as_format_errors()
    {
        Gen.Byte.Array[0, 200].Sample(bytes =>
        {
            foreach (Action decode in new Action[]
            {
                () => ImageAsset.Decode(bytes), () => MeshAsset.Decode(bytes), () => SoundAsset.Decode(bytes),
                () => FontAsset.Decode(bytes), () => MaterialAsset.Decode(bytes), () => TemplateAsset.Decode(bytes),
                () => SceneAsset.Decode(bytes), () => DataAsset.Decode(bytes), () => SpriteAtlasAsset.Decode(bytes),
            })
            {
                // Decoding may succeed by luck or throw BundleFormatException. Any other
                // exception, such as an index out of range, passes through and fails the test.
                try
                {
                    decode();
                }
                catch (BundleFormatException)
                {
                }
            }
        }, iter: 1000);
    }
}
