using System.Globalization;
using Vexa;

namespace EmojiTextSpace;

/// <summary>The frame table of animated emoji shown on their own: per name, one texture rectangle per frame and the image size.</summary>
public static class EmojiSingleImageUtil
{
    /// <summary>Most frames one emoji may have; rows asking for more are refused.</summary>
    public const int MaxFrames = 256;

    public struct EmojiSingleInfo
    {
        public Rect[]? rect;
        public float size_w;
        public float size_h;

        public readonly int FrameCount => rect?.Length ?? 0;
    }

    static Dictionary<string, EmojiSingleInfo>? emojiRects;

    /// <summary>
    /// Builds the table from tab-separated rows under a header line: "name_frame", x, y, width, height, image width,
    /// image height, frame count. Rows that cannot be read, or whose frame lies outside the emoji's frames, are
    /// refused with a warning.
    /// </summary>
    public static void BuildEmojiSingleImageLookUp(string? text)
    {
        if (emojiRects == null)
            emojiRects = new Dictionary<string, EmojiSingleInfo>(StringComparer.Ordinal);
        else
            emojiRects.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        EmojiTextUtil.ForEachTableRow(text, ReadRow);
    }

    static void ReadRow(ReadOnlySpan<char> line, ReadOnlySpan<Range> cols, int lineNo)
    {
        var inv = CultureInfo.InvariantCulture;
        if (cols.Length < 8)
        {
            Log.Warning($"[EmojiSingleImageUtil] line {lineNo} skipped, {cols.Length} columns, 8 needed");
            return;
        }
        var key = line[cols[0]];
        int cut = key.IndexOf('_');
        if (cut < 0
            || !int.TryParse(key[(cut + 1)..], NumberStyles.Integer, inv, out int frame)
            || !float.TryParse(line[cols[1]], NumberStyles.Float, inv, out float x)
            || !float.TryParse(line[cols[2]], NumberStyles.Float, inv, out float y)
            || !float.TryParse(line[cols[3]], NumberStyles.Float, inv, out float w)
            || !float.TryParse(line[cols[4]], NumberStyles.Float, inv, out float h)
            || !float.TryParse(line[cols[5]], NumberStyles.Float, inv, out float sizeW)
            || !float.TryParse(line[cols[6]], NumberStyles.Float, inv, out float sizeH)
            || !int.TryParse(line[cols[7]], NumberStyles.Integer, inv, out int count))
        {
            Log.Warning($"[EmojiSingleImageUtil] line {lineNo} skipped, a column does not parse");
            return;
        }
        if (frame > count)
            return;
        var name = key[..cut];
        var lookup = emojiRects!.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var info))
        {
            // The frames of a name are those of its first row; a frame outside them has no place.
            if (frame < 1 || frame > info.FrameCount)
            {
                Log.Warning($"[EmojiSingleImageUtil] line {lineNo} skipped, frame {frame} of {name} outside its {info.FrameCount} frames");
                return;
            }
            info.rect![frame - 1] = new Rect(x, y, w, h);
            return;
        }
        if (frame < 1 || count < 1 || count > MaxFrames)
        {
            Log.Warning($"[EmojiSingleImageUtil] line {lineNo} skipped, frame {frame} of {count} frames (1 to {MaxFrames} allowed)");
            return;
        }
        var rects = new Rect[count];
        rects[frame - 1] = new Rect(x, y, w, h);
        emojiRects[name.ToString()] = new EmojiSingleInfo { rect = rects, size_w = sizeW, size_h = sizeH };
    }

    /// <summary>The entry of a name, or the empty info.</summary>
    public static EmojiSingleInfo GetEmojiSingleImage(string name) =>
        emojiRects != null && emojiRects.TryGetValue(name, out var info) ? info : default;
}
