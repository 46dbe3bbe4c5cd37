using Vexa.Script;

namespace Vexa.Bench;

/// <summary>Three classes above the benchmark's target: the method that an instance call inherits.</summary>
[LuaBind(Module = "Bench")]
public class BenchLevel3
{
    public double Offset = 0.5;

    public double Lift(double a) => a + Offset;
}
