using System.Text.RegularExpressions;
using Glimr.WebGL;
using Vexa.UI;

namespace Vexa.App;

/// <summary>
/// The first scene of the build: the start-up object "GameRoot" with its children "UILayer" and "UICamera",
/// and the scene's event dispatcher. The loading layout is the boot scene's own, from the packaged bundle
/// "ui/loading".
/// </summary>
public static partial class BootScene
{
    public const string LoadingBundleName = "ui/loading";
    public const string LoadingLayoutName = "loading";

    /// <summary>The loading layout given to the start-up object; set by <see cref="Configure"/>.</summary>
    public static TemplateAsset? LoadingLayout { get; set; }

    public static void Populate(Scene scene)
    {
        var root = new SceneObject("GameRoot");
        // The screen layouts' parent: a canvas, so a layout without one of its own still draws.
        var layer = new SceneObject("UILayer");
        layer.Transform.SetParent(root.Transform);
        layer.Layer = ProjectLayers.UI;
        layer.AddComponent<RectTransform>();
        layer.AddComponent<Canvas>();
        // Pointer input reaches the layouts' widgets through the layer's raycaster and one event system.
        layer.AddComponent<GraphicRaycaster>();
        // Under the start-up object, where the touch bridge of the web hosts puts its input override.
        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(root.Transform);
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // The UI camera: after the scene's cameras, keeping their picture, seeing only the layouts' layer.
        var uiCamera = new SceneObject("UICamera") { Tag = "UICamera" };
        uiCamera.Transform.SetParent(root.Transform);
        var camera = uiCamera.AddComponent<Vexa.Rendering.Camera>();
        camera.ClearMode = Vexa.Rendering.CameraClearMode.DepthOnly;
        camera.Depth = 1;
        camera.LayerMask = 1 << ProjectLayers.UI;
        camera.IsOrthographic = true;
        new SceneObject("EventDispatcher").AddComponent<EventDispatcher>();
        var gameRoot = root.AddComponent<GameRoot>();
        gameRoot.loadingPrefab = LoadingLayout;
        gameRoot.defaultUIShader = Vexa.Rendering.EngineShaders.UI;
        Glimr.RenderDemoScene.Build();
    }

    /// <summary>
    /// What a desktop run sets up before the boot scene: a development build's logging, the platform settings
    /// asking the given start-up query URL, and the loading layout from the bundle folder
    /// <paramref name="contentDir"/> (the builder's output).
    /// </summary>
    public static void Configure(string queryUrl, string? contentDir)
    {
        ArgumentNullException.ThrowIfNull(queryUrl);
        Application.IsDebugBuild = true;
        var settingsLoader = WebGLPlatSetting.ResourceLoader;
        WebGLPlatSetting.ResourceLoader = () =>
        {
            var s = settingsLoader();
            if (s != null && queryUrl.Length > 0)
                s.queryUrl = queryUrl;
            return s;
        };
        LoadingLayout = contentDir != null ? LoadLoadingLayout(contentDir) : null;
    }

    [GeneratedRegex("\\[\"ui/loading\"\\] = \\{ md5 = \"([0-9a-f]+)\", size = \\d+, ext = \"([^\"]*)\" \\}")]
    private static partial Regex LoadingEntry();

    /// <summary>The loading layout of the built content's bundle "ui/loading", found through the built manifest; null when missing.</summary>
    public static TemplateAsset? LoadLoadingLayout(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        try
        {
            string version = File.ReadAllText(Path.Combine(contentDir, "version.txt")).Trim();
            int underscore = version.IndexOf('_');
            if (underscore <= 0)
                return null;
            string manifest = File.ReadAllText(Path.Combine(contentDir, $"AssetBundle.lua_{version[..underscore]}.txt"));
            var m = LoadingEntry().Match(manifest);
            if (!m.Success)
                return null;
            var bundle = AssetBundle.FindLoaded(LoadingBundleName)
                ?? AssetBundle.LoadFromFile(Path.Combine(contentDir, $"{LoadingBundleName}_{m.Groups[1].Value}{m.Groups[2].Value}"), LoadingBundleName);
            return bundle?.LoadAsset<TemplateAsset>(LoadingLayoutName);
        }
        catch (IOException e)
        {
            Log.Error($"[BootScene] no loading layout in {contentDir}: {e.Message}");
            return null;
        }
    }
}
