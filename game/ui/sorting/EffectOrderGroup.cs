using Vexa.Script;

namespace Corvane;

/// <summary>
/// Sorting offsets of particle effects attached in the world, one per effect object name, in steps of 10 from 0 and
/// wrapping to -30000 at 30000. Lives for the process; emptied at restart.
/// </summary>
[LuaBind]
public static class EffectOrderGroup
{
    const int Step = 10;
    const int Wrap = 30000;

    static int curOrder;
    static readonly Dictionary<string, int> groupOrder = new(StringComparer.Ordinal);

    /// <summary>
    /// The offset of an effect named <paramref name="name"/>: a new name takes the next offset, which moves on only
    /// when the effect had particle systems to sort.
    /// </summary>
    [LuaHide]
    public static int OrderOf(string name, bool hasParticleSystems)
    {
        if (groupOrder.TryGetValue(name, out int order))
            return order;
        order = curOrder;
        groupOrder[name] = order;
        if (hasParticleSystems)
        {
            curOrder += Step;
            if (curOrder >= Wrap)
                curOrder = -Wrap;
        }
        return order;
    }

    public static void OnGameStop()
    {
        groupOrder.Clear();
        curOrder = 0;
    }
}
