using Vexa;
using Vexa.Script;

/// <summary>STAND-IN until the UI subsystem lands: the raw-image loader component.</summary>
[LuaBind]
public class LoadRawImage : Behaviour
{
}
