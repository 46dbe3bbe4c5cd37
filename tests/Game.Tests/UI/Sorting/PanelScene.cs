using Corvane;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Sorting;

/// <summary>
/// A panel for parts that draw by sorting order: the UI 3D layers named, the keyword table and the sorting groups
/// running, a camera-mode panel canvas with its scaler, and the effect shader's material they draw with.
/// </summary>
sealed class PanelScene : IDisposable
{
    readonly UILayerNames layers = new();

    public PanelScene(int sortingOrder = 0, float planeDistance = 100f)
    {
        Glimr.PipelineShaders.EnsureLoaded();
        OptimizeShaderKeywordAsset.CreateDefault().OnEnable();
        OverrideOrderGroupMgr.Instance.OnGameStop();
        OverrideOrderGroupMgr.Instance.OnGameStartup();
        Camera = new SceneObject("UICamera").AddComponent<Camera>();
        Camera.IsOrthographic = true;
        Camera.OrthoSize = 3.75f;
        var p = new SceneObject("Panel") { Layer = 5 };
        Canvas = p.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = Camera;
        Canvas.PlaneDistance = planeDistance;
        Canvas.SortingOrder = sortingOrder;
        p.AddComponent<CanvasScaler>();
    }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public static Material EffectMaterial(string name, int queue = -1)
    {
        Glimr.PipelineShaders.EnsureLoaded();
        return new(Shader.Find(Glimr.PipelineShaders.Effect)!) { Name = name, RenderQueue = queue };
    }

    public void Dispose()
    {
        OverrideOrderGroupMgr.Instance.OnGameStop();
        MaterialMgr.Instance.OnGameStop();
        layers.Dispose();
    }
}
