using System.Globalization;
using System.Numerics;
using System.Text;
using Vexa;
using Vexa.UI;

namespace EmojiTextSpace;

/// <summary>
/// The markup parser of <see cref="EmojiText"/>: bracketed emoji names become placeholder glyphs, the custom tags
/// "button", "line" and "flash" become layer bits on the characters they enclose, and every other tag is the
/// toolkit's rich text. The parser writes the text the toolkit's generator lays out, and records per output
/// character which emoji, button, underline and flash it carries and which glyph quad it becomes. A rich-text tag
/// draws no glyph only with its partner, so tag characters are held back until the tag is closed or the text ends.
/// The parse state is static (main thread, not re-entrant); per-text results live in pooled handles.
/// </summary>
public static class EmojiTextUtil
{
    public const int emojiLayer = 1;
    public const int buttonLayer = 2;
    public const int underLineLayer = 4;
    public const int flashLayer = 8;
    public const char emojiChar = '\u54C1';
    public const char breakingSpace = ' ';
    public const char noBreakingSpace = '\u00A0';

    /// <summary>Most cells a long emoji may span; longer rows are refused when the table is built.</summary>
    public const int MaxLongEmojiCells = 64;

    /// <summary>Height of the box the long-emoji line-break pass lays the text out in.</summary>
    const float AutoPaddingHeight = 99999f;

    /// <summary>The parse results of one text.</summary>
    public sealed class EmojiTextHandle
    {
        // By output position; a customLayer of 0 means the character was written with no layer bit set.
        internal readonly List<CharInfo> charInfos = new();
        internal readonly Dictionary<int, EmojiInfo> emojiInfoDic = new();
        // Visible glyph index to output position.
        internal readonly List<int> indexMap = new();
        internal readonly Dictionary<int, int> emojiIndexMap = new();
        internal readonly List<int> offsetList = new();
        internal TextGenerator? textGenerator;

        /// <summary>Glyphs the generator makes for the text, as the parser counted them.</summary>
        public int VisibleCount => indexMap.Count;

        /// <summary>Output positions in front of which the line-break pass put a line feed, ascending.</summary>
        public IReadOnlyList<int> OffsetList => offsetList;

        public bool TryGetCharInfo(int position, out CharInfo info)
        {
            if ((uint)position < (uint)charInfos.Count && charInfos[position].customLayer != 0)
            {
                info = charInfos[position];
                return true;
            }
            info = default;
            return false;
        }

        public void Clear()
        {
            charInfos.Clear();
            emojiInfoDic.Clear();
            indexMap.Clear();
            emojiIndexMap.Clear();
            offsetList.Clear();
            textGenerator = null;
        }
    }

    /// <summary>The layer state of one output character.</summary>
    public struct CharInfo
    {
        public int customLayer;
        public int buttonIndex;
        public int lineIndex;
    }

    /// <summary>A rich-text tag waiting for its partner.</summary>
    public struct LableInfo
    {
        public string lable;
        public bool isVexaLable;
        public bool hasChecked;
    }

    static Dictionary<string, EmojiInfo>? emojiLookup;
    static readonly Dictionary<string, int> customLabel = new(StringComparer.Ordinal)
    {
        ["button"] = buttonLayer,
        ["line"] = underLineLayer,
        ["flash"] = flashLayer,
    };
    static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> customLabelBySpan = customLabel.GetAlternateLookup<ReadOnlySpan<char>>();

    // The run being collected (a tag or a bracketed name, with its opening character).
    static char[] run = new char[64];
    static int runLength;
    static readonly StringBuilder newContentBuilder = new();
    static int layerMask;
    static readonly int[] layerMaskCache = new int[4];
    static readonly List<LableInfo> labelList = new();
    static readonly Queue<char> charCache = new();
    static readonly Queue<CharInfo> charInfoCache = new();
    static readonly Queue<int> labelIndexCache = new();
    static readonly Queue<EmojiInfo> emojiCache = new();
    static int curButtonIndex = -1;
    static int curUnderLineIndex = -1;
    static int validCharCount;
    static bool lastWasHighSurrogate;
    static readonly List<EmojiTextHandle> handleList = new();
    static readonly HashSet<int> usedHandle = new();
    static EmojiTextHandle? curOperationHandle;
    static int curOperationHandleID = -1;
    static bool hasLongEmoji;
    static readonly List<int> labelCheckedList = new();
    static readonly List<int> longEmojiIndexList = new();
    // Tag texts are compared again and again: keep one string per distinct text.
    static readonly HashSet<string> labelTexts = new(StringComparer.Ordinal);
    static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> labelTextsBySpan = labelTexts.GetAlternateLookup<ReadOnlySpan<char>>();
    static readonly Dictionary<int, string> sizeLabels = new();

    /// <summary>Whether the emoji table was built (from then on markup is read).</summary>
    public static bool HasEmojiTable => emojiLookup != null;

    /// <summary>Number of handles ever made.</summary>
    public static int HandleCount => handleList.Count;

    // --- the emoji table ----------------------------------------------------------------------

    /// <summary>
    /// Builds the shared emoji table from tab-separated rows under a header line. A row that cannot be read (too few
    /// columns, a number that does not parse, a name already listed, a long emoji that does not fit its atlas row) is
    /// logged and skipped; the rows after it still load.
    /// </summary>
    public static void BuildEmojiLookUp(string? text)
    {
        if (emojiLookup == null)
            emojiLookup = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
        else
            emojiLookup.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        ForEachTableRow(text, static (line, cols, lineNo) =>
        {
            if (TryReadRow(line, cols, out string? name, out var info, out string? why))
                emojiLookup![name!] = info;
            else
                Log.Warning($"[EmojiTextUtil] BuildEmojiLookUp: line {lineNo} skipped, {why}");
        });
    }

    internal delegate void TableRowReader(ReadOnlySpan<char> line, ReadOnlySpan<Range> cols, int lineNo);

    /// <summary>
    /// Hands each line of a table text after its header line to <paramref name="read"/>, split at tabs into at most
    /// nine columns (the ninth holds the rest); empty lines are skipped. Lines count from 1.
    /// </summary>
    internal static void ForEachTableRow(string text, TableRowReader read)
    {
        Span<Range> cols = stackalloc Range[9];
        int start = 0;
        for (int lineNo = 1; ; lineNo++)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var line = text.AsSpan(start, end - start);
            if (lineNo > 1 && !line.IsEmpty)
                read(line, cols[..line.Split(cols, '\t')], lineNo);
            if (nl < 0)
                break;
            start = nl + 1;
        }
    }

    static bool TryReadRow(ReadOnlySpan<char> line, ReadOnlySpan<Range> cols, out string? name, out EmojiInfo info, out string? why)
    {
        name = null;
        info = default;
        if (cols.Length < 8)
        {
            why = $"{cols.Length} columns, 8 needed";
            return false;
        }
        const NumberStyles floats = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(line[cols[2]], NumberStyles.Integer, inv, out info.emojiCount)
            || !float.TryParse(line[cols[3]], floats, inv, out info.x)
            || !float.TryParse(line[cols[4]], floats, inv, out info.y)
            || !float.TryParse(line[cols[5]], floats, inv, out info.size_x)
            || !float.TryParse(line[cols[6]], floats, inv, out info.size_y)
            || !int.TryParse(line[cols[7]], NumberStyles.Integer, inv, out info.advanced))
        {
            why = "a number does not parse";
            return false;
        }
        if (!float.IsFinite(info.x) || !float.IsFinite(info.y) || !float.IsFinite(info.size_x) || !float.IsFinite(info.size_y))
        {
            why = "a number is not finite";
            return false;
        }
        var key = line[cols[1]];
        if (emojiLookup!.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(key))
        {
            why = $"the name {key} is listed already";
            return false;
        }
        if (info.IsLongEmoji)
        {
            // A strip walks its atlas row cell by cell; a cell wider than the atlas, or a first cell outside the row,
            // would never advance.
            if (!(info.size_x > 0 && info.size_x <= 1))
            {
                why = $"the long emoji {key} has a cell width {info.size_x.ToString(inv)} outside (0, 1]";
                return false;
            }
            if (info.x < 0 || (int)(info.x / info.size_x) >= (int)(1 / info.size_x))
            {
                why = $"the long emoji {key} starts outside its atlas row";
                return false;
            }
            if (info.emojiCount < 1 || info.emojiCount > MaxLongEmojiCells)
            {
                why = $"the long emoji {key} spans {info.emojiCount} cells, 1 to {MaxLongEmojiCells} allowed";
                return false;
            }
        }
        name = key.ToString();
        why = null;
        return true;
    }

    /// <summary>The table row of a name, when the table has one.</summary>
    public static bool TryGetEmoji(string name, out EmojiInfo info)
    {
        info = default;
        return emojiLookup != null && emojiLookup.TryGetValue(name, out info);
    }

    // --- handles ------------------------------------------------------------------------------

    public static int AllocEmojiTextHandle()
    {
        if (usedHandle.Count < handleList.Count)
        {
            for (int i = 0; i < handleList.Count; i++)
            {
                if (usedHandle.Add(i))
                    return i;
            }
        }
        handleList.Add(new EmojiTextHandle());
        int id = handleList.Count - 1;
        usedHandle.Add(id);
        return id;
    }

    public static void ReleaseEmojiTextHandle(int id)
    {
        if ((uint)id < (uint)handleList.Count)
        {
            handleList[id].Clear();
            usedHandle.Remove(id);
            return;
        }
        Log.Error($"ReleaseEmojiTextHandle out of list Index:{id} ListCount:{handleList.Count}");
    }

    /// <summary>The handle of an index, or none when it is out of range.</summary>
    public static EmojiTextHandle? GetHandle(int id) => (uint)id < (uint)handleList.Count ? handleList[id] : null;

    public static bool IsHandleInUse(int id) => usedHandle.Contains(id);

    // --- parsing ------------------------------------------------------------------------------

    /// <summary>Rewrites the markup into the text the generator lays out, recording the results in the handle.</summary>
    public static string ParseText(string rawText, EmojiTextSetting setting, int handleId)
    {
        if ((uint)handleId >= (uint)handleList.Count)
            return rawText;
        ResetState();
        curOperationHandle = handleList[handleId];
        curOperationHandleID = handleId;
        curOperationHandle.Clear();
        hasLongEmoji = false;
        if (emojiLookup == null || string.IsNullOrEmpty(rawText))
        {
            curOperationHandle = null;
            return rawText;
        }
        try
        {
            Scan(rawText, setting);
            string result = newContentBuilder.ToString();
            if (hasLongEmoji)
                result = AutoPadding(result, setting, handleList[handleId]);
            return result;
        }
        finally
        {
            curOperationHandle = null;
            curOperationHandleID = -1;
        }
    }

    static void ResetState()
    {
        layerMask = 0;
        Array.Clear(layerMaskCache);
        runLength = 0;
        newContentBuilder.Clear();
        labelList.Clear();
        charCache.Clear();
        charInfoCache.Clear();
        labelIndexCache.Clear();
        emojiCache.Clear();
        curButtonIndex = -1;
        curUnderLineIndex = -1;
        validCharCount = 0;
        lastWasHighSurrogate = false;
        labelCheckedList.Clear();
        longEmojiIndexList.Clear();
    }

    enum RunKind
    {
        None,
        Bracket,
        Tag,
    }

    static void Scan(string raw, in EmojiTextSetting setting)
    {
        var kind = RunKind.None;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '[' || c == '<')
            {
                // Runs do not nest: what was collected so far is text.
                if (kind != RunKind.None)
                    FlushRunAsText();
                runLength = 0;
                PushRun(c);
                kind = c == '[' ? RunKind.Bracket : RunKind.Tag;
            }
            else if (c == ']' && kind == RunKind.Bracket)
            {
                var name = run.AsSpan(1, runLength - 1);
                runLength = 0;
                kind = RunKind.None;
                Bracket(name, setting);
            }
            else if (c == '>' && kind == RunKind.Tag)
            {
                // The tag's characters move out of the run buffer: a custom tag may read further characters.
                var tag = run.AsSpan(1, runLength - 1);
                kind = RunKind.None;
                Tag(tag, raw, ref i);
                runLength = 0;
            }
            else if (kind != RunKind.None)
            {
                PushRun(c);
            }
            else
            {
                AppendPlain(c);
            }
        }
        AppendCharChche();
        if (kind != RunKind.None)
            FlushRunAsText();
        if (hasLongEmoji)
            AppendPlain(breakingSpace);
    }

    static void PushRun(char c)
    {
        if (runLength == run.Length)
            Array.Resize(ref run, run.Length * 2);
        run[runLength++] = c;
    }

    static void FlushRunAsText()
    {
        for (int k = 0; k < runLength; k++)
            AppendPlain(run[k]);
        runLength = 0;
    }

    static void Bracket(ReadOnlySpan<char> name, in EmojiTextSetting setting)
    {
        if (name.Length > 0 && name[0] == '!')
        {
            AppendPlain('[');
            for (int k = 1; k < name.Length; k++)
                AppendPlain(name[k]);
            AppendPlain(']');
            return;
        }
        if (emojiLookup!.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var info))
        {
            AppendEmoji(info, setting);
            return;
        }
        AppendPlain('[');
        for (int k = 0; k < name.Length; k++)
            AppendPlain(name[k]);
        AppendPlain(']');
    }

    static void Tag(ReadOnlySpan<char> tag, string raw, ref int i)
    {
        if (tag.Length > 1 && tag[0] == '/' && customLabelBySpan.TryGetValue(tag[1..], out int closeBit))
        {
            SetLayerMask(closeBit, false);
            if (closeBit == buttonLayer)
                curButtonIndex = -1;
            return;
        }
        if (tag.Length > 0 && tag[0] == '/')
        {
            VexaLabelEnd(tag);
            return;
        }
        if (customLabelBySpan.TryGetValue(tag, out int openBit))
        {
            SetLayerMask(openBit, true);
            if (openBit == underLineLayer)
                curUnderLineIndex++;
            else if (openBit == buttonLayer)
                curButtonIndex = GetButtonIndex(raw, ref i);
            return;
        }
        VexaLabelBegin(tag);
    }

    /// <summary>Reads "&lt;N&gt;" right after a button tag ending at <paramref name="i"/>; -1 and nothing consumed otherwise.</summary>
    static int GetButtonIndex(string raw, ref int i)
    {
        int open = i + 1;
        if (open >= raw.Length || raw[open] != '<')
            return -1;
        int close = raw.IndexOf('>', open + 1);
        if (close < 0)
            return -1;
        if (!int.TryParse(raw.AsSpan(open + 1, close - open - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            return -1;
        i = close;
        return index;
    }

    static void SetLayerMask(int bit, bool open)
    {
        int slot = BitSlot(bit);
        layerMaskCache[slot] += open ? 1 : -1;
        if (layerMaskCache[slot] > 0)
            layerMask |= bit;
        else
            layerMask &= ~bit;
    }

    static int BitSlot(int bit) => bit switch
    {
        emojiLayer => 0,
        buttonLayer => 1,
        underLineLayer => 2,
        _ => 3,
    };

    static void AppendEmoji(in EmojiInfo info, in EmojiTextSetting setting)
    {
        bool underline = (layerMask & underLineLayer) != 0;
        layerMask &= ~underLineLayer;
        int size = GetEmojiSize(info, setting);
        if (size >= 0)
            VexaLabelBegin(SizeLabel(size));
        layerMask |= emojiLayer;
        emojiCache.Enqueue(info);
        AppendPlain(emojiChar);
        if (info.IsLongEmoji)
        {
            for (int k = 1; k < info.emojiCount; k++)
            {
                emojiCache.Enqueue(info);
                AppendPlain(emojiChar);
            }
            hasLongEmoji = true;
        }
        layerMask &= ~emojiLayer;
        if (size >= 0)
            VexaLabelEnd("/size");
        if (underline)
            layerMask |= underLineLayer;
    }

    /// <summary>The emoji's font size, or -1 when it takes the text's own.</summary>
    public static int GetEmojiSize(in EmojiInfo info, in EmojiTextSetting setting)
    {
        if (info.IsIgnoreScale)
            return -1;
        if (info.IsNormalEmoji && setting.emojiScale != 1)
            return (int)MathF.Floor(setting.emojiScale * setting.fontSize);
        if (info.IsBigEmoji && setting.bigEmojiScale != 1)
            return (int)MathF.Floor(setting.bigEmojiScale * setting.fontSize);
        if (info.IsLongEmoji && setting.longEmojiScale != 1)
            return (int)MathF.Floor(setting.longEmojiScale * setting.fontSize);
        return -1;
    }

    static string SizeLabel(int size)
    {
        if (!sizeLabels.TryGetValue(size, out var s))
        {
            s = string.Format(CultureInfo.InvariantCulture, "size={0}", size);
            if (sizeLabels.Count < 512)
                sizeLabels[size] = s;
        }
        return s;
    }

    // --- writing ------------------------------------------------------------------------------

    static void AppendPlain(char c)
    {
        if (c == breakingSpace)
            c = noBreakingSpace;
        if (labelList.Count > 0)
            TryPushCache(c, -1);
        else
            Write(c, layerMask, curButtonIndex, curUnderLineIndex, true);
    }

    /// <summary>A character of a tag the generator accepts, belonging to the label at <paramref name="label"/>.</summary>
    static void AppendTag(char c, int label)
    {
        if (c == breakingSpace)
            c = noBreakingSpace;
        if (labelList.Count > 0)
            TryPushCache(c, label);
        else
            Write(c, layerMask, curButtonIndex, curUnderLineIndex, false);
    }

    static void TryPushCache(char c, int label)
    {
        charCache.Enqueue(c);
        charInfoCache.Enqueue(new CharInfo { customLayer = layerMask, buttonIndex = curButtonIndex, lineIndex = curUnderLineIndex });
        labelIndexCache.Enqueue(label);
    }

    static void Write(char c, int bits, int button, int line, bool visible)
    {
        var h = curOperationHandle!;
        int pos = newContentBuilder.Length;
        newContentBuilder.Append(c);
        var info = default(CharInfo);
        if (bits != 0)
        {
            if ((bits & emojiLayer) != 0 && emojiCache.Count > 0)
            {
                h.emojiInfoDic[pos] = emojiCache.Dequeue();
                h.emojiIndexMap[pos] = validCharCount;
            }
            info.customLayer = bits;
            info.buttonIndex = (bits & buttonLayer) != 0 ? button : -1;
            info.lineIndex = (bits & underLineLayer) != 0 ? line : -1;
        }
        h.charInfos.Add(info);
        // The generator makes one quad per character except line breaks, tabs and paired tags; a surrogate pair
        // is one character to it.
        bool lowHalf = lastWasHighSurrogate && char.IsLowSurrogate(c);
        lastWasHighSurrogate = char.IsHighSurrogate(c);
        if (!visible || c == '\t' || c == '\n' || c == '\r' || lowHalf)
            return;
        h.indexMap.Add(pos);
        validCharCount++;
    }

    /// <summary>Releases every held-back character: tag characters of paired labels as tags, the rest as text.</summary>
    static void AppendCharChche()
    {
        while (charCache.Count > 0)
        {
            char c = charCache.Dequeue();
            var ci = charInfoCache.Dequeue();
            int label = labelIndexCache.Dequeue();
            bool tag = label >= 0 && label < labelList.Count && labelList[label].isVexaLable;
            Write(c, ci.customLayer, ci.buttonIndex, ci.lineIndex, !tag);
        }
        labelList.Clear();
    }

    static void VexaLabelBegin(ReadOnlySpan<char> tag)
    {
        // Only tags the generator reads can wait for a partner; anything else is text from the start.
        if (!RichTextParser.TryParseTagBody(tag, out _, out bool closing, out _, out _) || closing)
        {
            AppendPlain('<');
            for (int k = 0; k < tag.Length; k++)
                AppendPlain(tag[k]);
            AppendPlain('>');
            return;
        }
        if (!labelTextsBySpan.TryGetValue(tag, out var text))
        {
            text = tag.ToString();
            if (labelTexts.Count < 1024)
                labelTexts.Add(text);
        }
        labelList.Add(new LableInfo { lable = text });
        int label = labelList.Count - 1;
        AppendTag('<', label);
        for (int k = 0; k < tag.Length; k++)
            AppendTag(tag[k], label);
        AppendTag('>', label);
    }

    /// <summary>A closing tag, "/" and its name.</summary>
    static void VexaLabelEnd(ReadOnlySpan<char> tag)
    {
        var name = tag[1..];
        int match = -1;
        labelCheckedList.Clear();
        if (RichTextParser.TryParseTagBody(tag, out _, out bool closing, out _, out _) && closing)
        {
            for (int i = labelList.Count - 1; i >= 0; i--)
            {
                var l = labelList[i];
                if (l.hasChecked)
                    continue;
                if (CompareLabel(l.lable, name))
                {
                    match = i;
                    break;
                }
                labelCheckedList.Add(i);
            }
        }
        if (match < 0)
        {
            AppendPlain('<');
            for (int k = 0; k < tag.Length; k++)
                AppendPlain(tag[k]);
            AppendPlain('>');
            return;
        }
        var m = labelList[match];
        m.isVexaLable = true;
        m.hasChecked = true;
        labelList[match] = m;
        if (match == 0)
        {
            AppendCharChche();
        }
        else
        {
            for (int k = 0; k < labelCheckedList.Count; k++)
            {
                var l = labelList[labelCheckedList[k]];
                l.hasChecked = true;
                labelList[labelCheckedList[k]] = l;
            }
        }
        AppendTag('<', match);
        for (int k = 0; k < tag.Length; k++)
            AppendTag(tag[k], match);
        AppendTag('>', match);
        labelCheckedList.Clear();
    }

    /// <summary>A label matches a closing name when both are non-empty and agree over the shorter length (color=#ff0000 and color).</summary>
    public static bool CompareLabel(ReadOnlySpan<char> label, ReadOnlySpan<char> name)
    {
        if (label.IsEmpty || name.IsEmpty)
            return false;
        int n = Math.Min(label.Length, name.Length);
        return label[..n].SequenceEqual(name[..n]);
    }

    // --- long-emoji line breaks -----------------------------------------------------------------

    /// <summary>
    /// Lays the text out at the working row width and puts a line feed in front of every long emoji whose cells
    /// would be split over two lines, so that a strip stays on one line.
    /// </summary>
    public static string AutoPadding(string content, in EmojiTextSetting setting, EmojiTextHandle handle)
    {
        var text = setting.text;
        if (text == null || text.Font == null)
            return content;
        longEmojiIndexList.Clear();
        foreach (var kv in handle.emojiInfoDic)
        {
            if (kv.Value.IsLongEmoji)
                longEmojiIndexList.Add(kv.Key);
        }
        longEmojiIndexList.Sort();
        var generator = text.CachedTextGenerator;
        var settings = text.GetGenerationSettings(new Vector2(setting.workingRowWidth, AutoPaddingHeight));
        generator.Populate(content, settings);
        var previous = handle.textGenerator;
        handle.textGenerator = generator;
        StringBuilder? sb = null;
        try
        {
            for (int i = 0; i < longEmojiIndexList.Count;)
            {
                int p = longEmojiIndexList[i];
                var info = handle.emojiInfoDic[p];
                int cells = Math.Max(1, info.emojiCount);
                if (handle.emojiIndexMap.TryGetValue(p, out int v) && NeedNewLine(handle, v, cells))
                {
                    sb ??= new StringBuilder(content);
                    sb.Insert(p + handle.offsetList.Count, '\n');
                    handle.offsetList.Add(p);
                    generator.Populate(sb.ToString(), settings);
                }
                i += cells;
            }
        }
        finally
        {
            handle.textGenerator = previous;
        }
        return sb?.ToString() ?? content;
    }

    static bool NeedNewLine(EmojiTextHandle handle, int visible, int cells)
    {
        for (int k = 0; k + 1 < cells; k++)
        {
            if (!IsSameLine(handle, visible + k, visible + k + 1))
                return true;
        }
        return false;
    }

    // --- queries ------------------------------------------------------------------------------

    public static bool TryGetNewIndex(int handleId, int visibleIndex, out int position)
    {
        var h = GetHandle(handleId);
        if (h != null && (uint)visibleIndex < (uint)h.indexMap.Count)
        {
            position = h.indexMap[visibleIndex];
            return true;
        }
        position = -1;
        return false;
    }

    public static bool TryGetEmojiInfo(int handleId, int visibleIndex, out EmojiInfo info)
    {
        info = EmojiInfo.Empty;
        var h = GetHandle(handleId);
        return h != null && (uint)visibleIndex < (uint)h.indexMap.Count && h.emojiInfoDic.TryGetValue(h.indexMap[visibleIndex], out info);
    }

    /// <summary>The layer record of a visible glyph (all zero for a glyph without layers); false out of range.</summary>
    public static bool TryGetGlyph(int handleId, int visibleIndex, out CharInfo info)
    {
        var h = GetHandle(handleId);
        if (h != null && (uint)visibleIndex < (uint)h.indexMap.Count)
        {
            int pos = h.indexMap[visibleIndex];
            info = (uint)pos < (uint)h.charInfos.Count ? h.charInfos[pos] : default;
            return true;
        }
        info = default;
        return false;
    }

    static bool TryGetCharInfo(int handleId, int visibleIndex, out CharInfo info)
    {
        var h = GetHandle(handleId);
        if (h != null && (uint)visibleIndex < (uint)h.indexMap.Count)
            return h.TryGetCharInfo(h.indexMap[visibleIndex], out info);
        info = default;
        return false;
    }

    public static bool TryGetButtonIndex(int handleId, int visibleIndex, out int buttonIndex)
    {
        if (TryGetCharInfo(handleId, visibleIndex, out var ci) && (ci.customLayer & buttonLayer) != 0)
        {
            buttonIndex = ci.buttonIndex;
            return true;
        }
        buttonIndex = -1;
        return false;
    }

    public static bool TryGetUnderLineIndex(int handleId, int visibleIndex, out int lineIndex)
    {
        if (TryGetCharInfo(handleId, visibleIndex, out var ci) && (ci.customLayer & underLineLayer) != 0)
        {
            lineIndex = ci.lineIndex;
            return true;
        }
        lineIndex = -1;
        return false;
    }

    public static bool IsFlash(int handleId, int visibleIndex) =>
        TryGetCharInfo(handleId, visibleIndex, out var ci) && (ci.customLayer & flashLayer) != 0;

    /// <summary>Whether two glyphs lie on one line of the generation attached to the handle.</summary>
    public static bool IsSameLine(int handleId, int a, int b)
    {
        var h = GetHandle(handleId);
        return h == null || IsSameLine(h, a, b);
    }

    static bool IsSameLine(EmojiTextHandle h, int a, int b)
    {
        var gen = h.textGenerator;
        if (gen == null || gen.LineCount < 2)
            return true;
        if ((uint)a >= (uint)h.indexMap.Count || (uint)b >= (uint)h.indexMap.Count)
            return false;
        int pa = h.indexMap[a];
        int pb = h.indexMap[b];
        pa += GetLineOffset(h, pa);
        pb += GetLineOffset(h, pb);
        var lines = gen.Lines;
        for (int l = 1; l < lines.Count; l++)
        {
            int s = lines[l].StartCharIdx;
            bool ba = pa < s, bb = pb < s;
            if (ba != bb)
                return false;
            if (ba)
                return true;
        }
        return true;
    }

    /// <summary>
    /// Line feeds the line-break pass put in front of the position or before it. A break put exactly in front of a
    /// long emoji's first cell counts for that cell, so the cell is seen on the line it moved to.
    /// </summary>
    static int GetLineOffset(EmojiTextHandle h, int position)
    {
        var list = h.offsetList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] <= position)
                return i + 1;
        }
        return 0;
    }

    /// <summary>Attaches the generator of a mesh build in progress (none: detach); false for a handle index out of range.</summary>
    public static bool SetTextGenerator(int handleId, TextGenerator? generator)
    {
        if ((uint)handleId >= (uint)handleList.Count)
            return false;
        handleList[handleId].textGenerator = generator;
        return true;
    }

    /// <summary>The visible glyph indices of every emoji placeholder of the handle's text, in the order they were written.</summary>
    public static int[] GetEmojiIndex(int handleId)
    {
        var h = GetHandle(handleId);
        if (h == null || h.emojiIndexMap.Count == 0)
            return [];
        var result = new int[h.emojiIndexMap.Count];
        int i = 0;
        foreach (var kv in h.emojiIndexMap)
            result[i++] = kv.Value;
        return result;
    }

    /// <summary>As <see cref="GetEmojiIndex(int)"/>, into a set the caller keeps (no allocation).</summary>
    public static void GetEmojiIndex(int handleId, HashSet<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var h = GetHandle(handleId);
        if (h == null)
            return;
        foreach (var kv in h.emojiIndexMap)
            into.Add(kv.Value);
    }
}
