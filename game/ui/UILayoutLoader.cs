using Corvane;
using Glimr.WebGL;
using Vexa;
using Vexa.Script;

/// <summary>
/// Opens a UI layout for the scripts: its bundle through the download queue (disk cache first), the layout
/// template instantiated under "GameRoot/UILayer". The bundle reference is held until the layout is closed.
/// Main thread only.
/// </summary>
[LuaBind]
public static class UILayoutLoader
{
    static readonly Dictionary<int, List<string>> openBundles = new();

    /// <summary>Opens the layout; <paramref name="complete"/> receives its root, or nil when it could not be loaded.</summary>
    public static void Open(string bundleName, string layoutName, Action<SceneObject?>? complete)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        ArgumentException.ThrowIfNullOrEmpty(layoutName);
        if (!WebGLLoadUtility.IsInitialized)
        {
            Log.Error($"[UILayoutLoader] Open {bundleName} {layoutName}: the download queue is not running");
            complete?.Invoke(null);
            return;
        }
        UISerializers.Register();
        WebGLLoadUtility.DownloadAssetBundle(bundleName, (bundle, result) =>
        {
            var template = bundle?.LoadAsset<TemplateAsset>(layoutName);
            if (template == null)
            {
                Log.Error($"[UILayoutLoader] Open failed {bundleName} {layoutName} {result}");
                if (bundle != null)
                    WebGLBundleCache.ReleaseAssetBundle(bundleName, false);
                complete?.Invoke(null);
                return;
            }
            // The layout's pictures and fonts live in other bundles: have them loaded before the tree is built.
            var needed = new HashSet<string>(StringComparer.Ordinal);
            template.GetReferencedBundles(needed);
            needed.Remove(bundleName);
            var held = new List<string> { bundleName };
            int waiting = needed.Count;
            void Build()
            {
                var layer = SceneObject.Find(GameRoot.UILayerPath);
                var root = template.Instantiate(layer?.Transform);
                root.Name = layoutName;
                openBundles[root.InstanceId] = held;
                complete?.Invoke(root);
            }
            if (waiting == 0)
            {
                Build();
                return;
            }
            foreach (var dep in needed)
            {
                WebGLLoadUtility.DownloadAssetBundle(dep, (depBundle, depResult) =>
                {
                    if (depBundle != null)
                        held.Add(dep);
                    else
                        Log.Warning($"[UILayoutLoader] {layoutName}: bundle {dep} not loaded ({depResult})");
                    if (--waiting == 0)
                        Build();
                }, WebGLLoadUtility.LoadPriority.High);
            }
        }, WebGLLoadUtility.LoadPriority.High);
    }

    /// <summary>Destroys an opened layout and gives its bundle reference back.</summary>
    public static void Close(SceneObject? layout)
    {
        if (layout == null)
            return;
        if (openBundles.Remove(layout.InstanceId, out var bundles))
        {
            foreach (var name in bundles)
                WebGLBundleCache.ReleaseAssetBundle(name, false);
        }
        VexaObject.Destroy(layout);
    }

    /// <summary>The name table on a layout's root, or nil.</summary>
    public static UINameTable? NameTableOf(SceneObject? layout) => layout?.GetComponent<UINameTable>();

    /// <summary>The event table on a layout's root, or nil.</summary>
    public static UIEventTable? EventTableOf(SceneObject? layout) => layout?.GetComponent<UIEventTable>();

    /// <summary>The text of a text asset in an opened layout's own bundle (a table the layout comes with); nil when there is none.</summary>
    public static string? ReadText(SceneObject? layout, string assetName)
    {
        if (layout == null || !openBundles.TryGetValue(layout.InstanceId, out var bundles) || bundles.Count == 0)
            return null;
        return AssetBundle.FindLoaded(bundles[0])?.LoadAsset<TextAsset>(assetName)?.Text;
    }

    /// <summary>Layouts opened and not closed.</summary>
    public static int OpenCount => openBundles.Count;

    internal static void ResetForTests() => openBundles.Clear();
}
