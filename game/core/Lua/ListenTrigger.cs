using Vexa;
using Vexa.Script;

/// <summary>Script-bound component with one settable handler; nothing in the system raises it.</summary>
[LuaBind]
public sealed class ListenTrigger : Behaviour
{
    public Action<SceneObject>? triggerenter;
}
