using Vexa.Script;

namespace Script.Tests.Bound;

/// <summary>A bound struct: held boxed, setters change the held value.</summary>
[LuaBind]
public struct Point
{
    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; set; }

    public int Y;

    public int Sum() => X + Y;

    public override readonly string ToString() => $"({X}, {Y})";
}
