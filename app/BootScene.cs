using Glimr.WebGL;
using Vexa.UI;

namespace Vexa.App;

/// <summary>
/// The first scene of the build: the start-up object "GameRoot" with its children "UILayer", "UICamera" and
/// "EventSystem", and the scene's event dispatcher. The loading layout is the boot scene's own, from the packaged
/// bundle "ui/loading" (with the packaged bundles it refers to, its font), so it shows before anything is downloaded.
/// </summary>
public static class BootScene
{
    public const string LoadingBundleName = "ui/loading";
    public const string LoadingLayoutName = "loading";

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
        GmConsole.Create(layer.Transform);
        var gameRoot = root.AddComponent<GameRoot>();
        gameRoot.loadingPrefab = LoadLoadingLayout();
        gameRoot.defaultUIShader = Vexa.Rendering.EngineShaders.UI;
        Glimr.RenderDemoScene.Build();
        // The shaders' table of screen-effect bits, as the pipeline's content carries it.
        if (OptimizeShaderKeywordAsset.Instance == null)
            OptimizeShaderKeywordAsset.CreateDefault().OnEnable();
    }

    /// <summary>
    /// What a desktop run sets up before the boot scene: a development build's logging and the platform settings
    /// asking the given start-up query URL.
    /// </summary>
    public static void Configure(string queryUrl)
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
    }

    /// <summary>
    /// The loading layout of the packaged bundle "ui/loading", after the packaged bundles it refers to are loaded;
    /// null, with a warning, when the package lacks it.
    /// </summary>
    public static TemplateAsset? LoadLoadingLayout()
    {
        var layout = WebGLLoadCache.TryReadPackaged(LoadingBundleName)?.LoadAsset<TemplateAsset>(LoadingLayoutName);
        if (layout == null)
        {
            Log.Warning($"[BootScene] the package has no loading layout ({LoadingBundleName} in {Application.StreamingAssetsPath})");
            return null;
        }
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        layout.GetReferencedBundles(referenced);
        foreach (string bundle in referenced)
        {
            if (bundle != LoadingBundleName && WebGLLoadCache.TryReadPackaged(bundle) == null)
                Log.Warning($"[BootScene] the loading layout refers to {bundle}, which the package lacks");
        }
        return layout;
    }
}
