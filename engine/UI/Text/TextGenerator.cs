/*
 * Turns a string into glyph quads in three passes over shared lists: Collect makes items, Wrap
 * places them and groups them into lines, and Emit writes vertices, line and character records.
 * Wrap reads what the last Collect left and Emit what the last Wrap left, so the order is fixed.
 * Populate runs all three and may repeat them when the font atlas changes. The preferred-size
 * queries stop after Wrap, overwriting items and layout lines but not the output. Layout works in
 * pixels (units times scale); Measure and Emit divide back to units.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Lays out a text: rich-text runs (a tag takes effect only with its partner, else it is text), line breaks (after spaces and between CJK characters, never at a no-break space),
/// alignment, truncation and best fit; gives one glyph quad (four vertices) per shown character except tabs, line
/// feeds and tags, plus line and character information.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// One character between the passes: Collect fills it, Wrap sets Line and X. As a struct in a
    /// list it must be copied out, changed and stored back.
    /// </summary>
    struct Item
    {
        /// <summary>
        /// Index into the source string in UTF-16 units, so tags leave gaps between neighbouring
        /// items.
        /// </summary>
        public int CharIndex;
        public int CharLength;
        public int Codepoint;
        public int Size;
        public bool Bold;
        public bool Italic;
        public Color32 Color;
        public GlyphInfo Glyph;
        public float Advance;
        public int Line;
        /// <summary>
        /// Pixels from the line's start, before alignment.
        /// </summary>
        public float X;
    }

    /// <summary>
    /// A range of items, EndItem excluded, measured in pixels.
    /// </summary>
    struct Line
    {
        public int FirstItem;
        public int EndItem;
        public float Width;
        public float Ascent;
        public float Height;
        /// <summary>
        /// Distance below the first line's top; it grows downwards while output y grows upwards.
        /// </summary>
        public float Top;
    }

    readonly List<UIVertex> verts = new();
    readonly List<UILineInfo> lines = new();
    readonly List<UICharInfo> characters = new();
    readonly List<Item> items = new();
    readonly List<Line> layoutLines = new();
    /// <summary>
    /// An opening tag pushes the value in force before it, and its closing tag takes that value
    /// back.
    /// </summary>
    readonly List<int> sizeStack = new();
    readonly List<Color32> colorStack = new();
    readonly List<RichTextRun> tagRuns = new();
    string? lastText;
    TextGenerationSettings lastSettings;
    bool valid;
    /// <summary>
    /// Atlas generation that the texture coordinates in verts belong to; under another one they may
    /// point at moved glyphs.
    /// </summary>
    int lastGeneration = -1;

    public IReadOnlyList<UIVertex> Verts => verts;

    public IReadOnlyList<UILineInfo> Lines => lines;

    public IReadOnlyList<UICharInfo> Characters => characters;

    public int VertexCount => verts.Count;

    public int LineCount => lines.Count;

    public int CharacterCount => characters.Count;

    /// <summary>Characters that got a quad.</summary>
    public int CharacterCountVisible { get; private set; }

    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>Bounds of the generated glyphs in units.</summary>
    public Rect RectExtents { get; private set; }

    public void Invalidate()
    {
        // Drops the output, the items and both measurements as caches. A default slot holds a null
        // text, which matches no query because null texts are refused earlier.
        valid = false;
        collectedText = null;
        widthMeasure = default;
        heightMeasure = default;
    }

    /// <summary>Generates the text; does nothing when text and settings are what they were and the atlas is unchanged.</summary>
    public bool Populate(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Text is compared by reference, so an equal but separate string is laid out again.
        if (valid && ReferenceEquals(text, lastText) && settings == lastSettings && settings.Font != null && settings.Font.AtlasGeneration == lastGeneration)
            return true;
        var font = settings.Font;
        if (font == null || !font.IsAlive)
        {
            // Removes the old output and leaves valid false, so the next call tries again.
            Clear();
            return false;
        }
        // The atlas may grow while glyphs are requested; then every earlier glyph moved and the pass starts again.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int generation = font.AtlasGeneration;
            Generate(text, settings, emit: true);
            if (font.AtlasGeneration == generation)
                break;
        }
        lastText = text;
        lastSettings = settings;
        lastGeneration = font.AtlasGeneration;
        valid = true;
        return true;
    }

    void Clear()
    {
        verts.Clear();
        lines.Clear();
        characters.Clear();
        CharacterCountVisible = 0;
        RectExtents = default;
        valid = false;
    }

    /// <summary>Width of the widest line with no wrapping, in units.</summary>
    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (settings.Font == null)
            return 0;
        // The struct came by value, so these changes stay local; they also become part of the key
        // in widthMeasure. Overflow makes the wrap width infinite, leaving only line feeds to end
        // a line.
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings, ref widthMeasure).Width;
    }

    /// <summary>Height of all lines when wrapped at the settings' width, in units.</summary>
    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (settings.Font == null)
            return 0;
        // HorizontalOverflow is kept, so lines still break at the extents' width.
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings, ref heightMeasure).Height;
    }

    /// <summary>A measurement of one text with one set of settings, kept for the next query of the same.</summary>
    struct Measured
    {
        public string? Text;
        public TextGenerationSettings Settings;
        public float Width;
        public float Height;
    }

    // Layouts ask for the width and then the height, often again for an unchanged text: one slot each.
    Measured widthMeasure;
    Measured heightMeasure;

    // The last text turned into items, and what the items depend on.
    string? collectedText;
    /// <summary>
    /// Only font, style, colour and rich text are compared from here. Extents, alignment and line
    /// spacing do not shape items, so a resized box can reuse them.
    /// </summary>
    TextGenerationSettings collectedSettings;
    int collectedSize;
    float collectedScale;
    int collectedGeneration = -1;

    /// <summary>Measures a text (units), or gives the measurement of the same text and settings back. The generated output stays as it was.</summary>
    ref Measured Measure(string text, TextGenerationSettings settings, ref Measured slot)
    {
        // A hit leaves items and layoutLines untouched, so afterwards they may belong to another
        // text.
        if (ReferenceEquals(slot.Text, text) && slot.Settings == settings)
            return ref slot;
        // A scale of zero or less counts as 1, which avoids dividing by zero below.
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        Collect(text, settings, settings.FontSize, scale);
        Wrap(settings, scale, float.PositiveInfinity);
        float width = 0, height = 0;
        for (int i = 0; i < layoutLines.Count; i++)
        {
            width = MathF.Max(width, layoutLines[i].Width);
            height += layoutLines[i].Height;
        }
        slot.Text = text;
        slot.Settings = settings;
        // Pixels back to units: 150 pixels at scale 1.5 give 100.
        slot.Width = width / scale;
        slot.Height = height / scale;
        return ref slot;
    }

    /// <summary>Whether the items of the last collect are those of this text at this size (glyphs of the same atlas).</summary>
    bool Collected(string text, TextGenerationSettings settings, int baseSize, float scale) =>
        ReferenceEquals(text, collectedText) && baseSize == collectedSize && scale == collectedScale
        && ReferenceEquals(settings.Font, collectedSettings.Font) && settings.Font!.AtlasGeneration == collectedGeneration
        && settings.FontStyle == collectedSettings.FontStyle && settings.Color == collectedSettings.Color && settings.RichText == collectedSettings.RichText;

    void Generate(string text, TextGenerationSettings settings, bool emit)
    {
        verts.Clear();
        lines.Clear();
        characters.Clear();
        CharacterCountVisible = 0;
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        int size = settings.FontSize;
        if (settings.ResizeTextForBestFit)
            size = BestFit(text, settings, scale);
        FontSizeUsedForBestFit = size;
        // Best fit leaves the items of the last size it tried, which need not be the one it chose.
        // Collect returns at once when they do match.
        Collect(text, settings, size, scale);
        // Only Truncate limits the height; with infinity Wrap counts all lines as shown.
        float maxHeight = settings.VerticalOverflow == VerticalWrapMode.Truncate ? settings.GenerationExtents.Y * scale : float.PositiveInfinity;
        int shownLines = Wrap(settings, scale, maxHeight);
        if (emit)
            Emit(text, settings, scale, shownLines);
    }

    /// <summary>
    /// Binary search over whole sizes, relying on a text that fits at one size also fitting at
    /// smaller ones. From 10 to 40 it tries 25, then 33 if that fits or 17 if not. When nothing
    /// fits, the minimum is returned.
    /// </summary>
    int BestFit(string text, TextGenerationSettings settings, float scale)
    {
        // A minimum of 12 with a maximum of 5 becomes 12 to 12, so at least one size is tried.
        int lo = Math.Max(1, settings.ResizeTextMinSize), hi = Math.Max(lo, settings.ResizeTextMaxSize);
        var ext = settings.GenerationExtents * scale;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Collect(text, settings, mid, scale);
            Wrap(settings, scale, float.PositiveInfinity);
            float w = 0, h = 0;
            for (int i = 0; i < layoutLines.Count; i++)
            {
                w = MathF.Max(w, layoutLines[i].Width);
                h += layoutLines[i].Height;
            }
            // Under Wrap the line breaks hold the width, so a size too large shows as extra height
            // or a cut word; under Overflow the widest line is compared. The 0.01 pixel absorbs
            // rounding in the summed floats.
            bool fits = h <= ext.Y + 0.01f && (settings.HorizontalOverflow == HorizontalWrapMode.Wrap || w <= ext.X + 0.01f) && !WrappedInsideWord();
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>
    /// Wrap cuts at an unbreakable place only when the line offers no break, so a line starting
    /// there, and not after a line feed, reveals a word wider than the box. The last line may be
    /// empty, with first equal to items.Count, hence the upper bound.
    /// </summary>
    bool WrappedInsideWord()
    {
        for (int i = 1; i < layoutLines.Count; i++)
        {
            int first = layoutLines[i].FirstItem;
            if (first > 0 && first < items.Count && !CanBreakBetween(items[first - 1].Codepoint, items[first].Codepoint) && items[first - 1].Codepoint != '\n')
                return true;
        }
        return false;
    }

    /// <summary>Turns the text into items: one per character outside tags, with its run's size, style and colour.</summary>
    void Collect(string text, TextGenerationSettings settings, int baseSize, float scale)
    {
        // Reused items still carry the X of an earlier Wrap; the next Wrap overwrites it.
        if (Collected(text, settings, baseSize, scale))
            return;
        // Taken before the glyphs are asked for: an atlas rebuilt meanwhile makes the next collect start over.
        collectedGeneration = settings.Font!.AtlasGeneration;
        collectedText = text;
        collectedSettings = settings;
        collectedSize = baseSize;
        collectedScale = scale;
        items.Clear();
        sizeStack.Clear();
        colorStack.Clear();
        var font = settings.Font!;
        bool boldBase = settings.FontStyle == FontStyle.Bold || settings.FontStyle == FontStyle.BoldAndItalic;
        bool italicBase = settings.FontStyle == FontStyle.Italic || settings.FontStyle == FontStyle.BoldAndItalic;
        int boldDepth = 0, italicDepth = 0;
        int size = baseSize;
        Color32 color = settings.Color;
        var runs = tagRuns;
        runs.Clear();
        if (settings.RichText)
            RichTextParser.FindTags(text, runs);
        // Runs are walked alongside the text, which relies on FindTags listing them by ascending
        // Start.
        int nextRun = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            while (nextRun < runs.Count && runs[nextRun].Start < i)
                nextRun++;
            // Only tags with their partner draw nothing and style their run; the rest is text.
            if (nextRun < runs.Count && runs[nextRun].Start == i && runs[nextRun].Paired)
            {
                var run = runs[nextRun];
                var tag = run.Tag;
                bool closing = run.Closing;
                int len = run.Length;
                int tagSize = run.Size;
                var tagColor = run.Color;
                // Stays true for opening tags. A closing tag with nothing open makes it false, and
                // the code then falls through and lays the tag out as text.
                bool consumed = true;
                switch (tag)
                {
                    case RichTextTag.Bold:
                        if (closing)
                            consumed = boldDepth > 0 && --boldDepth >= 0;
                        else
                            boldDepth++;
                        break;
                    case RichTextTag.Italic:
                        if (closing)
                            consumed = italicDepth > 0 && --italicDepth >= 0;
                        else
                            italicDepth++;
                        break;
                    case RichTextTag.Size:
                        if (closing)
                        {
                            consumed = sizeStack.Count > 0;
                            if (consumed)
                            {
                                size = sizeStack[^1];
                                sizeStack.RemoveAt(sizeStack.Count - 1);
                            }
                        }
                        else
                        {
                            sizeStack.Add(size);
                            // Replaces the base size instead of scaling it, so the size best fit
                            // is trying does not affect this run; the scale still applies.
                            size = tagSize;
                        }
                        break;
                    case RichTextTag.Color:
                        if (closing)
                        {
                            consumed = colorStack.Count > 0;
                            if (consumed)
                            {
                                color = colorStack[^1];
                                colorStack.RemoveAt(colorStack.Count - 1);
                            }
                        }
                        else
                        {
                            colorStack.Add(color);
                            color = tagColor;
                        }
                        break;
                }
                if (consumed)
                {
                    // The loop's own i++ adds the last step: a tag of 3 characters at index 5
                    // moves i to 7, then 8.
                    i += len - 1;
                    continue;
                }
            }
            int cp = ch;
            int clen = 1;
            // A surrogate pair becomes one item of two chars; a lone surrogate stays a one-char
            // item with its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                clen = 2;
            }
            // Size 14 at scale 1.5 gives 21 pixels. MathF.Round takes halves to the even number,
            // so 12.5 gives 12.
            int px = Math.Max(1, (int)MathF.Round(size * scale));
            bool bold = boldBase || boldDepth > 0;
            var item = new Item
            {
                CharIndex = i,
                CharLength = clen,
                Codepoint = cp,
                Size = px,
                Bold = bold,
                Italic = italicBase || italicDepth > 0,
                Color = color,
            };
            // Line ends draw nothing but remain items, so that Wrap sees them and Emit gives them
            // a character entry.
            if (cp == '\n' || cp == '\r')
            {
                item.Advance = 0;
            }
            else if (cp == '\t')
            {
                // A fixed width of four regular spaces, not a jump to a tab stop.
                item.Advance = font.GetGlyph(' ', px, false).Advance * 4;
            }
            else
            {
                // The no-break space looks like a space; only line breaking treats it apart.
                item.Glyph = font.GetGlyph(cp == 0xA0 ? ' ' : cp, px, bold);
                item.Advance = item.Glyph.Advance;
            }
            items.Add(item);
            i += clen - 1;
        }
    }

    static bool IsBreakingSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>
    /// The first range also takes in kana and CJK punctuation, the second is Hangul, and FF00 to
    /// FFEF are the full- and half-width forms. The last lies beyond 16 bits, so only joined
    /// surrogate pairs reach it.
    /// </summary>
    static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FA1F);

    /// <summary>Characters that must not start a line (closing punctuation), so a break before them is refused.</summary>
    static bool IsNoLineStart(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '》' or '〉' or '】' or ',' or '.' or '!' or '?' or ':' or ';' or ')';

    /// <summary>Whether a line may break between two characters (after the first).</summary>
    internal static bool CanBreakBetween(int before, int after)
    {
        // The order of the tests matters: a no-break space overrides everything, and a space
        // before allows a break even ahead of closing punctuation. Between 中 and 。 a break is
        // refused, between 中 and a it is allowed, between a and b refused.
        if (before == 0xA0 || after == 0xA0)
            return false;
        if (IsBreakingSpace(before))
            return true;
        if (IsNoLineStart(after))
            return false;
        return IsCjk(before) || IsCjk(after);
    }

    /// <summary>Splits items into lines; returns how many lines fit in <paramref name="maxHeight"/> pixels.</summary>
    int Wrap(TextGenerationSettings settings, float scale, float maxHeight)
    {
        layoutLines.Clear();
        var font = settings.Font!;
        // A width of zero or less turns wrapping off instead of giving one character per line.
        float width = settings.HorizontalOverflow == HorizontalWrapMode.Wrap && settings.GenerationExtents.X > 0
            ? settings.GenerationExtents.X * scale
            : float.PositiveInfinity;
        int lineStart = 0;
        float x = 0;
        // Index of the item that would start the next line, or -1 while this line has no break
        // place.
        int lastBreak = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == '\n')
            {
                it.Line = layoutLines.Count;
                it.X = x;
                items[i] = it;
                // The line feed stays in the line it ends, so the lines cover the items without
                // gaps and Emit reaches each one.
                CloseLine(lineStart, i + 1, font, settings, scale);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (it.Codepoint == '\r')
            {
                it.X = x;
                items[i] = it;
                continue;
            }
            bool isSpace = IsBreakingSpace(it.Codepoint);
            // A space never triggers a wrap; it hangs past the edge. The test on lineStart gives
            // each wrapped line at least one item, so a glyph wider than the box cannot leave an
            // empty line.
            if (!isSpace && x + it.Advance > width + 0.01f && i > lineStart)
            {
                // With 10-pixel glyphs and width 60, "aaaa bbbb" overflows at item 6. lastBreak is
                // 5, so the line takes items 0 to 4, item 5 restarts at X 0 and item 6 lands at
                // 10. With no break place the cut falls at i, inside the word.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                CloseLine(lineStart, breakAt, font, settings, scale);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0;
                // Items after the break were placed on the old line and need new positions.
                // lastBreak can stay -1, since the latest break place was the one used.
                for (int j = lineStart; j < i; j++)
                {
                    var pj = items[j];
                    pj.X = x;
                    items[j] = pj;
                    x += pj.Advance;
                }
            }
            it.X = x;
            items[i] = it;
            x += it.Advance;
            if (i + 1 < items.Count && CanBreakBetween(it.Codepoint, items[i + 1].Codepoint))
                lastBreak = i + 1;
        }
        // Runs even when nothing is left, so an empty text has one line and a text ending in a
        // line feed gets an empty last one.
        CloseLine(lineStart, items.Count, font, settings, scale);
        int shown = layoutLines.Count;
        float top = 0;
        for (int l = 0; l < layoutLines.Count; l++)
        {
            var line = layoutLines[l];
            line.Top = top;
            layoutLines[l] = line;
            if (top + line.Height > maxHeight + 0.01f && shown == layoutLines.Count)
                shown = l;
            top += line.Height;
        }
        return shown;
    }

    void CloseLine(int first, int end, Font font, TextGenerationSettings settings, float scale)
    {
        int size = Math.Max(1, (int)MathF.Round(settings.FontSize * scale));
        float ascent = 0, lineHeight = 0;
        float w = 0;
        bool any = false;
        for (int i = first; i < end; i++)
        {
            var it = items[i];
            it.Line = layoutLines.Count;
            items[i] = it;
            if (it.Codepoint != '\n')
            {
                ascent = MathF.Max(ascent, font.Ascent(it.Size));
                lineHeight = MathF.Max(lineHeight, font.LineHeight(it.Size));
                any = true;
            }
        }
        // An empty range or a lone line feed has no item to measure, and the blank line would
        // otherwise have no height.
        if (!any)
        {
            ascent = font.Ascent(size);
            lineHeight = font.LineHeight(size);
        }
        // Trailing spaces hang past the edge: they count for neither width nor alignment.
        int last = end - 1;
        while (last >= first && (IsBreakingSpace(items[last].Codepoint) || items[last].Codepoint == '\n' || items[last].Codepoint == '\r'))
            last--;
        if (last >= first)
            w = items[last].X + items[last].Advance;
        float spacing = settings.LineSpacing > 0 ? settings.LineSpacing : 1f;
        layoutLines.Add(new Line { FirstItem = first, EndItem = end, Width = w, Ascent = ascent, Height = lineHeight * spacing });
    }

    void Emit(string text, TextGenerationSettings settings, float scale, int shownLines)
    {
        var ext = settings.GenerationExtents;
        var pivot = settings.Pivot;
        // Box edges relative to the pivot, with y up: extents of 200 by 100 and a pivot of (0.5,
        // 0.5) give left -100 and top 50.
        float left = -pivot.X * ext.X;
        float topY = (1 - pivot.Y) * ext.Y;
        // The anchor's value is read as row times three plus column, each mapped to 0, 0.5 or 1.
        // Value 5 is column 2 and row 1: right-aligned and vertically centred.
        float alignX = (int)settings.TextAnchor % 3 * 0.5f;
        float alignY = (int)settings.TextAnchor / 3 * 0.5f;
        float total = 0;
        for (int l = 0; l < shownLines; l++)
            total += layoutLines[l].Height;
        float inv = 1f / scale;
        // Only shown lines count towards the height. When they are taller than the box the
        // difference is negative, so centred text spills equally over both edges.
        float yOffset = topY - (ext.Y - total * inv) * alignY;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Next source character without an entry. Catching up to it keeps Characters in step with
        // the string, tags and hidden lines included.
        int charCursor = 0;
        for (int l = 0; l < layoutLines.Count; l++)
        {
            var line = layoutLines[l];
            float lineLeft = left + (ext.X - line.Width * inv) * alignX;
            float lineTop = yOffset - line.Top * inv;
            // An empty last line has no first item, so its start is the text's length.
            if (l < shownLines)
                lines.Add(new UILineInfo { StartCharIdx = line.FirstItem < items.Count ? items[line.FirstItem].CharIndex : text.Length, Height = line.Height * inv, TopY = lineTop, Leading = 0 });
            float baseline = lineTop - line.Ascent * inv;
            for (int i = line.FirstItem; i < line.EndItem; i++)
            {
                var it = items[i];
                // Characters of tags before this one: zero-width entries at the cursor.
                float cx = lineLeft + it.X * inv;
                while (charCursor < it.CharIndex)
                {
                    characters.Add(new UICharInfo { CursorPos = new Vector2(cx, lineTop), CharWidth = 0 });
                    charCursor++;
                }
                for (int k = 0; k < it.CharLength; k++)
                {
                    characters.Add(new UICharInfo { CursorPos = new Vector2(cx, lineTop), CharWidth = k == 0 ? it.Advance * inv : 0 });
                    charCursor++;
                }
                // Characters of hidden lines already have their entries by now and only go without
                // a quad.
                if (l >= shownLines || it.Codepoint == '\n' || it.Codepoint == '\r' || it.Codepoint == '\t')
                    continue;
                var g = it.Glyph;
                float x0 = cx + g.OffsetX * inv;
                float x1 = x0 + g.Width * inv;
                float y1 = baseline + (g.OffsetY + g.Height) * inv;
                float y0 = baseline + g.OffsetY * inv;
                // Italic leans the glyph about its baseline.
                float top = it.Italic ? (y1 - baseline) * 0.2f : 0;
                // A top edge 10 above the baseline moves 2 to the right, a bottom edge 3 below it
                // moves 0.6 to the left.
                float bottom = it.Italic ? (y0 - baseline) * 0.2f : 0;
                // Corners run top left, top right, bottom right, bottom left. Spaces get their
                // four vertices too, so quad n starts at vertex 4n.
                AddVert(x0 + top, y1, g.U0, g.V0, it.Color);
                AddVert(x1 + top, y1, g.U1, g.V0, it.Color);
                AddVert(x1 + bottom, y0, g.U1, g.V1, it.Color);
                AddVert(x0 + bottom, y0, g.U0, g.V1, it.Color);
                CharacterCountVisible++;
                // A glyph without width draws nothing and must not stretch the bounds.
                if (g.Width > 0)
                {
                    minX = MathF.Min(minX, x0);
                    maxX = MathF.Max(maxX, x1);
                    minY = MathF.Min(minY, y0);
                    maxY = MathF.Max(maxY, y1);
                }
            }
        }
        // Tags at the very end have no item after them to trigger the catching up.
        while (charCursor < text.Length)
        {
            characters.Add(new UICharInfo { CursorPos = new Vector2(left, yOffset), CharWidth = 0 });
            charCursor++;
        }
        // Without a glyph of some width, minX is still float.MaxValue and the extents become
        // default.
        RectExtents = minX <= maxX ? Rect.MinMax(minX, minY, maxX, maxY) : default;
    }

    void AddVert(float x, float y, float u, float v, Color32 c)
    {
        var vert = UIVertex.SimpleVert;
        vert.Position = new Vector3(x, y, 0);
        vert.Uv0 = new Vector4(u, v, 0, 0);
        vert.Color = c;
        verts.Add(vert);
    }
}
