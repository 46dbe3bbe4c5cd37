namespace EmojiTextSpace;

/// <summary>Where an underline sits against the tallest glyph of its segment.</summary>
public enum LineMode
{
    Top = 0,
    Middle = 1,
    Under = 2,
}
