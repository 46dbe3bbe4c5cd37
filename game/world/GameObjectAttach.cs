using Vexa;
using Vexa.Script;

/// <summary>STAND-IN until the world subsystem lands: the effect attachment placeholder component.</summary>
[LuaBind(Exclude = ["New"])]
public class GameObjectAttach : Behaviour
{
}
