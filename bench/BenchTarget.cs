using Vexa.Script;

namespace Vexa.Bench;

/// <summary>The C# methods the Lua call benchmark calls, through our binding and through NLua.</summary>
[LuaBind(Module = "Bench")]
public sealed class BenchTarget : BenchLevel1
{
    public double Factor = 1.5;

    public static double Add(double a, double b) => a + b;

    public double Scale(double a) => a * Factor;
}
