namespace Vexa.UI;

/// <summary>
/// One rich-text tag found in a text: where it stands, what it is, and whether it takes effect. Only a tag with its
/// partner takes effect: an opening tag closed later, and the closing tag that closes it; the others are plain text.
/// </summary>
public struct RichTextRun
{
    /// <summary>Index of the '&lt;' in the text.</summary>
    public int Start;

    /// <summary>Characters from '&lt;' to '&gt;' inclusive.</summary>
    public int Length;

    public RichTextTag Tag;

    public bool Closing;

    /// <summary>The size of a size tag, in pixels.</summary>
    public int Size;

    /// <summary>The colour of a colour tag.</summary>
    public Color Color;

    /// <summary>True when the tag has its partner and so draws nothing and styles its run.</summary>
    public bool Paired;
}
