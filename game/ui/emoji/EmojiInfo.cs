namespace EmojiTextSpace;

/// <summary>
/// One row of the emoji table: where the emoji's first cell lies in the emoji atlas (texture coordinates, y up), the
/// cell size, how many glyph cells a long emoji spans, and its flags (1 normal, 2 big, 4 long, 8 never scaled).
/// Copied by value into each text's parse results, so a new table leaves texts already parsed as they were.
/// </summary>
public struct EmojiInfo
{
    public float x;
    public float y;
    public float size_x;
    public float size_y;
    public int emojiCount;
    public int advanced;

    /// <summary>The all-zero record.</summary>
    public static EmojiInfo Empty => default;

    public readonly bool IsNormalEmoji => (advanced & 1) != 0;

    public readonly bool IsBigEmoji => (advanced & 2) != 0;

    public readonly bool IsLongEmoji => (advanced & 4) != 0;

    public readonly bool IsIgnoreScale => (advanced & 8) != 0;
}
