using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Assets;
using Vexa.Script;

/// <summary>
/// The chunk source over Lua bundles: every chunk is a text asset of a Lua bundle, handed out without a copy.
/// A bundle is given back once all its chunks were read, but only in <see cref="UnloadTextAssets"/>, after the
/// chunk was compiled. It also serves the downloaded bundle manifest as the module "AssetBundleManifest".
/// Main thread only.
/// </summary>
public sealed class LuaBundleLoader : IDisposable, ILuaChunkSource
{
    Dictionary<string, WebGLLoader.AssetBundleItem> luabDic = new();
    ILuaChunkHost? luaState;
    HashSet<string>? loginAbLuaNameSet;
    HashSet<string>? gameCfgAbLuaNameSet;
    HashSet<string>? gameAbLuaNameSet;
    readonly List<TextAsset> waitUnloadTextAssets = new();
    readonly List<WebGLLoader.AssetBundleItem> waitUnloadAbItems = new();
    int nextCheckAbUnloadStateTime;
    readonly HashSet<string> preRequireSet = new();
    bool isNeedRqureAssetBundleManifest;
    readonly string assetBundleManifestLuaName = "AssetBundleManifest";
    ReadOnlyMemory<byte> assetBundleManifestBytes;

    readonly ILuaBundleCache? bundleCache;
    readonly Func<float> frameTime;
    readonly Func<bool> isLowMem;

    /// <param name="bundleCache">The loaded-bundle cache; without one, bundles are owned here and unloaded on release.</param>
    /// <param name="frameTime">Frame time in seconds since start-up; the engine driver's clock by default.</param>
    /// <param name="isLowMem">Whether the device is short of memory (read chunks are then unloaded at once).</param>
    public LuaBundleLoader(ILuaBundleCache? bundleCache = null, Func<float>? frameTime = null, Func<bool>? isLowMem = null)
    {
        this.bundleCache = bundleCache;
        this.frameTime = frameTime ?? SRPTime.GetFrameTime;
        this.isLowMem = isLowMem ?? (static () => false);
    }

    public const string AssetBundleManifestName = "AssetBundleManifest";

    /// <summary>Whether the downloaded manifest waits to be read as the module "AssetBundleManifest".</summary>
    public bool IsManifestWaiting => isNeedRqureAssetBundleManifest;

    /// <summary>Seconds of frame time at which the still-loaded bundles are reported; 0 when none is pending.</summary>
    public int NextCheckAbUnloadStateTime => nextCheckAbUnloadStateTime;

    public void SetLuaState(ILuaChunkHost state)
    {
        ArgumentNullException.ThrowIfNull(state);
        luaState = state;
    }

    /// <summary>Takes the Lua bundles of a successful start-up load and builds the named bundles' name sets where it can.</summary>
    public void SetLuaAssetBundle(Dictionary<string, WebGLLoader.AssetBundleItem> luabDic)
    {
        ArgumentNullException.ThrowIfNull(luabDic);
        this.luabDic = luabDic;
        BuildNameSets();
    }

    /// <summary>Marks that the game Lua is in use; nothing else follows from it.</summary>
    public void OnUseGameLua()
    {
    }

    void BuildNameSets()
    {
        loginAbLuaNameSet ??= BuildNameSet(LuaChunkNames.LoginBundle);
        gameCfgAbLuaNameSet ??= BuildNameSet(LuaChunkNames.GameConfigBundle);
        gameAbLuaNameSet ??= BuildNameSet(LuaChunkNames.GameBundle);
    }

    HashSet<string>? BuildNameSet(string abName)
    {
        if (!luabDic.TryGetValue(abName, out var item) || item.ab is not { IsLoaded: true } ab)
            return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in ab.GetAllAssetNames())
        {
            int slash = name.LastIndexOf('/');
            set.Add(slash >= 0 ? name[(slash + 1)..] : name);
        }
        return set;
    }

    /// <summary>
    /// The bundle of a chunk asset name. A named bundle answers only the first read of each of its chunks;
    /// every other read goes to "lua/" and the name's first character.
    /// </summary>
    public string GetAbName(string luaName)
    {
        BuildNameSets();
        if (loginAbLuaNameSet != null && loginAbLuaNameSet.Remove(luaName))
            return LuaChunkNames.LoginBundle;
        if (gameCfgAbLuaNameSet != null && gameCfgAbLuaNameSet.Remove(luaName))
            return LuaChunkNames.GameConfigBundle;
        if (gameAbLuaNameSet != null && gameAbLuaNameSet.Remove(luaName))
            return LuaChunkNames.GameBundle;
        return LuaChunkNames.FallbackBundle(luaName);
    }

    /// <summary>
    /// Reads the chunk <paramref name="fileName"/> (a module name with dots or slashes, or a file path). The bytes
    /// are the text asset's own; they stay valid at least until <see cref="UnloadTextAssets"/>. False when the chunk
    /// cannot be found (already logged).
    /// </summary>
    public bool ReadFile(string fileName, out ReadOnlyMemory<byte> chunk)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (isNeedRqureAssetBundleManifest && fileName == assetBundleManifestLuaName)
        {
            chunk = assetBundleManifestBytes;
            isNeedRqureAssetBundleManifest = false;
            return true;
        }
        if (luabDic.Count == 0)
            return DefaultRead(fileName, out chunk);
        if (loginAbLuaNameSet == null)
        {
            Log.Error($"[LuaBundleLoader] BigBug,  loginAB还没有初始完毕？不符合预期， {fileName}");
            return DefaultRead(fileName, out chunk);
        }
        if (preRequireSet.Contains(fileName))
            Log.Error($"[LuaBundleLoader] ReadFile, 预Require白搞了 {fileName}");

        string luaName = LuaChunkNames.AssetName(ModulePath(fileName));
        string abName = GetAbName(luaName);
        if (luaName.Contains("auto_new", StringComparison.Ordinal))
            Log.Error($"[LuaBundleLoader] {luaName}");

        chunk = default;
        if (!luabDic.TryGetValue(abName, out var item))
        {
            Log.Error($"[LuaBundleLoader] ReadFile, 不存在luaAbItem {fileName} , {abName}, {luaName}");
            return false;
        }
        if (item.ab is not { IsLoaded: true } ab)
        {
            Log.Error($"[LuaBundleLoader] ReadFile, AB已被释放，无法再请求加载 {fileName} , {abName},  {luaName}");
            return false;
        }
        var text = ab.LoadAsset<TextAsset>(luaName);
        if (text == null)
        {
            Log.Error($"[LuaBundleLoader] ReadFile, 不存在textAsset {fileName} , {abName}, {luaName} ");
            return false;
        }
        chunk = text.Bytes;
        if (isLowMem())
            waitUnloadTextAssets.Add(text);
        item.assetCount--;
        if (item.assetCount <= 0)
            waitUnloadAbItems.Add(item);
        return true;
    }

    /// <summary>The downloaded manifest is data: it runs where it can only return its table.</summary>
    public bool IsDataChunk(string fileName) => isNeedRqureAssetBundleManifest && fileName == assetBundleManifestLuaName;

    /// <summary>The chunk-source read of the binding layer: the same as <see cref="ReadFile"/>.</summary>
    public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk) => ReadFile(fileName, out chunk);

    /// <summary>The slash form of a module name: "a.b.c" becomes "a/b/c"; a file name ending in ".lua" stays.</summary>
    static string ModulePath(string fileName)
        => fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName.Replace('.', '/');

    bool DefaultRead(string fileName, out ReadOnlyMemory<byte> chunk)
    {
        if (luaState != null)
            return luaState.TryReadDefault(fileName, out chunk);
        chunk = default;
        return false;
    }

    /// <summary>
    /// The deferred unloads: queued text assets, then one release of every queued bundle still loaded.
    /// Run right after a chunk read for require was compiled, after a file was run, and each frame.
    /// </summary>
    public void UnloadTextAssets()
    {
        for (int i = 0; i < waitUnloadTextAssets.Count; i++)
            waitUnloadTextAssets[i].Unload();
        waitUnloadTextAssets.Clear();
        for (int i = 0; i < waitUnloadAbItems.Count; i++)
        {
            var item = waitUnloadAbItems[i];
            if (item.ab is not { IsLoaded: true })
                continue;
            Release(item);
        }
        waitUnloadAbItems.Clear();
    }

    void Release(WebGLLoader.AssetBundleItem item)
    {
        if (bundleCache != null)
            bundleCache.ReleaseAssetBundle(item.abName, true);
        else
            item.ab?.Unload(true);
        item.ab = null;
    }

    bool IsExistsBundle(string abName)
    {
        if (bundleCache != null)
            return bundleCache.IsExistsBundle(abName);
        return luabDic.TryGetValue(abName, out var item) && item.ab is { IsLoaded: true };
    }

    /// <summary>Each frame: the deferred unloads, then the report of bundles still loaded once it is due.</summary>
    public void Update()
    {
        UnloadTextAssets();
        if (nextCheckAbUnloadStateTime == 0 || frameTime() < nextCheckAbUnloadStateTime)
            return;
        nextCheckAbUnloadStateTime = 0;
        if (IsExistsBundle(LuaChunkNames.LoginBundle))
            Log.Error($"[LuaBundleLoader] 优化失效, 没有释放掉loginLuaAb，将占用额外内存, 请重新收集, {LuaChunkNames.LoginBundle}");
        if (IsExistsBundle(LuaChunkNames.GameBundle))
        {
            Log.Error($"[LuaBundleLoader] 优化失效, 没有释放掉gameLuaAb，将占用额外内存, 请重新收集,  {LuaChunkNames.GameBundle}");
            ReportLeft(gameAbLuaNameSet);
        }
        if (IsExistsBundle(LuaChunkNames.GameConfigBundle))
        {
            Log.Error($"[LuaBundleLoader] 优化失效, 没有释放掉gameCfgLuaAb，将占用额外内存, 请重新收集,  {LuaChunkNames.GameConfigBundle}");
            ReportLeft(gameCfgAbLuaNameSet);
        }
    }

    static void ReportLeft(HashSet<string>? names)
    {
        if (names == null)
            return;
        foreach (string name in names)
            Log.Error($"[LuaBundleLoader] 未Require的文件：,  {name}");
    }

    /// <summary>The game scene was entered: the login bundle goes now, and still-loaded bundles are reported 30 s later.</summary>
    public void OnEnterGameScene()
    {
        TryUnloadLoginAssetBundle();
        nextCheckAbUnloadStateTime = (int)frameTime() + 30;
    }

    public void TryUnloadLoginAssetBundle()
    {
        if (luabDic.TryGetValue(LuaChunkNames.LoginBundle, out var item) && item.ab is { IsLoaded: true })
            Release(item);
    }

    /// <summary>
    /// The start-up loader's manifest action: runs require("AssetBundleManifest"), which reads these bytes as the
    /// module's chunk. The bytes are valid only during this call, so the manifest is not served after it returns.
    /// </summary>
    public void RequireAssetBundleManifest(ReadOnlyMemory<byte> bytes)
    {
        assetBundleManifestBytes = bytes;
        isNeedRqureAssetBundleManifest = true;
        try
        {
            Require(assetBundleManifestLuaName);
        }
        finally
        {
            isNeedRqureAssetBundleManifest = false;
            assetBundleManifestBytes = default;
        }
    }

    /// <summary>The start-up loader's pre-require action (kept, not called by it).</summary>
    public void RequireLuaFile(Dictionary<string, WebGLLoader.AssetBundleItem> luabDic, string luaName)
    {
        ArgumentNullException.ThrowIfNull(luabDic);
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        SetLuaAssetBundle(luabDic);
        Require(luaName);
        preRequireSet.Add(luaName);
    }

    void Require(string name)
    {
        if (luaState == null)
        {
            Log.Error($"[LuaBundleLoader] require {name} without a Lua state");
            return;
        }
        string code = string.Format("require({0})", "\"" + name + "\"");
        try
        {
            luaState.DoString(code, name);
        }
        catch (Exception e)
        {
            // A script error must not unwind into the start-up loader.
            Log.Error($"[LuaBundleLoader] require {name} failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        luaState = null;
        waitUnloadTextAssets.Clear();
        waitUnloadAbItems.Clear();
        luabDic = new();
        loginAbLuaNameSet = gameCfgAbLuaNameSet = gameAbLuaNameSet = null;
        assetBundleManifestBytes = default;
        isNeedRqureAssetBundleManifest = false;
    }
}
