using Vexa.Script;

namespace Script.Tests.Bound;

[LuaBind]
public enum ShapeKind
{
    None = 0,
    Round = 1,
    Square = 4,
    [LuaHide]
    Internal = 9,
}

[LuaBind]
public delegate int Scorer(string name, int points);

/// <summary>A handler of one argument array: a Lua function receives the elements as its arguments.</summary>
[LuaBind]
public delegate void Spread(object[] args);

/// <summary>Base of the bound test classes: members reached from derived instances.</summary>
[LuaBind]
public class Shape
{
    public static int Created;

    public Shape() => Created++;

    public Shape(string name)
        : this() => Name = name;

    public string Name { get; set; } = "shape";

    public ShapeKind Kind { get; set; }

    public virtual string Describe() => "shape " + Name;

    public string BaseOnly() => "base of " + Name;

    public event Action<string>? Renamed;

    public Action<int>? OnValue;

    public void Rename(string name)
    {
        Name = name;
        Renamed?.Invoke(name);
    }

    public int RenamedHandlerCount => Renamed?.GetInvocationList().Length ?? 0;

    public void RaiseValue(int v) => OnValue?.Invoke(v);
}
