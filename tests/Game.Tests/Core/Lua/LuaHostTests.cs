/*
 * Runs a LuaHost on real Lua chunks and checks the bridge in both directions: what the host
 * installs for scripts, and which script functions the host calls back. A test calls Start, which
 * writes the startup chunk into a temporary folder, builds the host and starts the game; Eval then
 * reads script state back through a global. Engine frames come from Step, while host.Update is
 * called by hand, so the tests can tell what each of the two contributes. Host, log capture and
 * script folder belong to one test and are released together in Dispose.
 */
using Game;
using Glimr;
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class LuaHostTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// The functions derive their results from their arguments, so a test can tell that the
    /// argument arrived: GetAbSize('abcd') is 4. There is no GamePause and nothing for a file
    /// extension, role level or traceback, which is why those host calls fall back to defaults.
    /// </summary>
    const string Startup = """
        started = true
        frames = 0
        function GameUpdate() frames = frames + 1 end
        function GameStop() stopped = true end
        function GameFocus(f) focus = f end
        function GetAbSize(name) return #name end
        function GetAbMd5(name) return 'md5:' .. name end
        function Collectgarbage(what) return collectgarbage(what) end
        function PlayAudio(b, a) played = b .. '/' .. a end
        """;

    readonly LuaTestScripts scripts = new();
    readonly LogCapture log = new();
    LuaHost? host;

    public override void Dispose()
    {
        // The host goes first, while the script source it was built on still exists. It is null
        // when a test fails before Start has built it.
        host?.Dispose();
        log.Dispose();
        scripts.Dispose();
        base.Dispose();
    }

    LuaHost Start(string startup)
    {
        // The chunk has to be on disk before StartGame, which runs lib/startup through this
        // source.
        scripts.With("lib/startup.lua", startup);
        host = new LuaHost(scripts);
        host.StartGame(new SceneObject("GameRoot"));
        return host;
    }

    object? Eval(string expression)
    {
        // The text is pasted after an assignment, so it must be one expression; statements need
        // wrapping in a function that is called at once. Lua numbers come back as double, hence
        // expected values such as 1.0 instead of 1.
        host!.LuaState!.DoString("__result = " + expression);
        return host.LuaState.GetGlobal("__result");
    }

    [Fact]
    public void GameStartInstallsLibrariesAndGlobals()
    {
        Start(Startup);
        Assert.True(host!.IsLuaStateOpening);
        Assert.Equal(true, Eval("started"));
        Assert.Equal("table table table", Eval("type(struct) .. ' ' .. type(bit) .. ' ' .. type(package.loaded['cjson.safe'])"));
        Assert.Equal("function", Eval("type(package.preload['mime.core'])"));
        Assert.Equal("aGk=", Eval("(require('mime.core').b64('hi'))"));
        Assert.Equal(true, Eval("GAME_ASSETBUNDLE == true and VEXA_ANDROID == true"));
        // Tables compare by reference in Lua, so this holds only if both names give the very same
        // table.
        Assert.Equal(true, Eval("AddLuaBundle == package.loaded"));
        // Zero means that neither the start nor the Eval calls above left a value behind on the
        // Lua stack.
        Assert.Equal(0, host.LuaState!.StackTop);
        Assert.Contains(log.Lines, l => l.Text == "lib/startup lua");
    }

    [Fact]
    public void CjsonIsRequiredWithoutAskingTheChunkSource()
    {
        Start(Startup);
        // Starting the game already asked for chunks; clearing the list leaves only what the
        // requires below ask for.
        scripts.Requested.Clear();
        // The safe variant returns nil for the malformed '[' instead of raising an error, so the
        // whole expression stays a boolean.
        Assert.Equal(true, Eval("require('cjson') == package.loaded.cjson and require('cjson.safe').decode('[') == nil"));
        Assert.Empty(scripts.Requested);
    }

    [Fact]
    public void CreateCfgUdMakesAnEmptyUserdataWithTheMetatable()
    {
        Start(Startup);
        // The __index function answers 7 for any key, so u.anything gives 7 only if the metatable
        // was really attached.
        Assert.Equal("userdata 7", Eval("(function() local mt = { __index = function() return 7 end } local u = create_cfg_ud(mt) return type(u) .. ' ' .. u.anything end)()"));
        Assert.Equal("userdata", Eval("type(create_cfg_ud(nil))"));
        // A table and nil are accepted above; a number is rejected as a Lua argument error.
        var e = Assert.Throws<LuaException>(() => host!.LuaState!.DoString("create_cfg_ud(5)"));
        Assert.Contains("bad argument #1", e.LuaMessage);
    }

    [Fact]
    public void FetchedFunctionsAnswerTheHost()
    {
        Start(Startup);
        Assert.Equal(4, host!.GetABSize("abcd"));
        Assert.Equal("md5:x", host.GetABMd5("x"));
        Assert.Equal(string.Empty, host.GetABExt("x"));
        Assert.Equal(0, host.GetMainRoleLevel());
        Assert.Equal(string.Empty, host.GetDebugTrackback());
        Assert.True(host.Collectgarbage("count") > 0);
        host.OnFocus(false);
        Assert.Equal(false, Eval("focus"));
        host.OnPause(true); // no GamePause: nothing happens
        // PlayAudio joins its two arguments with a slash, so "ui/click" also proves that their
        // order is kept.
        host.ClickSoundHook!("ui", "click");
        Assert.Equal("ui/click", Eval("played"));
        Assert.True(host.LuaExcuter.IsRegistered);
    }

    [Fact]
    public void TheDispatcherOfTheSceneGetsItsFunctionsAtGameStart()
    {
        // The dispatcher must be in the scene before Start, because game start is when it is given
        // its functions.
        var dispatcher = new SceneObject("Dispatcher").AddComponent<EventDispatcher>();
        Start(Startup + "\nfunction EnableGameObjAttachEvent(list) enabled = list.Count end function ProjectileSingleEffectEvent() end");
        Assert.NotNull(dispatcher.EnableGameObjAttachFunc);
        Assert.NotNull(dispatcher.ProjectileSingleEffectFunc);
        // Functions that the startup chunk does not define stay null on the dispatcher.
        Assert.Null(dispatcher.DisableGameObjAttachFunc);
        Assert.Null(dispatcher.EnableLoadRawImageFunc);
        dispatcher.OnGameObjAttachEnable(new SceneObject("a").AddComponent<GameObjectAttach>());
        Step();
        // The script receives a list, not a single object, so one attach is seen as a Count of 1.
        Assert.Equal(1.0, Eval("enabled"));
    }

    [Fact]
    public void MissingFunctionsAreLoggedAndGiveDefaults()
    {
        // A chunk that runs without error but defines none of the functions the host looks for.
        Start("x = 1");
        Assert.Contains(log.Lines, l => l.Text.Contains("GameFocus"));
        host!.OnFocus(true);
        Assert.Equal(0, host.GetABSize("a"));
        Assert.Equal(string.Empty, host.GetABMd5("a"));
        Assert.Equal(0, host.Collectgarbage("count"));
    }

    [Fact]
    public void AFailingStartupChunkIsLoggedAndTheFrameStepStillRuns()
    {
        // GameUpdate is defined before the error is raised, so the global exists; luaUpdate is
        // null all the same, because the failed startup leaves the functions unfetched.
        Start("function GameUpdate() end error('startup broke')");
        Assert.Contains(log.Errors, e => e.Contains("startup broke"));
        Assert.Null(host!.luaUpdate);
        Assert.Null(host.ClickSoundHook);
        Assert.False(host.LuaExcuter.IsRegistered);
        Assert.True(host.IsLuaStateOpening);
        host.Update(0.5f, 0.25f);
        // 0.5 and 0.25 are exact in binary, so widening float to double does not disturb the
        // equality.
        Assert.Equal(0.5, Eval("Time.deltaTime"));
        Assert.Equal(0.25, Eval("Time.unscaledDeltaTime"));
    }

    [Fact]
    public void TheFrameStepCallsGameUpdateOnceTheLooperRan()
    {
        Start(Startup);
        host!.Update(Dt, Dt);
        // Update alone does not reach GameUpdate yet, so the counter still holds the 0 set by the
        // startup chunk.
        Assert.Equal(0.0, Eval("frames"));
        Step(); // the looper's first run fetches its functions
        host.Update(Dt, Dt);
        host.Update(Dt, Dt);
        Assert.Equal(2.0, Eval("frames"));
        // Dt is widened to double just as the value stored in Lua was, so both sides carry the
        // same float rounding.
        Assert.Equal((double)Dt, Eval("Time.deltaTime"));
    }

    [Fact]
    public void BeatsReachTheirHandlers()
    {
        Start(Startup + "\n" + """
            beats = ''
            UpdateBeat:Add(function() beats = beats .. 'u' end)
            LateUpdateBeat:Add(function() beats = beats .. 'l' end)
            """);
        Step();
        host!.Update(Dt, Dt);
        Step();
        // Only the presence of each letter is checked; how often and in which order the beats fire
        // is left open.
        Assert.Contains("u", (string)Eval("beats")!);
        Assert.Contains("l", (string)Eval("beats")!);
    }

    [Fact]
    public void FixedStepBeatsCarryTheFixedDelta()
    {
        Start(Startup + "\nfixed = 0 FixedUpdateBeat:Add(function() fixed = fixed + 1 end)");
        Step(4);
        Assert.True((double)Eval("fixed")! >= 1);
        // Compared to six decimals, since the value started as a float.
        Assert.Equal((double)Time.FixedDeltaTime, (double)Eval("Time.fixedDeltaTime")!, 6);
    }

    [Fact]
    public void AScriptErrorInTheFrameStepSurfacesAsAScriptException()
    {
        Start("function GameUpdate() error('frame broke') end");
        // Without this step GameUpdate would not be fetched, and Update would have nothing to
        // throw.
        Step();
        var e = Assert.Throws<LuaException>(() => host!.Update(Dt, Dt));
        Assert.Contains("frame broke", e.LuaMessage);
    }

    [Fact]
    public void StopCallsGameStopAndSetsTheStateAside()
    {
        Start(Startup);
        // Stop hands the state over still usable, and the caller has to dispose it. Eval no longer
        // works here because host.LuaState is null, so the test queries the returned state
        // directly.
        var old = host!.Stop();
        Assert.NotNull(old);
        Assert.Null(host.LuaState);
        Assert.False(host.IsLuaStateOpening);
        old!.DoString("__result = stopped");
        Assert.Equal(true, old.GetGlobal("__result"));
        Assert.False(host.LuaExcuter.IsRegistered);
        old.Dispose();
    }

    [Fact]
    public void EngineTypesAreBound()
    {
        Start(Startup);
        var so = new SceneObject("bound");
        host!.LuaState!.SetGlobal("so", so);
        // Both spellings of the property resolve to the same value.
        Assert.Equal("bound bound", Eval("so.Name .. ' ' .. so.name"));
        Assert.Equal(true, Eval("so.Transform ~= nil and so.ActiveSelf"));
    }
}
