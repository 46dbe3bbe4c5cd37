using Vexa.UI;

namespace Corvane;

/// <summary>0 for left alignments, 0.5 for centred ones, 1 for right ones.</summary>
static class TextAlignmentFactor
{
    public static float Of(TextAnchor anchor) => (int)anchor % 3 * 0.5f;
}
