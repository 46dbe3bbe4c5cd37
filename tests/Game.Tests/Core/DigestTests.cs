/*
 * Checks two MD5 helpers, Base64 encoding and a web view stub against known results. One helper
 * returns the whole digest as hex text, the other only its first four bytes as a number, so their
 * results cannot be compared directly. Text is hashed and encoded as UTF-8, which the Chinese
 * samples confirm.
 */
namespace Game.Tests.Core;

public class DigestTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void MD52_gives_lower_case_hex_of_the_utf8_bytes(string data, string hex)
    {
        Assert.Equal(hex, MD52.GetMD5(data));
        Assert.Equal(32, MD52.GetMD5(data).Length);
    }

    /// <summary>
    /// The digest of "abc" starts 90 01 50 98; read with the lowest byte first, that is 0x98500190,
    /// or 2555380112.
    /// </summary>
    [Theory]
    [InlineData("abc", 2555380112u)]
    [InlineData("", 0xd98c1dd4u)]
    public void MD5_reads_the_first_four_digest_bytes_little_endian(string data, uint value)
    {
        Assert.Equal(value, MD5.GetMD5FromString(data));
    }

    [Fact]
    public void MD5_of_a_file_matches_the_digest_of_its_bytes()
    {
        string path = Path.Combine(Path.GetTempPath(), "md5-" + Guid.NewGuid().ToString("N") + ".bin");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the three
        // bytes of "abc".
        File.WriteAllText(path, "abc");
        try
        {
            Assert.Equal(2555380112u, MD5.GetMD5FromFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MD5_of_a_missing_file_fails_with_the_prefixed_message()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"));
        // The original error is kept as the inner exception, and its message is appended to the
        // prefix.
        var e = Assert.ThrowsAny<Exception>(() => MD5.GetMD5FromFile(path));
        Assert.NotNull(e.InnerException);
        Assert.Equal("GetMD5FromFile fail:" + e.InnerException!.Message, e.Message);
    }

    /// <summary>
    /// The samples cover two, one and no padding characters, and the last one yields a "+", which
    /// the URL-safe alphabet would replace.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foobar", "Zm9vYmFy")]
    [InlineData("中文", "5Lit5paH")]
    [InlineData("{\"a\":\"b?>\"}", "eyJhIjoiYj8+In0=")]
    public void Base64_is_the_standard_alphabet_over_utf8(string text, string base64)
    {
        Assert.Equal(base64, StringUtil.ToBase64Str(text));
    }

    [Fact]
    public void Web_view_calls_do_nothing()
    {
        bool called = false;
        // The listener must stay silent through both Open and Close.
        EmbedWebView.AddListener(_ => called = true);
        EmbedWebView.Open("http://127.0.0.1/", 0, 0, 10, 10, 10, 10, true);
        EmbedWebView.Close();
        Assert.False(called);
    }
}
