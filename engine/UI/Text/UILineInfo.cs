namespace Vexa.UI;

/// <summary>One generated line: its first character (index in the source text), height, top edge and leading.</summary>
public struct UILineInfo
{
    public int StartCharIdx;
    public float Height;
    public float TopY;
    public float Leading;
}
