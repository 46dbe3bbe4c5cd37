using Vexa;
using Vexa.Script;

/// <summary>STAND-IN until the world subsystem lands: the effect player component.</summary>
[LuaBind]
public class EffectControl : Behaviour
{
}
