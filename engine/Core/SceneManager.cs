/*
 * Keeps the list of scenes that can be loaded by index or name, and the scenes now loaded. Loads
 * by index or name reach Load at once or, inside a frame, through pending and RunPendingLoads;
 * Load then unloads the old scenes in Single mode, fills the new one and raises SceneLoaded. While
 * a scene is being filled, populating directs newly made objects into it. The persistent scene is
 * kept outside loaded, so Single loads leave it alone, and FindObject and Reset handle it
 * separately.
 */
namespace Vexa;

/// <summary>The build's scene list, the loaded scenes and the scene whose objects survive scene loads.</summary>
public static class SceneManager
{
    static readonly List<SceneDefinition> buildScenes = new();
    static readonly List<Scene> loaded = new();
    static Scene? persistent;
    static Scene? active;
    static Scene? populating;
    static readonly List<(int index, string? name, LoadSceneMode mode)> pending = new();

    /// <summary>Raised after a scene was loaded and filled.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static int SceneCountInBuild => buildScenes.Count;

    public static int LoadedSceneCount => loaded.Count;

    public static Scene GetLoadedScene(int index) => loaded[index];

    public static Scene? ActiveScene => active;

    /// <summary>The scene of objects kept across scene loads.</summary>
    public static Scene PersistentScene => persistent ??= new Scene("KeepAcrossSceneLoads", -1);

    /// <summary>
    /// Objects made while a scene fills go into that scene, otherwise into the active one; with
    /// neither, reading this property creates and activates an "Untitled" scene.
    /// </summary>
    internal static Scene? SceneForNewObjects => populating ?? active ?? EnsureDefaultScene();

    public static void SetBuildScenes(IEnumerable<SceneDefinition> scenes)
    {
        buildScenes.Clear();
        buildScenes.AddRange(scenes);
    }

    public static void AddBuildScene(SceneDefinition scene) => buildScenes.Add(scene);

    public static string GetBuildSceneName(int index) => buildScenes[index].Name;

    public static int GetBuildIndex(string name)
    {
        for (int i = 0; i < buildScenes.Count; i++)
        {
            if (buildScenes[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>Loads a scene of the build list; inside a frame the load happens at the end of the frame.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked before queuing, so that a bad index throws at the caller and not later at the
        // end of the frame.
        if (buildIndex < 0 || buildIndex >= buildScenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Scene index is not in the build's scene list.");
        if (Engine.InFrame)
            pending.Add((buildIndex, null, mode));
        else
            LoadNow(buildIndex, mode);
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int i = GetBuildIndex(name);
        if (i < 0)
            throw new ArgumentException($"Scene '{name}' is not in the build's scene list.", nameof(name));
        LoadScene(i, mode);
    }

    /// <summary>Loads a scene that is not in the build list (a scene from a bundle, say).</summary>
    public static Scene LoadScene(SceneDefinition definition, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(definition);
        // Runs at once even inside a frame, since the caller gets the filled scene back; -1 marks
        // it as outside the build list.
        return Load(definition, -1, mode);
    }

    public static void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Taking the scene out of loaded first makes a second call for it, even one from a destroy
        // callback, return without effect.
        if (scene == persistent || !loaded.Remove(scene))
            return;
        scene.DestroyAll();
        scene.IsLoaded = false;
        // With A, B and C loaded and C active, unloading C makes B active; unloading the last
        // scene leaves no active one.
        if (active == scene)
            active = loaded.Count > 0 ? loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    internal static void RunPendingLoads()
    {
        // Count is read again on each turn, so a load queued while another one runs is handled in
        // this same pass, before the clear.
        for (int i = 0; i < pending.Count; i++)
            LoadNow(pending[i].index, pending[i].mode);
        pending.Clear();
    }

    static void LoadNow(int index, LoadSceneMode mode) => Load(buildScenes[index], index, mode);

    static Scene Load(SceneDefinition def, int index, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
                UnloadScene(loaded[i]);
        }
        var scene = new Scene(def.Name, index);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active == null)
            active = scene;
        // The previous value is put back afterwards, so a scene loaded from within another scene's
        // Populate does not divert the outer one's remaining objects.
        var outer = populating;
        populating = scene;
        try
        {
            def.Populate(scene);
        }
        catch (Exception e)
        {
            // A failed Populate is only logged: the scene stays loaded with the objects made so
            // far, and SceneLoaded still follows.
            Log.Error($"[SceneManager] Loading scene '{def.Name}' failed: {e}");
        }
        finally
        {
            populating = outer;
        }
        if (mode == LoadSceneMode.Single)
            Time.OnSceneLoaded();
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    static Scene EnsureDefaultScene()
    {
        var s = new Scene("Untitled", -1);
        loaded.Add(s);
        active = s;
        return s;
    }

    internal static SceneObject? FindObject(string name)
    {
        int slash = name.IndexOf('/');
        string rootName = slash < 0 ? name : name[..slash];
        // The first pass looks at active roots and resolves paths; the second, for plain names
        // only, searches below them. A root in the last scene therefore wins over a child in the
        // first. For "Ship/Gun/Barrel", the root name is "Ship" and the rest goes to
        // Transform.Find.
        for (int pass = 0; pass < 2; pass++)
        {
            // The one extra turn, at si equal to loaded.Count, visits the persistent scene.
            for (int si = 0; si <= loaded.Count; si++)
            {
                var scene = si < loaded.Count ? loaded[si] : persistent;
                if (scene == null)
                    continue;
                for (int r = 0; r < scene.RootCount; r++)
                {
                    var root = scene.GetRoot(r);
                    if (pass == 0)
                    {
                        if (root.Name != rootName || !root.ActiveInHierarchy)
                            continue;
                        if (slash < 0)
                            return root;
                        var t = root.Transform.Find(name[(slash + 1)..]);
                        if (t != null && t.SceneObject.ActiveInHierarchy)
                            return t.SceneObject;
                    }
                    else if (slash < 0)
                    {
                        var found = FindDeep(root.Transform, name);
                        if (found != null)
                            return found;
                    }
                }
            }
        }
        return null;
    }

    static SceneObject? FindDeep(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy)
            return null;
        if (t.SceneObject.Name == name)
            return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null)
                return f;
        }
        return null;
    }

    /// <summary>Destroys every scene, the persistent one included (engine shut-down and tests).</summary>
    internal static void Reset()
    {
        // Raises no SceneUnloaded, and the build list is kept.
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            loaded[i].DestroyAll();
            loaded[i].IsLoaded = false;
        }
        loaded.Clear();
        persistent?.DestroyAll();
        persistent = null;
        active = null;
        pending.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
