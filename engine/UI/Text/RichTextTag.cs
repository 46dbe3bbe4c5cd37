/*
 * Kinds of rich-text tag; None is what a failed parse reports.
 */
namespace Vexa.UI;

public enum RichTextTag
{
    None = 0,
    Bold = 1,
    Italic = 2,
    Size = 3,
    Color = 4,
}
