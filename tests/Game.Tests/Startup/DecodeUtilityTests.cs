/*
 * Checks the decoding of server replies one layer at a time and then as a whole: Base64, a counted
 * prefix, an XOR with a key, and percent escapes. ReviewSettings and the log's error count are
 * static, so Dispose restores both after each test.
 */
using System.Text;
using Glimr.WebGL;

namespace Game.Tests.Startup;

public class DecodeUtilityTests : IDisposable
{
    const string Key = "Vx7Qm14cNk2PzR8tLw3Hy9Bd5Fg6Js0A";

    readonly Game.Tests.Core.LogCapture log = new();

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// The first character is a digit saying how many characters to drop after it: "2xyZ" loses the
    /// 2 and "xy" and leaves "Z", "2xy" leaves nothing, and "0A" drops only the digit.
    /// </summary>
    [Theory]
    [InlineData("2xy", "")]
    [InlineData("2xyZ", "Z")]
    [InlineData("0A", "A")]
    public void TheCountedPrefixIsDropped(string decoded, string rest)
    {
        // The remaining text comes back XORed, so XOR it again to read it.
        string result = DecodeUtility.DecodeBase64(B64(decoded[0] + decoded[1..]), Key);
        Assert.Equal(rest, DecodeUtility.Xor(result, Key));
    }

    [Fact]
    public void ALetterFirstIsRefusedWithItsLogLine()
    {
        Assert.Equal(string.Empty, DecodeUtility.DecodeBase64(B64("x123"), Key));
        Assert.Contains("Base64Decode fail:x", log.Errors);
    }

    [Fact]
    public void TextThatIsNoBase64DecodesToNothing()
    {
        Assert.Equal(string.Empty, DecodeUtility.DecodeBase64("***", Key));
    }

    [Fact]
    public void TheXorIsItsOwnInverse()
    {
        const string text = "{\"ret\":\"ok\",\"中文\":1}";
        Assert.Equal(text, DecodeUtility.Xor(DecodeUtility.Xor(text, Key), Key));
    }

    /// <summary>
    /// Each escape becomes one character with that code, so %e4 gives U+00E4 and is not read as
    /// part of a UTF-8 sequence. Hex digits may be either case, and the cut-off "%2" at the end
    /// stays as text.
    /// </summary>
    [Theory]
    [InlineData("%41%62", "Ab")]
    [InlineData("%e4%E4", "\u00e4\u00e4")]
    [InlineData("100%25 sure%2", "100% sure%2")]
    [InlineData("no escapes", "no escapes")]
    public void PercentEscapesBecomeSingleCharacters(string s, string expected)
    {
        Assert.Equal(expected, DecodeUtility.UrlDecode(s));
    }

    [Fact]
    public void AnEncodedReplyRoundTrips()
    {
        const string json = "{\"param_list\":{\"update_url\":\"http://h/cdn\",\"note\":\"50%\"}}";
        string encoded = DecodeUtility.Encode(json, Key, "pad");
        // The layers come off in reverse order: DecodeBase64 removes the prefix and the XOR, and
        // only then can UrlDecode see the escapes.
        Assert.Equal(json, DecodeUtility.UrlDecode(DecodeUtility.DecodeBase64(encoded, Key)));
    }

    [Fact]
    public void TheReviewKeyIsASettingWithTheBuiltInValue()
    {
        ReviewSettings.Reset();
        Assert.Equal(ReviewSettings.DefaultReplyKey, DecodeUtility.ReviewReplyKey);
        Assert.Equal(32, ReviewSettings.DefaultReplyKey.Length);
        Assert.All(ReviewSettings.DefaultReplyKey, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        ReviewSettings.Current = new ReviewSettings { ReplyKey = "k" };
        Assert.Equal("k", DecodeUtility.ReviewReplyKey);
        ReviewSettings.Reset();
    }

    public void Dispose()
    {
        log.Dispose();
        // The refused input logs an error, which must not count against later tests.
        Vexa.Log.ResetErrorCount();
        ReviewSettings.Reset();
    }
}
