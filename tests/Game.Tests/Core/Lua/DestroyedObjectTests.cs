/*
 * Runs a LuaHost whose startup script keeps an object and its transform in globals, destroys the
 * object from Lua, and checks that touching either one raises an error naming the member while
 * IsAlive still answers.
 */
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

/// <summary>Engine objects reached from Lua after they were destroyed.</summary>
public class DestroyedObjectTests : Game.Tests.Core.EngineTest
{
    readonly LuaTestScripts scripts = new();
    /// <summary>
    /// Stays null until Start runs, hence the null check in Dispose.
    /// </summary>
    LuaHost? host;

    public override void Dispose()
    {
        host?.Dispose();
        scripts.Dispose();
        base.Dispose();
    }

    LuaState Start()
    {
        // The script has to be in place before StartGame, which runs it and so creates the globals
        // go and t that the tests use.
        scripts.With("lib/startup.lua", "go = Vexa.SceneObject.New('probe') t = go.Transform");
        host = new LuaHost(scripts);
        host.StartGame(new SceneObject("GameRoot"));
        return host.LuaState!;
    }

    [Theory]
    [InlineData("return go.Name", "Vexa.VexaObject.Name")]
    [InlineData("go.Name = 'renamed'", "Vexa.VexaObject.Name")]
    [InlineData("go:SetActive(false)", "Vexa.SceneObject.SetActive")]
    [InlineData("return t.LocalPosition", "Vexa.Transform.LocalPosition")]
    public void MembersOfADestroyedObjectRaiseDestroyedErrors(string code, string member)
    {
        var lua = Start();
        // The transform goes down with its object, so t is dead as well. The expected member names
        // the declaring type, which for Name is VexaObject even though go is a SceneObject.
        lua.DoString("Vexa.VexaObject.DestroyImmediate(go)");
        var e = Assert.Throws<LuaException>(() => lua.DoString(code));
        Assert.Contains($"'{member}' called on a destroyed", e.LuaMessage);

        // The liveness test still answers.
        lua.DoString("alive = go.IsAlive");
        Assert.Equal(false, lua.GetGlobal("alive"));
    }
}
