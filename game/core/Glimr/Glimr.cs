using System.Collections;
using Vexa;

namespace Glimr;

/// <summary>
/// The engine driver on its persistent scene object "Glimr": brings the engine services up and down in a
/// fixed order, runs one engine step per frame (or lets an external driver do it), hosts frame-spanning tasks
/// and tracks engine assets to unload at scene change or restart. All its state is process-wide.
/// </summary>
public sealed class Glimr : Behaviour, IFrameHandler
{
    const string ObjectName = "Glimr";
    static bool defaultPipelineRecorded;

    public static Glimr? impl { get; private set; }

    public static bool isEngineRunning { get; private set; }

    /// <summary>The driver's own per-frame callback runs the engine step while this is true.</summary>
    public static bool isAutoUpdate { get; set; } = true;

    /// <summary>The pipeline asset active when the first driver was created, restored at dispose.</summary>
    public static object? defaultRenderPipleineAsset { get; private set; }

    public static readonly HashSet<VexaObject> AssetsNeedUnloadWhenGameRestart = new();

    public static readonly HashSet<VexaObject> AssetsNeedUnloadWhenSceneChange = new();

    /// <summary>Reads and writes the graphics settings' pipeline asset; installed by the render pipeline.</summary>
    public static Func<object?>? PipelineAssetGetter { get; set; }

    public static Action<object?>? PipelineAssetSetter { get; set; }

    /// <summary>Clears the camera target to opaque black; installed by the render pipeline.</summary>
    public static Action? ClearColorAction { get; set; }

    /// <summary>Whether the current pipeline is ours and still alive; installed by the render pipeline.</summary>
    public static Func<bool>? IsOwnPipelineActive { get; set; }

    protected override void OnCreated()
    {
        if (!defaultPipelineRecorded)
        {
            defaultPipelineRecorded = true;
            defaultRenderPipleineAsset = GetPipelineAsset();
        }
    }

    protected override void OnDestroyed()
    {
        if (impl == this)
            impl = null;
    }

    public void OnFrame()
    {
        if (isAutoUpdate)
            InternalUpdate();
    }

    /// <summary>The engine's once-per-run start-up hook: start the engine, then make sure the driver exists.</summary>
    public static void OnEngineStartupHook()
    {
        StartUpEngine();
        if (impl == null && Application.IsPlaying)
        {
            var obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
            obj.KeepAcrossSceneLoads();
            impl = obj.GetComponent<Glimr>() ?? obj.AddComponent<Glimr>();
        }
    }

    public static void StartUpEngine()
    {
        if (isEngineRunning)
            return;
        isEngineRunning = true;
        Executers.Instance.Initialize();
        Features.Instance.Initialize();
        Modules.Effects.Initialize();
        SRPScheduler.Instance.Initialize();
        Modules.WebGLBoundsCullings.Instance.Initialize();
        Modules.AdaptivePerformances.Instance.Initialize();
        WebGLJobs.Instance.Initialize();
    }

    public static void DisposeEngine()
    {
        isEngineRunning = false;
        if (Application.IsPlaying && (IsOwnPipelineActive?.Invoke() ?? false))
            PipelineAssetSetter?.Invoke(null);
        ClearColor();
        WebGLJobs.Instance.Dispose();
        Modules.AdaptivePerformances.Instance.Dispose();
        Modules.WebGLBoundsCullings.Instance.Dispose();
        SRPScheduler.Instance.Dispose();
        Modules.GPUInstances.Instance.Dispose();
        Modules.Effects.Dispose();
        Features.Instance.Dispose();
        Executers.Instance.Dispose();
        if (defaultRenderPipleineAsset != null)
            PipelineAssetSetter?.Invoke(defaultRenderPipleineAsset);
    }

    /// <summary>The engine step for an external driver, which must have switched <see cref="isAutoUpdate"/> off.</summary>
    public static void ExecuteUpdate()
    {
        if (impl == null)
            return;
        if (isAutoUpdate)
            Log.Error("[Glimr] ExecuteUpdateEngine, 必须关掉isAutoUpdate才能调用该方法!");
        InternalUpdate();
    }

    static void InternalUpdate()
    {
        if (!isEngineRunning)
            return;
        SRPTime.frameCount++;
        SRPScheduler.Instance.Update();
    }

    public static Routine? ExecuteStartCoroutine(IEnumerator task) => impl != null ? impl.StartRoutine(task) : null;

    public static void ExecuteStopCoroutine(Routine? handle)
    {
        if (impl != null)
            impl.StopRoutine(handle);
    }

    public static void ExecuteStopAllCoroutines()
    {
        if (impl != null)
            impl.StopAllRoutines();
    }

    public static void AddAsset(VexaObject asset, bool unloadWhenSceneChange)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (unloadWhenSceneChange)
            AssetsNeedUnloadWhenSceneChange.Add(asset);
        else
            AssetsNeedUnloadWhenGameRestart.Add(asset);
    }

    public static void RemoveAsset(VexaObject asset)
    {
        AssetsNeedUnloadWhenSceneChange.Remove(asset);
        AssetsNeedUnloadWhenGameRestart.Remove(asset);
    }

    public static void UnloadAllAssets()
    {
        Unload(AssetsNeedUnloadWhenGameRestart);
        Unload(AssetsNeedUnloadWhenSceneChange);
    }

    public static void OnPrepareChangeScene() => Unload(AssetsNeedUnloadWhenSceneChange);

    static void Unload(HashSet<VexaObject> set)
    {
        foreach (var a in set)
        {
            if (VexaObject.Alive(a))
                VexaObject.DestroyImmediate(a);
        }
        set.Clear();
    }

    public static object? GetPipelineAsset() => PipelineAssetGetter?.Invoke();

    public static void ClearColor()
    {
        if (ClearColorAction != null)
            ClearColorAction();
        else
            Engine.Host?.Clear(Color.Black);
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        impl = null;
        isEngineRunning = false;
        isAutoUpdate = true;
        defaultPipelineRecorded = false;
        defaultRenderPipleineAsset = null;
        AssetsNeedUnloadWhenGameRestart.Clear();
        AssetsNeedUnloadWhenSceneChange.Clear();
        SRPTime.Reset();
        SRPScheduler.ResetForTests();
        WebGLJobs.ResetForTests();
        Modules.AdaptivePerformances.ResetForTests();
    }
}
