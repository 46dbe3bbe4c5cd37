/*
 * Checks packaged text reads, file sizes and the XOR-based asset encryption on a temporary folder
 * tree. The Application paths, the cached folder listings and the encryption key are process-wide,
 * so the constructor points them at this tree and Dispose puts the paths back and resets the rest
 * before deleting it.
 */
using Glimr;
using Vexa;

namespace Game.Tests.Core;

public sealed class PackagedFilesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vexa-pkg-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the paths as they were
    /// before it redirects them.
    /// </summary>
    readonly string savedData = Application.PersistentDataPath;
    readonly string savedStreaming = Application.StreamingAssetsPath;

    public PackagedFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "stream", "AssetBundle"));
        Application.StreamingAssetsPath = Path.Combine(root, "stream");
        Application.PersistentDataPath = Path.Combine(root, "data");
        // Must follow the change of path, or listings cached for another folder could answer for
        // this one.
        StreamingAssets.ResetForTests();
        EncryptMgr.InitEncryptKey("");
    }

    public void Dispose()
    {
        EncryptMgr.InitEncryptKey("");
        Application.StreamingAssetsPath = savedStreaming;
        Application.PersistentDataPath = savedData;
        StreamingAssets.ResetForTests();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Packaged_text_reads_as_ascii_and_listings_are_cached()
    {
        // C3 A9 is a single letter in UTF-8, but read as ASCII each of the two bytes becomes its
        // own question mark.
        File.WriteAllBytes(Path.Combine(root, "stream", "file_list.txt"), [(byte)'a', 0xC3, 0xA9, (byte)'b']);
        Assert.Equal("a??b", StreamingAssets.ReadAllText("file_list.txt"));
        Assert.Equal("", StreamingAssets.ReadAllText("missing.txt"));
        Assert.Equal("", StreamingAssets.ReadAllText("../outside.txt"));
        Assert.True(StreamingAssets.Existed("file_list.txt"));
        File.WriteAllText(Path.Combine(root, "stream", "later.txt"), "x");
        Assert.False(StreamingAssets.Existed("later.txt")); // the folder's listing was cached before
        // The lookup is case-sensitive, even where the file system is not.
        Assert.False(StreamingAssets.Existed("File_List.txt"));
    }

    /// <summary>
    /// For 1536 bytes, kb gives 1 and not 1.5, as it counts whole kilobytes, while mb keeps the
    /// fraction: 1536 / 1048576 = 0.00146484375. The null case tests the call without a unit and
    /// ignores the expected text.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData("kb", "1")]
    [InlineData("mb", "0.00146484375")]
    [InlineData("bytes", "1536")]
    public void File_size_by_unit(string? unit, string expected)
    {
        var path = Path.Combine(root, "f.bin");
        File.WriteAllBytes(path, new byte[1536]);
        if (unit == null)
        {
            Assert.Equal(1536f, FilesUtility.GetFileSize(path));
            Assert.Equal(0f, FilesUtility.GetFileSize(path + ".missing"));
            return;
        }
        Assert.Equal(float.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), FilesUtility.GetFileSize(path, unit));
    }

    /// <summary>
    /// Spaces around a number are accepted; an empty item, a non-number or a value above 255 makes
    /// the whole key invalid.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", true)]
    [InlineData(" 7 , 255 ", true)]
    [InlineData("1,2,", false)]
    [InlineData(",1", false)]
    [InlineData("1,,2", false)]
    [InlineData("256", false)]
    [InlineData("x", false)]
    public void Key_texts_are_whole_byte_lists(string key, bool valid)
    {
        if (valid)
        {
            EncryptMgr.InitEncryptKey(key);
            Assert.True(EncryptMgr.IsEncryptAsset());
        }
        else
        {
            Assert.ThrowsAny<Exception>(() => EncryptMgr.InitEncryptKey(key));
            Assert.False(EncryptMgr.IsEncryptAsset()); // a malformed key changes nothing
        }
    }

    [Fact]
    public void Layer_off_gives_empty_results_and_on_round_trips_through_a_copy()
    {
        var packaged = Path.Combine(root, "stream", "AssetBundle", "ui_abc.ab");
        var plain = "密文 round trip";
        var bytes = System.Text.Encoding.UTF8.GetBytes(plain);
        var key = new byte[] { 9, 200, 77 };
        // The key repeats over the data, so byte 3 uses 9 again. XOR is its own inverse, so
        // applying the key once more restores the text.
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] ^= key[i % key.Length];
        File.WriteAllBytes(packaged, bytes);

        // With no key set yet, both calls return an empty string instead of the raw content.
        Assert.Equal("", EncryptMgr.ReadEncryptFile(packaged));
        Assert.Equal("", EncryptMgr.DecryptAgentAssets(packaged));

        EncryptMgr.InitEncryptKey("9,200,77");
        Assert.Equal(plain, EncryptMgr.ReadEncryptFile(packaged));
        var copy = EncryptMgr.DecryptAgentAssets(packaged);
        // The copy keeps its path below the packaged folder, with forward slashes.
        Assert.EndsWith("/AgentAssets/AssetBundle/ui_abc.ab", copy);
        Assert.Equal(plain, File.ReadAllText(copy));
        File.WriteAllText(packaged, "changed");
        Assert.Equal(copy, EncryptMgr.DecryptAgentAssets(packaged));
        Assert.Equal(plain, File.ReadAllText(copy)); // written once, never refreshed
        // A path that is not under the packaged folder, and does not exist, gives an empty string.
        Assert.Equal("", EncryptMgr.DecryptAgentAssets(Path.Combine(root, "elsewhere.txt")));
    }
}
