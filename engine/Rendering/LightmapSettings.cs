namespace Vexa.Rendering;

/// <summary>
/// The baked lighting of each loaded scene: its lightmap table and light probes. What is read is the active scene's;
/// <see cref="Version"/> changes whenever that answer may have changed (a scene's set, or another scene active).
/// </summary>
public static class LightmapSettings
{
    static readonly LightmapData[] none = [];
    static readonly Dictionary<Scene, (LightmapData[] Lightmaps, LightProbes? Probes)> perScene = new();
    static LightmapData[] detached = none;
    static LightProbes? detachedProbes;
    static int changes;
    static Scene? lastActive;

    /// <summary>The active scene's lightmaps (those set without a scene when none is active).</summary>
    public static LightmapData[] Lightmaps
    {
        get => Find(out var e) ? e.Lightmaps : detached;
        set => Set(SceneManager.ActiveScene, value, Find(out var e) ? e.Probes : detachedProbes);
    }

    public static LightProbes? LightProbes
    {
        get => Find(out var e) ? e.Probes : detachedProbes;
        set => Set(SceneManager.ActiveScene, Lightmaps, value);
    }

    /// <summary>Changes when the lighting that <see cref="Lightmaps"/> answers with may have changed.</summary>
    public static int Version
    {
        get
        {
            var active = SceneManager.ActiveScene;
            if (!ReferenceEquals(active, lastActive))
            {
                lastActive = active;
                changes++;
            }
            return changes;
        }
    }

    /// <summary>Gives a scene its baked lighting (a scene's loader calls this once its objects exist).</summary>
    public static void Set(Scene? scene, LightmapData[]? lightmaps, LightProbes? probes)
    {
        changes++;
        if (scene == null)
        {
            detached = lightmaps ?? none;
            detachedProbes = probes;
            return;
        }
        perScene[scene] = (lightmaps ?? none, probes);
        // Unloaded scenes drop out here rather than through an unload hook the engine would have to call.
        if (perScene.Count > 1)
        {
            List<Scene>? dead = null;
            foreach (var s in perScene.Keys)
                if (!s.IsLoaded)
                    (dead ??= new()).Add(s);
            if (dead != null)
                foreach (var s in dead)
                    perScene.Remove(s);
        }
    }

    static bool Find(out (LightmapData[] Lightmaps, LightProbes? Probes) entry)
    {
        var active = SceneManager.ActiveScene;
        if (active != null && active.IsLoaded && perScene.TryGetValue(active, out entry))
            return true;
        entry = default;
        return false;
    }

    public static void Reset()
    {
        perScene.Clear();
        detached = none;
        detachedProbes = null;
        changes++;
    }
}
