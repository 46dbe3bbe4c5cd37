using System.Numerics;

namespace Vexa.UI;

/// <summary>One character of the source text: where the cursor stands before it (x, and the line's top as y) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 CursorPos;
    public float CharWidth;
}
