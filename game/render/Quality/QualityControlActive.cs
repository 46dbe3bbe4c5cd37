using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Per-level enable lists authored on an object. In this build it only records the override level the scripts
/// give it; its level handler is not registered.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class QualityControlActive : Behaviour
{
    public struct ControlItem
    {
        public VexaObject? Target;
        public bool[]? EnabledLevels;
    }

    [LuaHide]
    public ControlItem[] controls = [];

    [LuaHide]
    public int overrideLevel = -1;

    [LuaHide]
    public LinkedListNode<Action?>? listenNode;

    [LuaHide]
    public bool isBestFlagByArt;

    [LuaHide]
    public void SetOverrideLevel(int level) => overrideLevel = level;

    [LuaHide]
    public void OnQualityChanged()
    {
    }
}
