/*
 * Feeds JsonConvert.AnalysisJson with random input in two ways. Arbitrary, JSON-like and mangled
 * texts go through OnlyKnownFailures, which tolerates success and the two expected exceptions.
 * Well-formed documents are built as a Node model, written out by Render, parsed, and compared
 * with the model by AssertSame. The generators are static fields that build on one another, from
 * RawString and Number through Leaf and Tree up to Doc, so their textual order matters.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Json.Analysis;

namespace Game.Tests.Core.Json;

/// <summary>The reader takes outside input, so it is checked against generated texts and generated documents.</summary>
public class JsonPropertyTests
{
    // Characters the grammar cares about, weighted so that generated texts get past the first few checks.
    static readonly Gen<char> JsonishChar = Gen.Frequency(
        (6, Gen.OneOfConst('{', '}', '[', ']', '"', ':', ',', '\\', 'u', 't', 'r', 'e', 'f', 'a', 'l', 's', 'n')),
        (3, Gen.Char['0', '9']),
        (2, Gen.OneOfConst(' ', '\t', '\n', '\r', '.', '-', 'E', '\u00a0', '١', '½')),
        (1, Gen.Char));

    /// <summary>
    /// Any exception other than the two caught here escapes and fails the sample. The index may
    /// equal the text length, because a fault can be noticed just after the last character.
    /// </summary>
    static void OnlyKnownFailures(string text)
    {
        try
        {
            JsonConvert.AnalysisJson(text);
        }
        catch (JsonAnalysisException e)
        {
            Assert.InRange(e.Index, 0, text.Length);
        }
        catch (ArgumentOutOfRangeException)
        {
            // The text ended where a character was needed.
        }
    }

    [Fact]
    public void Any_text_parses_or_fails_with_a_known_failure()
    {
        // Plain random strings mostly break at the start; the weighted characters on the next line
        // get deeper into the grammar.
        Gen.String.Sample(OnlyKnownFailures, iter: 5000);
        Gen.String[JsonishChar, 0, 60].Sample(OnlyKnownFailures, iter: 20000);
    }

    [Fact]
    public void Mangled_documents_parse_or_fail_with_a_known_failure()
    {
        // Replaces up to three characters at a random place with up to two others. Math.Min keeps
        // the slice valid near the end: with length 10, at 9 and cut 3, the tail starts at 10 and
        // is empty. The text may also come out unchanged or still valid, which OnlyKnownFailures
        // accepts.
        var gen = from doc in Doc
                  let text = Render(doc, " ")
                  from at in Gen.Int[0, text.Length]
                  from cut in Gen.Int[0, 3]
                  from insert in Gen.String[JsonishChar, 0, 2]
                  select text[..at] + insert + text[Math.Min(text.Length, at + cut)..];
        gen.Sample(OnlyKnownFailures, iter: 5000);
    }

    [Fact]
    public void Generated_documents_round_trip()
    {
        // The same blank is used in all the gaps between tokens and around the root. The text
        // appended after the root has to be ignored by the reader.
        Gen.Select(Doc, Gen.OneOfConst("", " ", "\t", "\r\n  ", "\u00a0")).Sample(t =>
        {
            var (doc, blank) = t;
            var parsed = JsonConvert.AnalysisJson(blank + Render(doc, blank) + blank + "trailing ]");
            AssertSame(doc, parsed);
        }, iter: 2000);
    }

    [Fact]
    public void Number_text_reads_back_as_the_same_value()
    {
        Gen.Double.Where(double.IsFinite).Sample(v =>
        {
            string text = new JsonNumber(v).ToString();
            Assert.Equal(v, double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
            double m = Math.Abs(v);
            bool exponent = text.Contains('E', StringComparison.Ordinal);
            // Between 1e15 and 1e17 either form is allowed, since it depends on the digits: 1e15
            // prints as 1E+15 but 123456789012345.0, just below the range, is written out.
            if (m >= 1e17 || (m != 0 && m < 1e-4))
                Assert.True(exponent, text);
            else if (m < 1e15)
                Assert.False(exponent, text);
            if (!exponent && Math.Floor(v) == v)
                Assert.DoesNotContain('.', text);
        }, iter: 5000);
    }

    // A model of a document, rendered to text by the test itself: strings are stored raw, as the reader keeps them.
    abstract record Node;
    /// <summary>
    /// Keeps the number as written, such as 007 or 12., so that the reader sees these forms;
    /// AssertSame compares the parsed values.
    /// </summary>
    sealed record Num(string Text) : Node;
    sealed record Str(string Raw) : Node;
    sealed record Bool(bool Value) : Node;
    sealed record Null : Node;
    sealed record Arr(Node[] Items) : Node;
    sealed record Obj((string Key, Node Value)[] Members) : Node;

    static readonly Gen<string> RawString = Gen.Frequency(
        (8, Gen.Char.Where(c => c != '"' && c != '\\' && c != '\r' && c != '\n').Select(c => c.ToString())),
        (1, Gen.OneOfConst("\\\"", "\\\\", "\\/", "\\n", "\\t", "\\x")),
        (1, Gen.Int[0, 0xFFFF].Select(i => "\\u" + i.ToString("x4", CultureInfo.InvariantCulture))))
        .Array[0, 8].Select(parts => string.Concat(parts));

    /// <summary>
    /// Makes digits with an optional point and no sign or exponent, because the reader refuses
    /// both. Without the point the drawn fraction is dropped; with an empty fraction the text ends
    /// in the point, as in 12.
    /// </summary>
    static readonly Gen<Node> Number =
        from whole in Gen.String[Gen.Char['0', '9'], 1, 12]
        from frac in Gen.String[Gen.Char['0', '9'], 0, 6]
        from point in Gen.Bool
        select (Node)new Num(point ? whole + "." + frac : whole);

    static readonly Gen<Node> Leaf = Gen.OneOf(
        Number,
        RawString.Select(s => (Node)new Str(s)),
        Gen.Bool.Select(b => (Node)new Bool(b)),
        Gen.Const((Node)new Null()));

    /// <summary>
    /// Each level wraps the one below, and depth 0 yields leaves, which ends the recursion. The
    /// weights favour leaves three to two, so documents stay small.
    /// </summary>
    static Gen<Node> Tree(int depth)
    {
        if (depth == 0)
            return Leaf;
        var child = Tree(depth - 1);
        return Gen.Frequency(
            (3, Leaf),
            (1, child.Array[0, 4].Select(items => (Node)new Arr(items))),
            (1, Members(child)));
    }

    /// <summary>
    /// Draws at least one member because the reader rejects an empty object.
    /// </summary>
    static Gen<Node> Members(Gen<Node> child) =>
        Gen.Select(RawString, child).Array[1, 4].Select(ms =>
        {
            // A repeated key is a syntax error for the reader, so the first one is kept and later
            // ones are dropped. Keys are compared raw, as the reader stores them.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var unique = new List<(string, Node)>();
            foreach (var m in ms)
            {
                if (seen.Add(m.Item1))
                    unique.Add(m);
            }
            return (Node)new Obj(unique.ToArray());
        });

    /// <summary>
    /// Roots are arrays or objects, as the reader has no scalar root. This field must stay below
    /// Leaf, RawString and Number: static initializers run in textual order, and an earlier one
    /// would see them as null.
    /// </summary>
    static readonly Gen<Node> Doc = Gen.OneOf(Tree(3).Array[0, 4].Select(items => (Node)new Arr(items)), Members(Tree(3)));

    static string Render(Node node, string blank)
    {
        var sb = new StringBuilder();
        Write(node, blank, sb);
        return sb.ToString();
    }

    static void Write(Node node, string b, StringBuilder sb)
    {
        // With a single space as b, an empty array becomes a bracket pair with two spaces inside,
        // and a member is written as "k" : 1. A new kind of Node needs a case both here and in
        // AssertSame.
        switch (node)
        {
            case Num n: sb.Append(n.Text); break;
            case Str s: sb.Append('"').Append(s.Raw).Append('"'); break;
            case Bool x: sb.Append(x.Value ? "true" : "false"); break;
            case Null: sb.Append("null"); break;
            case Arr a:
                sb.Append('[').Append(b);
                for (int i = 0; i < a.Items.Length; i++)
                {
                    if (i > 0)
                        sb.Append(b).Append(',').Append(b);
                    Write(a.Items[i], b, sb);
                }
                sb.Append(b).Append(']');
                break;
            case Obj o:
                sb.Append('{').Append(b);
                for (int i = 0; i < o.Members.Length; i++)
                {
                    if (i > 0)
                        sb.Append(b).Append(',').Append(b);
                    sb.Append('"').Append(o.Members[i].Key).Append('"').Append(b).Append(':').Append(b);
                    Write(o.Members[i].Value, b, sb);
                }
                sb.Append(b).Append('}');
                break;
        }
    }

    static void AssertSame(Node expected, JsonElement actual)
    {
        switch (expected)
        {
            case Num n:
                Assert.Equal(double.Parse(n.Text, CultureInfo.InvariantCulture), Assert.IsType<JsonNumber>(actual).Value);
                break;
            case Str s:
                Assert.Equal(s.Raw, Assert.IsType<JsonString>(actual).Value);
                break;
            case Bool x:
                Assert.Equal(x.Value, Assert.IsType<JsonBoolean>(actual).Value);
                break;
            case Null:
                Assert.IsType<JsonNull>(actual);
                break;
            case Arr a:
                var array = Assert.IsType<JsonArray>(actual);
                // Comparing counts first means that a surplus element is noticed and the loop
                // cannot index past the end.
                Assert.Equal(a.Items.Length, array.Count);
                for (int i = 0; i < a.Items.Length; i++)
                    AssertSame(a.Items[i], array[i]);
                break;
            case Obj o:
                var obj = Assert.IsType<JsonObject>(actual);
                Assert.Equal(o.Members.Length, obj.Count);
                // Walks the parsed members in step with the model, so their order is checked along
                // with keys and values.
                int k = 0;
                foreach (var pair in obj)
                {
                    Assert.Equal(o.Members[k].Key, pair.Key);
                    AssertSame(o.Members[k].Value, pair.Value);
                    k++;
                }
                break;
        }
    }
}
