/*
 * Boots the game with two misbehaving Lua start-up scripts and checks the log and the fate of the
 * client. Each class passes its script to the base constructor, calls Boot, steps frames until an
 * awaited sign appears, and then asserts on the collected lines and errors. The first script ends
 * the client; the second is cut off and the game lives on.
 */
using Vexa;

namespace Game.Tests.Startup;

/// <summary>A start-up script that destroys the start-up object while it runs: the state closes after it, the client stops.</summary>
public class DestroyingStartupTests : StartupFixture
{
    public DestroyingStartupTests()
        : base(startup: """
            print_log("[test] destroying")
            Vexa.VexaObject.DestroyImmediate(GameRoot.Instance.SceneObject)
            print_log("[test] still running after the destroy")
            """)
    {
    }

    [Fact]
    public void TheStateClosesOnceTheChunkReturnsAndTheClientStopsWithAClearLine()
    {
        Boot();
        StepUntil(() => Application.QuitRequested);
        // Destroying the start-up object does not abort the running chunk, so its last line still
        // gets logged.
        Assert.Contains("[test] still running after the destroy", Lines());
        Assert.Contains("[GameRoot] the start-up object was destroyed while the game ran; the client stops", Errors());
        Assert.Contains("[LuaHost] the start-up chunk closed its own Lua state; the game does not start", Errors());
        Assert.Null(GameRoot.Instance);
        Frames(3);
    }
}

/// <summary>A start-up script that never returns: stopped at the time limit with its log line; the frames go on.</summary>
public class LoopingStartupTests : StartupFixture
{
    public LoopingStartupTests()
        : base(startup: """
            print_log("[test] looping")
            local n = 0
            while true do n = n + 1 end
            """)
    {
        // The limit is static, so it is set before Boot runs the chunk and put back in Dispose for
        // later tests.
        LuaHost.CallTimeLimit = TimeSpan.FromMilliseconds(300);
    }

    public override void Dispose()
    {
        LuaHost.CallTimeLimit = Vexa.Script.LuaState.DefaultCallTimeLimit;
        base.Dispose();
    }

    [Fact]
    public void TheEndlessStartUpChunkIsStoppedWhereItLoopedAndLogged()
    {
        Boot();
        StepUntil(() => Errors().Any(e => e.Contains("time limit")));
        Assert.Contains(Errors(), e => e.StartsWith("[LuaState] ", StringComparison.Ordinal) && e.Contains("startup.lua:3: stopped: the call ran past its time limit of 300 ms"));
        Frames(10);
        Assert.NotNull(GameRoot.Instance);
        Assert.False(Application.QuitRequested);
    }
}
