using Vexa.Script;

namespace Vexa.Bench;

/// <summary>A bound base of the benchmark's target, two classes up.</summary>
[LuaBind(Module = "Bench")]
public class BenchLevel2 : BenchLevel3
{
}
