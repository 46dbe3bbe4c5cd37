/*
 * Gives the script tests a bound class that covers many kinds of member: overloads, default, out
 * and ref parameters, delegates, params arrays and byte buffers. Its methods mostly return short
 * strings or numbers, so a test can tell from the result which overload ran and with what values.
 * Instances carry state between calls: Move adds to Center, Score reads Radius, and the listener
 * methods share one private list. StaticName is shared by the whole process.
 */
using System.Numerics;
using Vexa.Script;

namespace Script.Tests.Bound;

[LuaBind]
public sealed class Circle : Shape
{
    public Circle()
    {
        // The base constructor has already run here, so Created has gone up by one and Name is
        // "shape".
        Kind = ShapeKind.Round;
    }

    public float Radius;

    public readonly int Sides = 0;

    public const int MaxRadius = 1000;

    public Vector3 Center { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vexa.Color Tint { get; set; } = Vexa.Color.White;

    public List<int> Marks { get; } = new();

    public string[] Tags { get; set; } = { "a", "b" };

    public override string Describe() => "circle " + Name;

    // Overloads picked by count and type.
    public string Pick() => "none";

    public string Pick(int i) => "int " + i;

    public string Pick(double d) => "double " + d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Pick(string s) => "string " + s;

    public string Pick(Shape s) => "shape " + s.Name;

    /// <summary>
    /// The parentheses add before joining: 1 and 2 give "two 3", not "two 12".
    /// </summary>
    public string Pick(int a, int b) => "two " + (a + b);

    // Defaults and out / ref parameters.
    public string Defaults(int a, string b = "bee", float c = 1.5f, ShapeKind k = ShapeKind.Square) =>
        a + "," + b + "," + c.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + (int)k;

    public bool TryHalf(int value, out int half, out string note)
    {
        // Both out values are set even when the result is false: 7 gives half 3, "odd" and false.
        half = value / 2;
        note = value % 2 == 0 ? "even" : "odd";
        return value % 2 == 0;
    }

    public void Twice(ref int value) => value *= 2;

    public Vector3 Move(Vector3 by)
    {
        Center += by;
        return Center;
    }

    /// <summary>
    /// The cast drops the fraction, so a Radius of 2.9 scores 2 points.
    /// </summary>
    public int Score(Scorer scorer, string name) => scorer(name, (int)Radius);

    public string Call(Func<string, string> f) => f("arg");

    public void Fail(string message) => throw new InvalidOperationException(message);

    readonly List<Action<int>> listeners = new();

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    public void RemoveListener(Action<int> listener) => listeners.Remove(listener);

    public int ListenerCount => listeners.Count;

    public void RaiseListeners(int v)
    {
        // Walking a copy lets a listener add or remove listeners during the raise; changing the
        // list inside its own foreach would throw.
        foreach (var l in listeners.ToArray())
            l(v);
    }

    public static int StaticAdd(int a, int b) => a + b;

    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));

    public static double Sum(params double[] values) => values.Sum();

    public static string StaticName { get; set; } = "static";

    // Byte buffers as Lua strings with their length.
    public byte[] Bytes(int n)
    {
        var b = new byte[n];
        for (int i = 0; i < n; i++)
            b[i] = (byte)i;
        return b;
    }

    public int SumBytes(ReadOnlySpan<byte> data)
    {
        int s = 0;
        foreach (var b in data)
            s += b;
        return s;
    }

    /// <summary>
    /// Null gives -1, which keeps it apart from an empty buffer's 0.
    /// </summary>
    public int CountBytes(byte[]? data) => data?.Length ?? -1;
}
