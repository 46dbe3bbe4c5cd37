using Vexa.Script;

namespace Vexa.Bench;

/// <summary>A bound base between the benchmark's target and the class that declares the inherited method.</summary>
[LuaBind(Module = "Bench")]
public class BenchLevel1 : BenchLevel2
{
}
