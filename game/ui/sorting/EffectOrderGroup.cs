using System.Runtime.CompilerServices;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Sorting offsets for particle effects attached in the 3D world: each effect name gets its own offset, 10 apart, so
/// that effects of different kinds do not interleave. Process-wide; emptied at restart.
/// </summary>
[LuaBind]
public static class EffectOrderGroup
{
    /// <summary>The next offset to hand out.</summary>
    [LuaHide]
    public static int curOrder;

    [LuaHide]
    public static readonly Dictionary<string, int> groupOrder = new(StringComparer.Ordinal);

    // The order each renderer had before an offset was first added, so a second refresh does not add it again.
    static readonly ConditionalWeakTable<Renderer, StrongBox<int>> baseOrders = new();
    static readonly List<ParticleSystem> systems = new();
    static readonly List<Renderer> renderers = new();

    /// <summary>Adds the offset of the object's name to the sorting order of the particle renderers below it.</summary>
    [LuaHide]
    public static void RefreshRenderOrder(SceneObject? effectObj)
    {
        if (effectObj == null || !effectObj.IsAlive)
            return;
        int offset = OrderOf(effectObj.Name);
        systems.Clear();
        effectObj.GetComponentsInChildren(systems);
        for (int i = 0; i < systems.Count; i++)
        {
            renderers.Clear();
            systems[i].SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            if (renderers.Count == 0)
                continue;
            var r = renderers[0];
            var original = baseOrders.GetValue(r, static x => new StrongBox<int>(x.SortingOrder));
            r.SortingOrder = original.Value + offset;
        }
        systems.Clear();
        renderers.Clear();
    }

    /// <summary>
    /// The offset of an effect name: a new name takes the next one. Every new name moves the offset on, with or
    /// without particle systems, so that no two names share one.
    /// </summary>
    [LuaHide]
    public static int OrderOf(string name, bool hasParticleSystems = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (groupOrder.TryGetValue(name, out int offset))
            return offset;
        offset = curOrder;
        groupOrder.Add(name, offset);
        curOrder += 10;
        if (curOrder >= 30000)
            curOrder = -30000;
        return offset;
    }

    public static void OnGameStop()
    {
        groupOrder.Clear();
        curOrder = 0;
        baseOrders.Clear();
    }
}
