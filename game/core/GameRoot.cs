using Corvane;
using Glimr;
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// The one start-up component of the boot scene: brings the platform services up in a fixed order, shows the
/// loading view while the start-up loader works, starts the game when it succeeds, pumps the engine driver, the
/// script step and the services once per frame, forwards focus and pause to the scripts, answers the download
/// queue's questions and tears everything down and reloads the boot scene on restart. Main thread only.
/// </summary>
[LuaBind(Exclude = ["UILayerPath", "UICameraPath", "StopEvent"])]
public sealed class GameRoot : Behaviour, IFrameHandler, IApplicationHandler, IWebGLLoad
{
    public const string UILayerPath = "GameRoot/UILayer";
    public const string UICameraPath = "GameRoot/UICamera";

    /// <summary>The loading layout (a UI layout whose root carries a canvas), set in the boot scene.</summary>
    [LuaHide]
    public TemplateAsset? loadingPrefab;

    /// <summary>The shader of the UI toolkit's default material, set in the boot scene.</summary>
    [LuaHide]
    public Vexa.Rendering.Shader? defaultUIShader;

    LuaHost? luaHost;
    LuaBundleLoader? luaLoader;
    WebGLLoader? webglLoader;
    SceneObject? loadingGo;
    WebGLLoaderView? loaderView;
    bool restartDone = true;
    bool destroyedByRestart;
    bool quitting;
    readonly HashSet<string> warmupSet = new(StringComparer.Ordinal);
    static bool isCollectGraphicMem;
    static readonly Func<ShowFPS.AudioTotals> audioTotals = AudioTotals;

    public static GameRoot? Instance { get; private set; }

    /// <summary>Raised during a restart while the Lua state still runs.</summary>
    public static event Action? StopEvent;

    /// <summary>Told of each start-up loader before it starts (a build's own request settings go in here).</summary>
    [LuaHide]
    public static Action<WebGLLoader>? LoaderCreated { get; set; }

    /// <summary>The build index of the boot scene, which a restart loads again.</summary>
    [LuaHide]
    public static int BootSceneIndex { get; set; }

    [LuaHide]
    public LuaState? LuaState => luaHost?.LuaState;

    [LuaHide]
    public LuaHost? Host => luaHost;

    [LuaHide]
    public WebGLLoader? Loader => webglLoader;

    [LuaHide]
    public WebGLLoaderView? LoaderView => loaderView;

    [LuaHide]
    public SceneObject? LoadingObject => loadingGo;

    [LuaHide]
    public LuaBundleLoader? LuaLoader => luaLoader;

    /// <summary>True while no restart is in progress.</summary>
    [LuaHide]
    public bool RestartDone => restartDone;

    [LuaHide]
    public bool IsLuaStateOpening() => luaHost is { IsLuaStateOpening: true };

    // ---- creation and first run ----

    protected override void OnCreated()
    {
        Log.Info("game root awake");
        UpdateLogEnable(false);
        CrashReportAgent.Configure(SafeChannelId(), Application.Version, string.Empty, 0);
        CrashReportAgent.Init(CrashReportAgent.DefaultAppId);
        CrashReportAgent.EnableExceptionCapture();
        Screen.SleepTimeout = Screen.NeverSleep;
        Instance = this;
        KeepAcrossSceneLoads(SceneObject);
        Glimr.Glimr.isAutoUpdate = false;
    }

    protected override void OnFirstRun()
    {
        SystemInfos.SetIsAssetBundle(true);
        DeliveryHost.IsAssetBundle = true;
        if (defaultUIShader != null)
            UIRenderer.SetDefaultShader(defaultUIShader);

        WebGLChannelAgent.Initialize();
        WebGLDevice.Initialize();
        SystemInfos.SetIsLowMem(WebGLDevice.IsLowMem());
        DeliveryHost.IsLowMem = WebGLDevice.IsLowMem();
        FuiStartup.Initialize(WebGLDevice.IsLowMem());

        AnimationClipPools.Instance.Initialize();
        SkeletonDataAssetPools.Instance.Initialize();
        TexturePools.Instance.Initialize();
        SpritePools.Instance.Initialize();

        WebGLWXAudio.Initialize();
        WebGLWebAudio.Initialize();
        ShowFPS.AudioTotalsSource ??= audioTotals;

        WxInputFieldKeyboard.Initialize();
        JsToVexa.Initialize();

        // What the delivery layer asks of the client: the reply, the channel and the device.
        WebGLChannelAgent.QueryContentTab = GetQueryContentTab;
        DeliveryHost.GetQueryContent = GetQueryContent;
        DeliveryHost.GetChannelId = WebGLChannelAgent.GetChannelID;
        DeliveryHost.GetDeviceId = SafeDeviceId;

        WebGLLoadUtility.SetWebGlLoadInterface(this);
        WebGLLoadUtility.SetDelDiskCacheFileAction(WebGLDevice.DelFile);
        EncryptMgr.InitEncryptKey(string.Empty);

        webglLoader = new WebGLLoader { loadStepCallback = ReportMgr.OnWebGLLoadStepCallback };
        LoaderCreated?.Invoke(webglLoader);

        luaLoader = new LuaBundleLoader(WebGLBundleCache.AsLuaBundleCache, SRPTime.GetFrameTime, WebGLDevice.IsLowMem);
        luaHost = new LuaHost(new BundleChunkSource(luaLoader));
        luaLoader.SetLuaState(new StateChunkHost(luaHost.LuaState!));

        webglLoader.SetIsUseDxt(WebGLDevice.IsUseDXT());
        webglLoader.SetIsMobileWeb(WebGLDevice.IsMobileWeb());
        webglLoader.SetReadAssetBundleManifestAction(luaLoader.RequireAssetBundleManifest);
        webglLoader.SetPreRequireInfo(luaLoader.RequireLuaFile);
        webglLoader.SetOverrideUpdateUrl(WebGLChannelAgent.platSetting?.overrideUpdateUrl ?? string.Empty);

        WebGLTouch.Initialize();

        StartLoad();
    }

    // What the stats overlay shows of the two web-host audio players.
    static ShowFPS.AudioTotals AudioTotals() => new(
        WebGLWXAudio.totalAudioClipCount + WebGLWebAudio.totalAudioClipCount,
        (long)WebGLWXAudio.totalAudioClipSize + WebGLWebAudio.totalAudioClipSize,
        WebGLWebAudio.totalDownloadAudioClipCount,
        WebGLWebAudio.totalDownloadAudioClipSize);

    static string SafeChannelId()
    {
        try
        {
            return ChannelAgent.GetChannelID() ?? string.Empty;
        }
        catch (Exception e) when (e is InvalidOperationException or Vexa.Platform.JavaException)
        {
            return string.Empty;
        }
    }

    static string SafeDeviceId()
    {
        try
        {
            return DeviceTool.GetDeviceID() ?? string.Empty;
        }
        catch (Exception e) when (e is InvalidOperationException or Vexa.Platform.JavaException)
        {
            return string.Empty;
        }
    }

    void StartLoad()
    {
        if (loadingPrefab == null || !loadingPrefab.IsAlive)
        {
            Log.Warning("[GameRoot] the boot scene has no loading layout: the start-up load runs without its view");
        }
        else
        {
            var layer = SceneObject.Find(UILayerPath);
            loadingGo = loadingPrefab.Instantiate(layer?.Transform);
            loadingGo.Name = loadingGo.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
            if (layer == null)
                KeepAcrossSceneLoads(loadingGo);
            var canvas = loadingGo.GetComponent<Canvas>();
            var cameraObject = SceneObject.Find(UICameraPath);
            if (canvas != null && cameraObject != null)
                canvas.WorldCamera = cameraObject.GetComponent<IUICamera>();
            loaderView = new WebGLLoaderView(loadingGo);
        }
        var parameters = new WebGLLoader.LoadParams
        {
            isLoadAssetBundle = SystemInfos.GetIsAssetBundle(),
            queryUrl = WebGLChannelAgent.GetQueryUrl(0),
            auditQueryUrl = WebGLChannelAgent.GetQueryUrl(1),
        };
        webglLoader!.StartLoad(parameters, OnLoadProgress, OnLoadComplete);
    }

    void OnLoadProgress(WebGLLoader.LoadStepType step, float progress) => loaderView?.OnLoadProgress(step, progress);

    void OnLoadComplete(WebGLLoader.LoadResult result)
    {
        loaderView?.OnLoadComplete(result.isSucc, result.failedReason);
        if (!result.isSucc)
        {
            Log.Error("【游戏启动失败】 " + (string.IsNullOrEmpty(result.failedReason) ? " Lua加载不成功" : result.failedReason));
            return;
        }
        luaLoader!.SetLuaAssetBundle(result.luaAbDic);
        StartGame();
    }

    void StartGame()
    {
        Log.Info("gameroot start game");
        try
        {
            OverrideOrderGroupMgr.Instance.OnGameStartup();
            MaterialMgr.Instance.OnGameStartup();
            // Later safe-area and benchmark questions see the host's values of now.
            WebGLDevice.ClearWxSystemInfo();
            luaHost!.StartGame(SceneObject);
            ClickSound.OnClick = luaHost.ClickSoundHook is { } hook ? new ClickSound.ClickDelegate(hook) : null;
        }
        catch (Exception e) when (e is LuaException or InvalidOperationException)
        {
            Log.Error($"[GameRoot] game start failed: {e.Message}");
        }
    }

    // ---- the frame pump ----

    public void OnFrame()
    {
        Glimr.Glimr.ExecuteUpdate();
        if (IsLuaStateOpening())
        {
            try
            {
                luaHost!.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            }
            catch (LuaException e)
            {
                Log.Error(e.Message);
            }
        }
        webglLoader?.Update();
        MaterialMgr.Instance.Update();
        WebGLWXAudio.Update();
        WebGLWebAudio.Update();
        ImageAttachs.Update();
        RawImageAttachs.Update();
        WebGLBundleCache.Update();
        luaLoader?.Update();
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (IsLuaStateOpening())
            CallScript(() => luaHost!.OnFocus(hasFocus));
    }

    public void OnApplicationPause(bool paused)
    {
        if (IsLuaStateOpening())
            CallScript(() => luaHost!.OnPause(paused));
    }

    public void OnApplicationQuit() => quitting = true;

    static void CallScript(Action call)
    {
        try
        {
            call();
        }
        catch (LuaException e)
        {
            Log.Error(e.Message);
        }
    }

    // ---- restart ----

    public void Restart()
    {
        if (!restartDone)
            return;
        restartDone = false;
        Glimr.Glimr.UnloadAllAssets();

        luaLoader?.Dispose();
        webglLoader?.StopLoad();
        WebGLTouch.Dispose();
        luaLoader = null;

        LuaState? old = null;
        if (luaHost != null)
        {
            bool running = luaHost.IsLuaStateOpening;
            if (running)
            {
                old = luaHost.LuaState;
                CallScript(() => luaHost.Stop());
                StopEvent?.Invoke();
            }
            else
            {
                old = luaHost.Stop();
            }
            luaHost = null;
        }

        var self = this;
        Scheduler.Delay(() => CompleteRestart(self, old));

        Vexa.Tweening.Tweens.KillAll();
        OverrideOrderGroupMgr.Instance.OnGameStop();
        MaterialMgr.Instance.OnGameStop();
        EffectOrderGroup.OnGameStop();
        UtilV3d.OnGameStop();
        ImageAttachs.OnGameStop();
        RawImageAttachs.OnGameStop();
        WebGLWXAudio.OnGameStop();
        WebGLWebAudio.OnGameStop();
        AnimationClipPools.Instance.OnGameStop();
        SkeletonDataAssetPools.Instance.OnGameStop();
        TexturePools.Instance.OnGameStop();
        SpritePools.Instance.OnGameStop();
        WorldSceneLoader.OnGameStop();
        WebGLBundleCache.OnGameStop();

        Glimr.Glimr.DisposeEngine();
        WebGLAssetBundleManifest.Clear();
    }

    static void CompleteRestart(GameRoot root, LuaState? old)
    {
        old?.Dispose();
        // Inside a frame the destroy waits for the frame's end, when this restart counts as done already.
        root.destroyedByRestart = true;
        if (Alive(root))
            Destroy(root.SceneObject);
        SceneManager.LoadScene(BootSceneIndex);
        Glimr.Glimr.StartUpEngine();
        root.restartDone = true;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        if (!restartDone || destroyedByRestart)
            return;
        if (!quitting && Engine.IsStarted)
        {
            // Nothing brings a start-up object back but a restart, which it would have to run itself.
            Log.Error("[GameRoot] the start-up object was destroyed while the game ran; the client stops");
            Application.Quit();
        }
        // Destroyed without a restart: let go of what the run holds.
        luaLoader?.Dispose();
        webglLoader?.StopLoad();
        luaHost?.Dispose();
        luaHost = null;
        luaLoader = null;
        // The players and groups are process-wide: a later run in this process must not find this run's
        // download root, clips and sources.
        OverrideOrderGroupMgr.Instance.OnGameStop();
        EffectOrderGroup.OnGameStop();
        WebGLWXAudio.OnGameStop();
        WebGLWebAudio.OnGameStop();
    }

    // ---- script-facing operations ----

    public static bool IsUseAndroid64() => true;

    public void PruneLuaBundles()
    {
    }

    public void GameRealExit()
    {
    }

    public void SetDruxUserID(string userID) => CrashReportAgent.SetUserId(userID);

    public void SetDruxSceneID(int sceneID) => CrashReportAgent.SetSceneId(sceneID);

    public void UpdateLogEnable(bool isForceClose)
    {
        if (isForceClose)
        {
            Log.Enabled = false;
            return;
        }
        Log.Level = Application.IsDebugBuild && ChannelAgent.GetOutlog() ? LogLevel.Info : LogLevel.Error;
    }

    public void PreDownloadLuaBundles(Action<float>? loadLuaProgress, Action<bool>? loadLuaComplete)
    {
        luaLoader?.OnUseGameLua();
        webglLoader?.StartDownloadLuaAssetBundles(loadLuaProgress, loadLuaComplete);
    }

    public static string GetAssetVersion() => Instance?.webglLoader?.GetAssetVersion() ?? string.Empty;

    public static string GetUpdateUrl() => Instance?.webglLoader?.GetUpdateUrl() ?? string.Empty;

    public static string GetQueryContent() => Instance?.webglLoader?.GetQueryContent() ?? string.Empty;

    [LuaHide]
    public static JsonObject? GetQueryContentTab() => Instance?.webglLoader?.GetQueryContentTab();

    public static void OnEnterGameScene() => Instance?.luaLoader?.OnEnterGameScene();

    public static void AddLuaWarning(string note, int level)
    {
    }

    public static void SetIsCollectGraphicMem(bool value) => isCollectGraphicMem = value;

    [LuaHide]
    public static bool IsCollectGraphicMem => isCollectGraphicMem;

    public static int GetEditorTimeStamp() => 0;

    /// <summary>The frame-rate sampler on this object, added when missing.</summary>
    public FPSSampler GetFPSSampler() => SceneObject.GetComponent<FPSSampler>() ?? SceneObject.AddComponent<FPSSampler>();

    public string GetDebugTrackback() => luaHost?.GetDebugTrackback() ?? string.Empty;

    [LuaHide]
    public void ExecuteGm(string gm) => luaHost?.ExecuteGm(gm);

    [LuaHide]
    public double Collectgarbage(string param) => luaHost?.Collectgarbage(param) ?? 0;

    [LuaHide]
    public void LuaConsoleGm(string sz) => luaHost?.LuaConsoleGm(sz);

    [LuaHide]
    public void LuaWebGLRuntimeAnalyzeCallback(string analyzeType, string param1, string param2) =>
        luaHost?.LuaWebGLRuntimeAnalyzeCallback(analyzeType, param1, param2);

    [LuaHide]
    public void LuaPlayAudio(string bundleName, string assetName) => luaHost?.LuaPlayAudio(bundleName, assetName);

    [LuaHide]
    public bool IsLuaFileExist(string path) => true;

    [LuaHide]
    public bool IsLua53() => false;

    [LuaHide]
    public void OnPrepareChangeScene() => Glimr.Glimr.OnPrepareChangeScene();

    /// <summary>
    /// Warms the variants <paramref name="collection"/> lists for the shader of <paramref name="material"/>, once per
    /// shader name. Our device compiles a program independently of the vertex layout the meshes bring.
    /// </summary>
    public void WarmShader(Vexa.Rendering.ShaderVariantCollection? collection, Vexa.Rendering.Material? material)
    {
        var shader = material?.Shader;
        if (collection == null || material == null || shader == null)
        {
            Log.Error($"WarmShader Fail,  {(collection == null ? "True" : "False")} {(material == null ? "True" : "False")}");
            return;
        }
        if (!warmupSet.Add(shader.Name))
            return;
        Log.Error($"WarmShader Succ {shader.Name}");
        collection.WarmUp(shader);
    }

    // ---- the download queue's questions ----

    [LuaHide]
    public int GetMainRoleLevel() => luaHost?.GetMainRoleLevel() ?? 0;

    [LuaHide]
    public string GetABMd5(string abName) => luaHost?.GetABMd5(abName) ?? string.Empty;

    [LuaHide]
    public int GetABSize(string abName) => luaHost?.GetABSize(abName) ?? 0;

    [LuaHide]
    public string GetABExt(string abName) => luaHost?.GetABExt(abName) ?? string.Empty;

    [LuaHide]
    public bool UpdateApk(string jsonDataStr) => DeviceTool.UpdateApk(jsonDataStr);

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        StopEvent = null;
        LoaderCreated = null;
        BootSceneIndex = 0;
        isCollectGraphicMem = false;
    }

    /// <summary>The Lua state reads its chunks from the Lua bundles.</summary>
    sealed class BundleChunkSource(LuaBundleLoader loader) : ILuaChunkSource
    {
        public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk) => loader.TryReadChunk(fileName, out chunk);

        public bool IsDataChunk(string fileName) => loader.IsDataChunk(fileName);

        public void UnloadTextAssets() => loader.UnloadTextAssets();
    }

    /// <summary>The Lua bundle loader runs its requires in the state and falls back to the state's own file search.</summary>
    sealed class StateChunkHost(LuaState state) : ILuaChunkHost
    {
        public void DoString(string code, string chunkName) => state.DoString(code, chunkName);

        public bool TryReadDefault(string fileName, out ReadOnlyMemory<byte> chunk) => state.FileSource.TryReadChunk(fileName, out chunk);
    }
}
