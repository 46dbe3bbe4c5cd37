namespace Vexa.UI;

/// <summary>
/// Reads the rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB[AA]|name&gt; with their closing forms.
/// Anything else, a tag written wrongly, or a tag without its partner, is plain text.
/// </summary>
public static class RichTextParser
{
    static readonly (string Name, Color Color)[] namedColors =
    {
        ("black", new Color(0, 0, 0, 1)), ("blue", new Color(0, 0, 1, 1)), ("brown", new Color(0.647f, 0.165f, 0.165f, 1)),
        ("cyan", new Color(0, 1, 1, 1)), ("aqua", new Color(0, 1, 1, 1)), ("darkblue", new Color(0, 0, 0.627f, 1)),
        ("fuchsia", new Color(1, 0, 1, 1)), ("magenta", new Color(1, 0, 1, 1)), ("green", new Color(0, 0.502f, 0, 1)),
        ("grey", new Color(0.502f, 0.502f, 0.502f, 1)), ("gray", new Color(0.502f, 0.502f, 0.502f, 1)), ("lightblue", new Color(0.678f, 0.847f, 0.902f, 1)),
        ("lime", new Color(0, 1, 0, 1)), ("maroon", new Color(0.502f, 0, 0, 1)), ("navy", new Color(0, 0, 0.502f, 1)),
        ("olive", new Color(0.502f, 0.502f, 0, 1)), ("orange", new Color(1, 0.647f, 0, 1)), ("purple", new Color(0.502f, 0, 0.502f, 1)),
        ("red", new Color(1, 0, 0, 1)), ("silver", new Color(0.753f, 0.753f, 0.753f, 1)), ("teal", new Color(0, 0.502f, 0.502f, 1)),
        ("white", new Color(1, 1, 1, 1)), ("yellow", new Color(1, 1, 0, 1)),
    };

    /// <summary>
    /// Reads a tag starting at <paramref name="index"/> (which must hold '&lt;'). On success gives its kind, whether it
    /// closes, its length in characters and its value (size in pixels, or colour).
    /// </summary>
    public static bool TryParseTag(string text, int index, out RichTextTag tag, out bool closing, out int length, out int size, out Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        tag = RichTextTag.None;
        closing = false;
        length = 0;
        size = 0;
        color = default;
        if (index < 0 || index >= text.Length || text[index] != '<')
            return false;
        int end = text.IndexOf('>', index + 1);
        if (end < 0 || end - index > 64)
            return false;
        length = end - index + 1;
        return TryParseTagBody(text.AsSpan(index + 1, end - index - 1), out tag, out closing, out size, out color);
    }

    /// <summary>Reads the text between '&lt;' and '&gt;' as a tag, as <see cref="TryParseTag"/> does.</summary>
    public static bool TryParseTagBody(ReadOnlySpan<char> body, out RichTextTag tag, out bool closing, out int size, out Color color)
    {
        tag = RichTextTag.None;
        closing = false;
        size = 0;
        color = default;
        if (body.Length > 63)
            return false;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
            if (body.SequenceEqual("b"))
                tag = RichTextTag.Bold;
            else if (body.SequenceEqual("i"))
                tag = RichTextTag.Italic;
            else if (body.SequenceEqual("size"))
                tag = RichTextTag.Size;
            else if (body.SequenceEqual("color"))
                tag = RichTextTag.Color;
            return tag != RichTextTag.None;
        }
        if (body.SequenceEqual("b"))
        {
            tag = RichTextTag.Bold;
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            tag = RichTextTag.Italic;
            return true;
        }
        if (body.StartsWith("size="))
        {
            var v = body[5..];
            if (int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out size) && size > 0 && size <= 500)
            {
                tag = RichTextTag.Size;
                return true;
            }
            size = 0;
            return false;
        }
        if (body.StartsWith("color="))
        {
            var v = body[6..];
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
                v = v[1..^1];
            if (TryParseColor(v, out color))
            {
                tag = RichTextTag.Color;
                return true;
            }
            color = default;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="runs"/> with every tag of the text in order, each marked paired when it takes effect: a
    /// closing tag pairs with the nearest earlier opening tag of its kind that is still open, and the opening tags
    /// left open between them stay text for good; what is never closed is text.
    /// </summary>
    public static void FindTags(string text, List<RichTextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var pending = openScratch;
        pending.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<' || !TryParseTag(text, i, out var tag, out bool closing, out int len, out int size, out var color))
                continue;
            if (!closing)
            {
                pending.Add(runs.Count);
            }
            else
            {
                for (int p = pending.Count - 1; p >= 0; p--)
                {
                    var o = runs[pending[p]];
                    if (o.Tag != tag)
                        continue;
                    o.Paired = true;
                    runs[pending[p]] = o;
                    pending.RemoveRange(p, pending.Count - p);
                    runs.Add(new RichTextRun { Start = i, Length = len, Tag = tag, Closing = true, Paired = true });
                    goto next;
                }
            }
            runs.Add(new RichTextRun { Start = i, Length = len, Tag = tag, Closing = closing, Size = size, Color = color });
        next:
            i += len - 1;
        }
        pending.Clear();
    }

    [ThreadStatic]
    static List<int>? openList;

    static List<int> openScratch => openList ??= new List<int>();

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            if ((value.Length == 7 || value.Length == 9) && Color.TryParseHtml(value.ToString(), out color))
                return true;
            return false;
        }
        for (int i = 0; i < namedColors.Length; i++)
        {
            if (value.Equals(namedColors[i].Name, StringComparison.OrdinalIgnoreCase))
            {
                color = namedColors[i].Color;
                return true;
            }
        }
        return false;
    }

    /// <summary>The text without the tags that take effect (what is shown).</summary>
    public static string StripTags(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<RichTextRun>();
        FindTags(text, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        int at = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            if (!runs[r].Paired)
                continue;
            sb.Append(text, at, runs[r].Start - at);
            at = runs[r].Start + runs[r].Length;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }
}
