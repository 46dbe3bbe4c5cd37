using Vexa;

namespace Glimr;

/// <summary>Remembers the path a terrain layer object had before the tools moved it, so it can be found by that path.</summary>
public sealed class TerrainLayerObjectProxy : Behaviour
{
    static readonly List<SceneObject> roots = new();
    static readonly List<TerrainLayerObjectProxy> proxies = new();

    public string orignalLayerPath = string.Empty;

    /// <summary>The object of the first active proxy of the active scene, root by root, whose original path is <paramref name="layerPath"/>.</summary>
    public static SceneObject? SearchLayerObject(string layerPath)
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null || !scene.IsLoaded)
            return null;
        roots.Clear();
        scene.GetRootObjects(roots);
        try
        {
            for (int r = 0; r < roots.Count; r++)
            {
                proxies.Clear();
                roots[r].GetComponentsInChildren(proxies);
                for (int i = 0; i < proxies.Count; i++)
                    if (proxies[i].IsActiveAndEnabled && proxies[i].orignalLayerPath == layerPath)
                        return proxies[i].SceneObject;
            }
            return null;
        }
        finally
        {
            roots.Clear();
            proxies.Clear();
        }
    }
}
