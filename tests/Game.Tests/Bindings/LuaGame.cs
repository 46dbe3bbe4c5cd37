/*
 * Boots a script host on a one-line start-up chunk and proves that it ran, then lets tests run
 * code and read results back through Lua globals.
 */
using Game.Tests.Core.Lua;
using Vexa;
using Vexa.Script;

namespace Game.Tests.Bindings;

/// <summary>A Lua host started as at game start (every bound class registered), with an empty start-up chunk.</summary>
sealed class LuaGame : IDisposable
{
    readonly LuaTestScripts scripts = new();
    readonly LuaHost host;

    public LuaGame()
    {
        scripts.With(LuaHost.StartupFile, "started = true");
        host = new LuaHost(scripts);
        host.StartGame(new SceneObject("GameRoot"));
        Assert.Equal(true, Eval("started"));
    }

    public LuaState State => host.LuaState!;

    public void Run(string code) => State.DoString(code);

    public object? Eval(string expression)
    {
        // The value travels through the global `__result`, so a new call overwrites the last one,
        // and of several returned values the first is kept.
        State.DoString("__result = " + expression);
        return State.GetGlobal("__result");
    }

    public object? Global(string name) => State.GetGlobal(name);

    public void Dispose()
    {
        host.Dispose();
        scripts.Dispose();
    }
}
