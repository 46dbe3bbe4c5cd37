using Vexa;
using Vexa.Script;

/// <summary>
/// The scripts' and the render loop's door to the distance culler of the current scene: the culler on "Main/Models"
/// or one of its ancestors, cached while it lives and found afresh after a scene change. Without a culler every
/// operation does nothing. The scripts see the centre point, distance factor, enable switch, scene unload and mesh
/// streaming start; the distance table and the per-frame hook are the engine side's.
/// </summary>
[LuaBind(Exclude = ["isEnableGPuInstancing"])]
public sealed class SceneOptimizeMgr
{
    public static bool isEnableGPuInstancing = true;
    static SceneOptimize? sceneOptimize;

    /// <summary>Render frames offered to the streamer (whether or not a scene had one).</summary>
    internal static int MonitorRenderBeginCount;

    public SceneOptimizeMgr()
    {
    }

    /// <summary>The culler of the current scene, or none.</summary>
    [LuaHide]
    public static SceneOptimize? Current
    {
        get
        {
            if (VexaObject.Alive(sceneOptimize))
                return sceneOptimize;
            sceneOptimize = null;
            var models = SceneObject.Find(SceneOptimize.RootName + "/" + SceneOptimize.ModelsGroup);
            if (models == null)
                return null;
            sceneOptimize = models.GetComponentInParent<SceneOptimize>(true);
            return sceneOptimize;
        }
    }

    public static void SetCenterPoint(Transform? centerPoint) => Current?.SetCenterPoint(centerPoint);

    [LuaHide]
    public static void SetCullDistances(float[] distances)
    {
        ArgumentNullException.ThrowIfNull(distances);
        Current?.SetCullingDistances(distances);
    }

    public static void SetCullDistanceFactor(float factor) => Current?.SetCullingDistanceFactor(factor);

    public static void SetCullEnable(bool enable, bool immediately = false) => Current?.SetCullEnable(enable, immediately);

    /// <summary>Unloads the loaded scene of that name with every object in it.</summary>
    public static void UnloadSceneAsync(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        for (int i = SceneManager.LoadedSceneCount - 1; i >= 0; i--)
        {
            var scene = SceneManager.GetLoadedScene(i);
            if (scene.Name == sceneName)
            {
                SceneManager.UnloadScene(scene);
                return;
            }
        }
    }

    /// <summary>
    /// Starts streaming the scene's meshes; <paramref name="callback"/> hears once whether the high-priority meshes
    /// arrived. Without a culler nothing can stream, so it hears false.
    /// </summary>
    public static void StartLoadVexaMeshs(string bundleName, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        var culler = Current;
        if (culler == null)
        {
            Log.Error($"[SceneOptimizeMgr] StartLoadVexaMeshs Fail, 未找到SceneOptimize  {bundleName}");
            callback?.Invoke(false);
            return;
        }
        culler.StartLoadVexaMeshs(bundleName, callback);
    }

    /// <summary>Start of every render frame: the current scene's streamer takes its step.</summary>
    [LuaHide]
    public static void OnPipelineMonitorRenderBegin()
    {
        MonitorRenderBeginCount++;
        Current?.MeshLoader?.Update();
    }
}
