using Glimr.WebGL;
using Vexa;
using Vexa.Assets;
using Vexa.Script;

/// <summary>
/// Opens a world scene for the scripts: its bundle through the download queue (disk cache first), the scene asset of
/// that bundle loaded beside the scenes already open. The bundle is held while the scene is open, so the scripts can
/// read its text assets (a map's grid text, say). Main thread only.
/// </summary>
[LuaBind]
public static class WorldSceneLoader
{
    static readonly Dictionary<string, (AssetBundle Bundle, Scene Scene)> open = new(StringComparer.Ordinal);

    /// <summary>Opens the scene; <paramref name="complete"/> receives true once its objects exist, false when it could not load.</summary>
    public static void Open(string bundleName, string sceneName, Action<bool>? complete)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (open.TryGetValue(bundleName, out var held))
        {
            if (held.Scene.IsLoaded)
            {
                Log.Warning($"[WorldSceneLoader] {bundleName} is open already");
                Tell(complete, true);
                return;
            }
            // The scene went without a close (the first scene loaded alone): its bundle is not held any more either.
            open.Remove(bundleName);
        }
        if (!WebGLLoadUtility.IsInitialized)
        {
            Log.Error($"[WorldSceneLoader] Open {bundleName} {sceneName}: the download queue is not running");
            Tell(complete, false);
            return;
        }
        WorldComponentSerializers.Register();
        UISerializers.Register();
        WebGLLoadUtility.DownloadAssetBundle(bundleName, (bundle, result) =>
        {
            var scene = bundle != null ? SceneAsset.LoadFromBundle(bundle, sceneName, LoadSceneMode.Additive) : null;
            if (scene == null)
            {
                Log.Error($"[WorldSceneLoader] Open failed {bundleName} {sceneName} {result}");
                if (bundle != null)
                    WebGLBundleCache.ReleaseAssetBundle(bundleName, false);
                Tell(complete, false);
                return;
            }
            open[bundleName] = (bundle!, scene);
            Tell(complete, true);
        }, WebGLLoadUtility.LoadPriority.High);
    }

    static void Tell(Action<bool>? complete, bool ok)
    {
        if (complete == null)
            return;
        try
        {
            complete(ok);
        }
        catch (Exception e)
        {
            Log.Error($"[WorldSceneLoader] the open callback failed: {e.Message}");
        }
    }

    /// <summary>The text of a text asset in the bundle of an open scene; nil when there is none.</summary>
    public static string? ReadText(string bundleName, string assetName)
    {
        if (!open.TryGetValue(bundleName, out var o))
            return null;
        return o.Bundle.LoadAsset<TextAsset>(assetName)?.Text;
    }

    /// <summary>Unloads an open scene and gives its bundle reference back.</summary>
    public static void Close(string bundleName)
    {
        if (!open.Remove(bundleName, out var o))
            return;
        SceneManager.UnloadScene(o.Scene);
        WebGLBundleCache.ReleaseAssetBundle(bundleName, false);
    }

    public static bool IsOpen(string bundleName) => open.ContainsKey(bundleName);

    /// <summary>A restart or the game's end: every open scene is closed while the bundle cache still holds its bundle.</summary>
    [LuaHide]
    public static void OnGameStop()
    {
        while (open.Count > 0)
        {
            foreach (var name in open.Keys)
            {
                Close(name);
                break;
            }
        }
    }

    internal static void ResetForTests() => open.Clear();
}
