namespace EmojiTextSpace;

/// <summary>What one parse needs of its text: the font size, the three icon scales and the row width of long-emoji line breaks.</summary>
public struct EmojiTextSetting
{
    public int fontSize;
    public float emojiScale;
    public float bigEmojiScale;
    public float longEmojiScale;
    public float workingRowWidth;
    public EmojiText? text;
}
