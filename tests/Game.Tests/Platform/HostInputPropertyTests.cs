/*
 * Property tests that let CsCheck generate the input for three pieces of host-facing text
 * handling: the touch list parser, the user description writer and the log redaction. Each one
 * either writes random values and reads them back, or feeds in arbitrary text and checks a bound
 * that must hold for all of it. They work on plain strings and need no simulated host.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvane;
using CsCheck;
using Glimr.WebGL;

namespace Game.Tests.Platform;

/// <summary>Texts that come from the hosts, generated: the readers never throw and agree with what was written.</summary>
public sealed class HostInputPropertyTests
{
    /// <summary>
    /// The weights add up to 10: about six characters in ten are digits, three are separators or
    /// number signs and one is arbitrary. Purely random text would rarely get as far as the number
    /// parsing.
    /// </summary>
    static readonly Gen<char> TouchChar = Gen.Frequency(
        (6, Gen.Char['0', '9']),
        (3, Gen.OneOfConst(',', ' ', '-', '.', '+', 'e', '\t')),
        (1, Gen.Char));

    [Fact]
    public void Touch_lists_written_as_triples_read_back_whole()
    {
        // Ids cover the whole int range, but coordinates stay within ±100000 because Vector2
        // stores floats. Whole numbers of that size are exact in a float, so strict equality is
        // valid. Zero triples give an empty text, which must read back as an empty list.
        Gen.Select(Gen.Int, Gen.Int[-100000, 100000], Gen.Int[-100000, 100000]).List[0, 12].Sample(triples =>
        {
            string text = string.Join(",", triples.Select(t => string.Create(CultureInfo.CurrentCulture, $"{t.Item1},{t.Item2},{t.Item3}")));
            var list = new List<WebTouchItem>();
            WebGLTouch.GetWebTouchList(text, list);
            Assert.Equal(triples.Select(t => new WebTouchItem(t.Item1, new Vector2(t.Item2, t.Item3))), list);
        });
    }

    [Fact]
    public void Any_page_text_parses_without_throwing_into_whole_groups()
    {
        TouchChar.Array[0, 40].Select(c => new string(c)).Sample(text =>
        {
            var list = new List<WebTouchItem>();
            WebGLTouch.GetWebTouchList(text, list);
            // A trailing comma yields an empty last part that must not count: "1,2,3," splits into
            // four parts, counts as three and allows one touch. The check is an upper limit,
            // because unreadable groups may be left out.
            int parts = text.Split(',').Length - (text.EndsWith(',') ? 1 : 0);
            Assert.True(list.Count <= parts / 3);
        });
    }

    [Fact]
    public void User_descriptions_are_valid_json_that_keeps_every_text()
    {
        Gen.Select(Gen.String, Gen.String, Gen.Long, Gen.Int).Sample((name, guild, created, zone) =>
        {
            var u = new ChannelUserInfo { RoleName = name, GuildName = guild, CreateTime = created, ZoneID = zone };
            using var doc = JsonDocument.Parse(u.GetJson());
            var root = doc.RootElement;
            // Only four fields are set, yet all 16 members must be written, so unset ones may not
            // be omitted.
            Assert.Equal(16, root.EnumerateObject().Count());
            Assert.Equal(name, root.GetProperty("RoleName").GetString());
            Assert.Equal(guild, root.GetProperty("GuildName").GetString());
            // CreateTime is written as a JSON string, whereas ZoneID below is a JSON number; a
            // reader has to treat them differently.
            Assert.Equal(created.ToString(CultureInfo.InvariantCulture), root.GetProperty("CreateTime").GetString());
            Assert.Equal(zone, root.GetProperty("ZoneID").GetInt32());
        });
    }

    static readonly JsonSerializerOptions PageJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [Fact]
    public void A_token_member_never_survives_redaction()
    {
        Gen.String[1, 30].Where(s => !s.Contains("***", StringComparison.Ordinal)).Sample(secret =>
        {
            // Escaped as a page's JSON writer does: quotes as \", not as \u0022.
            string inner = JsonSerializer.Serialize(new Dictionary<string, string> { ["token"] = secret, ["uid"] = "1" }, PageJson);
            // The inner JSON becomes a text inside an array, so its quotes are escaped once more
            // and the member appears as \"token\". Redaction has to recognise the plain and the
            // nested form.
            string outer = JsonSerializer.Serialize(new[] { "tag", inner }, PageJson);
            // Parsing the result also proves that it is still valid JSON. A secret containing a
            // quote or backslash must be replaced up to its real end, or parsing or the comparison
            // fails.
            using (var doc = JsonDocument.Parse(LogRedaction.Redact(inner)))
                Assert.Equal(LogRedaction.Mask, doc.RootElement.GetProperty("token").GetString());
            using (var doc = JsonDocument.Parse(LogRedaction.Redact(outer)))
            {
                using var item = JsonDocument.Parse(doc.RootElement[1].GetString()!);
                Assert.Equal(LogRedaction.Mask, item.RootElement.GetProperty("token").GetString());
                // The neighbouring member must survive, so the mask may not swallow text beyond
                // the token's closing quote.
                Assert.Equal("1", item.RootElement.GetProperty("uid").GetString());
            }
        });
    }
}
