using Vexa;

namespace Game.Tests.Bindings;

/// <summary>A headless engine and a Lua host started as at game start, both stopped after each test.</summary>
public abstract class LuaEngineTest : IDisposable
{
    protected LuaEngineTest()
    {
        HeadlessEngine.Start();
        Lua = new LuaGame();
    }

    internal LuaGame Lua { get; }

    public virtual void Dispose()
    {
        Lua.Dispose();
        HeadlessEngine.Stop();
        GC.SuppressFinalize(this);
    }
}
