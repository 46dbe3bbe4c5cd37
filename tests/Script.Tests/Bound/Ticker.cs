using Vexa;
using Vexa.Script;

namespace Script.Tests.Bound;

/// <summary>A bound class the engine calls back: its frame beats stay host-side unless named for Lua.</summary>
[LuaBind(Exclude = ["New", "Secret"])]
public class Ticker : IFrameHandler, ILateFrameHandler
{
    public int Frames { get; private set; }

    public int LateFrames { get; private set; }

    public string Secret => "hidden";

    public void OnFrame() => Frames++;

    [LuaName("OnLateFrame")]
    public void OnLateFrame() => LateFrames++;

    public static Ticker Make() => new();
}

/// <summary>An unbound base whose engine callback a bound subclass inherits.</summary>
public class TickerBase : IFrameHandler
{
    public int Frames { get; private set; }

    public virtual void OnFrame() => Frames++;
}

[LuaBind]
public sealed class ChildTicker : TickerBase
{
    public int Own => 1;
}

/// <summary>A bound subclass made only by its factory: the base's constructor must not make one (nor a base object in its name).</summary>
[LuaBind]
public sealed class FactoryShape : Shape
{
    FactoryShape()
        : base("made")
    {
    }

    public static FactoryShape Make() => new();
}
