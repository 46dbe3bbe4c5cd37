using Vexa;
using Vexa.Script;
using static Vexa.Script.LuaApi;
using static Vexa.Script.LuaMarshal;

/// <summary>
/// The Lua state of one game run and what the start-up object does with it: the libraries and globals of
/// game start, the start-up chunk, the script functions fetched then, the per-frame script step and the calls
/// into the scripts on focus, pause and the loaders' questions. Main thread only.
/// </summary>
public sealed unsafe class LuaHost : IDisposable
{
    public const string StartupFile = "lib/startup.lua";

    LuaLooper? looper;

    /// <summary>
    /// How long one call from the host into the scripts may run before it is stopped (10 s by default; zero: no
    /// limit). A setting of the program, not of the scripts' settings store, which downloaded scripts can write.
    /// </summary>
    public static TimeSpan CallTimeLimit { get; set; } = LuaState.DefaultCallTimeLimit;

    /// <summary>Creates the state (the re-registrations run while it is built) and the render-frame executer.</summary>
    public LuaHost(ILuaChunkSource? chunkSource = null)
    {
        LuaState = new LuaState(BindyReRegister.Register) { ChunkSource = chunkSource, CallTimeLimit = CallTimeLimit };
        LuaExcuter = new WebGLLuaExcuter();
    }

    /// <summary>The state with <paramref name="luaLoader"/> as its chunk source; the loader gets the state.</summary>
    public LuaHost(LuaBundleLoader luaLoader)
        : this((ILuaChunkSource)luaLoader)
    {
        ArgumentNullException.ThrowIfNull(luaLoader);
        luaLoader.SetLuaState(new LuaStateChunkHost(LuaState!));
    }

    public LuaState? LuaState { get; private set; }

    public bool LuaStateStarted { get; private set; }

    /// <summary>The state counts as running once started and until a restart sets it aside.</summary>
    public bool IsLuaStateOpening => LuaState != null && LuaStateStarted;

    public WebGLLuaExcuter LuaExcuter { get; }

    public LuaLooper? Looper => looper;

    public LuaFunction? luaUpdate { get; private set; }
    public LuaFunction? luaStop { get; private set; }
    public LuaFunction? luaFocus { get; private set; }
    public LuaFunction? luaPause { get; private set; }
    public LuaFunction? luaExecuteGm { get; private set; }
    public LuaFunction? luaCollectgarbage { get; private set; }
    public LuaFunction? luaGetMainRoleLevel { get; private set; }
    public LuaFunction? luaGetDebugTrackback { get; private set; }
    public LuaFunction? luaConsoleGm { get; private set; }
    public LuaFunction? luaWebGLRuntimeAnalyzeCallback { get; private set; }
    public LuaFunction? luaGetAbMd5 { get; private set; }
    public LuaFunction? luaGetAbSize { get; private set; }
    public LuaFunction? luaGetABExtension { get; private set; }
    public LuaFunction? luaPlayAudio { get; private set; }

    /// <summary>The click-sound hook (<see cref="LuaPlayAudio"/>) once game start installed it; null when the start-up chunk failed.</summary>
    public Action<string, string>? ClickSoundHook { get; private set; }

    /// <summary>
    /// Game start after the start-up object's own first steps (log line, managers, host facts): libraries, globals,
    /// bindings, the looper on <paramref name="gameRoot"/>, the state's start, the start-up chunk and the fetched functions.
    /// </summary>
    public void StartGame(SceneObject gameRoot)
    {
        ArgumentNullException.ThrowIfNull(gameRoot);
        var state = LuaState ?? throw new InvalidOperationException("the Lua state was set aside by a restart");
        if (LuaStateStarted)
            throw new InvalidOperationException("the game has started already");
        var L = state.L;

        // struct, then bit: their tables stay on the stack until it is emptied.
        state.CallOpener(OpenStructFunction);
        OpenCModule(state, "bit", "luaopen_bit", null);

        // Only the MIME core of LuaSocket, as a preload entry.
        IntPtr mime = FindOpener(state, "mime.core", "luaopen_mime_core");
        if (mime != IntPtr.Zero)
        {
            LuaState.PushPath(L, "package.preload");
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                PushAscii(L, "mime.core");
                lua_pushcfunction(L, mime);
                lua_rawset(L, -3);
            }
            lua_pop(L, 1);
        }

        // cjson and cjson.safe straight into the loaded-modules table, which stays on the stack.
        PushAscii(L, "_LOADED");
        lua_rawget(L, LUA_REGISTRYINDEX);
        int loaded = lua_gettop(L);
        OpenCModule(state, "cjson", "luaopen_cjson", null);
        if (lua_gettop(L) > loaded)
            StoreIn(L, loaded, "cjson");
        OpenCModule(state, "cjson", "luaopen_cjson_safe", null);
        if (lua_gettop(L) > loaded)
            StoreIn(L, loaded, "cjson.safe");

        LuaLog.OpenLibs(state);

        // "AddLuaBundle" takes whatever is on top: the loaded-modules table.
        PushAscii(L, "AddLuaBundle");
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);

        PushAscii(L, "create_cfg_ud");
        lua_pushcfunction(L, CreateCfgUdFunction);
        lua_rawset(L, LUA_GLOBALSINDEX);

        lua_settop(L, 0);

        GameLuaBinder.Register(state);
        UIExtensionMethods.Install(state);

        looper = gameRoot.AddComponent<LuaLooper>();
        looper.LuaState = state;

        SetGlobalBoolean("GAME_ASSETBUNDLE", true);
        SetGlobalBoolean("VEXA_ANDROID", true);

        state.Start();
        LuaStateStarted = true;

        try
        {
            Log.Info("lib/startup lua");
            state.DoFile(StartupFile);
            if (state.IsDisposed)
            {
                // The chunk destroyed its own host (the start-up object): the state closed when it returned.
                Log.Error("[LuaHost] the start-up chunk closed its own Lua state; the game does not start");
                return;
            }
            luaUpdate = state.GetFunction("GameUpdate");
            luaStop = state.GetFunction("GameStop");
            luaFocus = state.GetFunction("GameFocus");
            luaPause = state.GetFunction("GamePause");
            luaExecuteGm = state.GetFunction("ExecuteGm");
            luaCollectgarbage = state.GetFunction("Collectgarbage");
            luaGetMainRoleLevel = state.GetFunction("GetMainRoleLevel");
            luaGetDebugTrackback = state.GetFunction("GetDebugTrackback");
            luaConsoleGm = state.GetFunction("SendInfoToLuaConsole");
            luaWebGLRuntimeAnalyzeCallback = state.GetFunction("WebGLRuntimeAnalyzeCallback");
            luaGetAbMd5 = state.GetFunction("GetAbMd5");
            luaGetAbSize = state.GetFunction("GetAbSize");
            luaGetABExtension = state.GetFunction("GetABExtension");
            var dispatcher = EventDispatcher.Instance;
            if (dispatcher != null)
            {
                dispatcher.EnableGameObjAttachFunc = state.GetFunction("EnableGameObjAttachEvent");
                dispatcher.DisableGameObjAttachFunc = state.GetFunction("DisableGameObjAttachEvent");
                dispatcher.DestroyGameObjAttachFunc = state.GetFunction("DestroyGameObjAttachEvent");
                dispatcher.UIMouseClickEffectFunc = state.GetFunction("UIMouseClickEffectEvent");
                dispatcher.ProjectileSingleEffectFunc = state.GetFunction("ProjectileSingleEffectEvent");
            }
            luaPlayAudio = state.GetFunction("PlayAudio");
            ClickSoundHook = LuaPlayAudio;
            LuaExcuter.Initialize(state);
        }
        catch (LuaException e)
        {
            Log.Error(e.Message);
        }
    }

    static void StoreIn(IntPtr L, int table, string key)
    {
        PushAscii(L, key);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    static IntPtr FindOpener(LuaState state, string module, string opener)
    {
        string? path = state.FindCModule(module);
        if (path == null)
        {
            Log.Error($"[LuaHost] Lua module {module} not found on package.cpath");
            return IntPtr.Zero;
        }
        try
        {
            return LoadModuleOpener(path, opener);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"[LuaHost] {e.Message}");
            return IntPtr.Zero;
        }
    }

    static void OpenCModule(LuaState state, string module, string opener, string? argument)
    {
        IntPtr fn = FindOpener(state, module, opener);
        if (fn == IntPtr.Zero)
            return;
        try
        {
            state.CallOpener(fn, argument);
        }
        catch (LuaException e)
        {
            Log.Error($"[LuaHost] {opener}: {e.LuaMessage}");
        }
    }

    /// <summary>Sets a boolean global.</summary>
    public void SetGlobalBoolean(string key, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        LuaState?.SetGlobal(key, value);
    }

    /// <summary>
    /// The start-up object's per-frame step 2: while the state runs, the release of dropped references and then
    /// the per-frame script step; a script error surfaces as <see cref="LuaException"/>.
    /// </summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsLuaStateOpening)
            return;
        LuaState!.Collect();
        looper?.ScriptStep(deltaTime, unscaledDeltaTime);
    }

    // ---- calls into the scripts (each skipped, or answering its default, when the function is missing) ----

    public void OnFocus(bool focused)
    {
        if (IsLuaStateOpening)
            luaFocus?.Call(focused);
    }

    public void OnPause(bool paused)
    {
        if (IsLuaStateOpening)
            luaPause?.Call(paused);
    }

    public void ExecuteGm(string gm) => luaExecuteGm?.Call(gm);

    public double Collectgarbage(string param) => luaCollectgarbage?.Invoke<string, double>(param) ?? 0;

    public void LuaConsoleGm(string sz) => luaConsoleGm?.Call(sz);

    public void LuaWebGLRuntimeAnalyzeCallback(string analyzeType, string param1, string param2)
        => luaWebGLRuntimeAnalyzeCallback?.Call(analyzeType, param1, param2);

    public void LuaPlayAudio(string bundleName, string assetName) => luaPlayAudio?.Call(bundleName, assetName);

    public string GetDebugTrackback() => luaGetDebugTrackback?.Invoke<string>() ?? string.Empty;

    public int GetMainRoleLevel() => luaGetMainRoleLevel?.Invoke<int>() ?? 0;

    public string GetABMd5(string abName) => luaGetAbMd5?.Invoke<string, string>(abName) ?? string.Empty;

    public int GetABSize(string abName) => luaGetAbSize?.Invoke<string, int>(abName) ?? 0;

    public string GetABExt(string abName) => luaGetABExtension?.Invoke<string, string>(abName) ?? string.Empty;

    /// <summary>
    /// The Lua side of a restart: "GameStop" when the state runs, the references dropped, the executer
    /// unregistered. Returns the state set aside (disposed later by the restart's completion task), or null.
    /// </summary>
    public LuaState? Stop()
    {
        LuaExcuter.Dispose();
        var old = LuaState;
        if (IsLuaStateOpening)
            luaStop?.Call();
        DropFunctions();
        ClickSoundHook = null;
        if (looper != null)
        {
            looper.LuaState = null;
            if (looper.IsAlive)
                VexaObject.Destroy(looper);
            looper = null;
        }
        LuaState = null;
        LuaStateStarted = false;
        return old;
    }

    void DropFunctions()
    {
        LuaFunction?[] all =
        {
            luaUpdate, luaStop, luaFocus, luaPause, luaExecuteGm, luaCollectgarbage, luaGetMainRoleLevel, luaGetDebugTrackback,
            luaConsoleGm, luaWebGLRuntimeAnalyzeCallback, luaGetAbMd5, luaGetAbSize, luaGetABExtension, luaPlayAudio,
        };
        foreach (var f in all)
            f?.Dispose();
        luaUpdate = luaStop = luaFocus = luaPause = luaExecuteGm = luaCollectgarbage = luaGetMainRoleLevel = luaGetDebugTrackback = null;
        luaConsoleGm = luaWebGLRuntimeAnalyzeCallback = luaGetAbMd5 = luaGetAbSize = luaGetABExtension = luaPlayAudio = null;
    }

    public void Dispose()
    {
        var old = Stop();
        old?.Dispose();
    }
}
