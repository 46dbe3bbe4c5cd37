using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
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
    static readonly List<ParticleSystem> systems = new();
    static readonly List<Renderer> renderers = new();

    /// <summary>Adds the offset of the object's name to the sorting order of the particle renderers below it (each call adds it again).</summary>
    [LuaHide]
    public static void RefreshRenderOrder(SceneObject? effectObj)
    {
        if (!VexaObject.Alive(effectObj))
            return;
        bool known = groupOrder.TryGetValue(effectObj!.Name, out int order);
        if (!known)
        {
            order = curOrder;
            groupOrder[effectObj.Name] = order;
        }
        effectObj.GetComponentsInChildren(systems);
        for (int i = 0; i < systems.Count; i++)
        {
            renderers.Clear();
            systems[i].SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            if (renderers.Count > 0)
                renderers[0].SortingOrder += order;
        }
        if (!known && systems.Count > 0)
            Advance();
        systems.Clear();
        renderers.Clear();
    }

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
            Advance();
        return order;
    }

    static void Advance()
    {
        curOrder += Step;
        if (curOrder >= Wrap)
            curOrder = -Wrap;
    }

    public static void OnGameStop()
    {
        groupOrder.Clear();
        curOrder = 0;
    }
}
