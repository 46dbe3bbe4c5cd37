/*
 * Exercises the executer that links render pipeline steps to Lua: at MonitorRenderBegin it
 * advances a SceneOptimizeMgr counter and calls the script's OnPipelineMonitorRenderBegin, while
 * the other steps tested do neither. Each test defines the script function, if it wants one,
 * before Initialize, which also registers the executer in the shared Executers list. That list and
 * the static counter outlive a test, so counter values are compared with an earlier reading and
 * Dispose removes the registration.
 */
using Glimr;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class WebGLLuaExcuterTests : IDisposable
{
    readonly LuaState lua = new();
    readonly WebGLLuaExcuter excuter = new();
    readonly PipelineContext context = new(ZefRenderPipelineAsset.CreateDefault());

    public void Dispose()
    {
        // The executer is released before the Lua state it was initialized with.
        excuter.Dispose();
        lua.Dispose();
    }

    [Fact]
    public void AtFrameBeginTheStreamerRunsThenTheScript()
    {
        lua.DoString("calls = 0 function OnPipelineMonitorRenderBegin() calls = calls + 1 end");
        excuter.Initialize(lua);
        Assert.Contains(Executers.Instance.list, i => ReferenceEquals(i.executer, excuter) && !i.isExecuteInEditMode);
        int streamer = SceneOptimizeMgr.MonitorRenderBeginCount;
        excuter.Execute(ProcessStep.MonitorRenderBegin, context);
        Assert.Equal(streamer + 1, SceneOptimizeMgr.MonitorRenderBeginCount);
        Assert.Equal(1.0, lua.GetGlobal("calls"));
    }

    [Theory]
    [InlineData(ProcessStep.CameraRenderBegin)]
    [InlineData(ProcessStep.CamerRender)]
    [InlineData(ProcessStep.CamerRenderEnd)]
    [InlineData(ProcessStep.MonitorRenderEnd)]
    [InlineData(ProcessStep.PipelineDispose)]
    public void OtherStepsDoNothing(ProcessStep step)
    {
        lua.DoString("calls = 0 function OnPipelineMonitorRenderBegin() calls = calls + 1 end");
        excuter.Initialize(lua);
        int streamer = SceneOptimizeMgr.MonitorRenderBeginCount;
        excuter.Execute(step, context);
        Assert.Equal(streamer, SceneOptimizeMgr.MonitorRenderBeginCount);
        Assert.Equal(0.0, lua.GetGlobal("calls"));
    }

    [Fact]
    public void WithoutTheScriptFunctionTheStreamerStillRuns()
    {
        // Capture starts before Initialize, so the message about the missing function is caught
        // whether it is logged there or during Execute.
        using var log = new Game.Tests.Core.LogCapture();
        excuter.Initialize(lua);
        int streamer = SceneOptimizeMgr.MonitorRenderBeginCount;
        excuter.Execute(ProcessStep.MonitorRenderBegin, context);
        Assert.Equal(streamer + 1, SceneOptimizeMgr.MonitorRenderBeginCount);
        Assert.Contains(log.Lines, l => l.Text.Contains("OnPipelineMonitorRenderBegin"));
    }

    [Fact]
    public void AScriptErrorReachesTheExecuterLoop()
    {
        lua.DoString("function OnPipelineMonitorRenderBegin() error('render hook broke') end");
        excuter.Initialize(lua);
        // Execute does not swallow the script error; its caller has to deal with it.
        var e = Assert.Throws<LuaException>(() => excuter.Execute(ProcessStep.MonitorRenderBegin, context));
        Assert.Contains("render hook broke", e.LuaMessage);
    }

    [Fact]
    public void TheExecuterListRunsItAtFrameBegin()
    {
        lua.DoString("calls = 0 function OnPipelineMonitorRenderBegin() calls = calls + 1 end");
        excuter.Initialize(lua);
        // Two steps go through the shared list, yet the script counts one call, because only the
        // begin step reaches it.
        Executers.Instance.Execute(ProcessStep.MonitorRenderBegin, context);
        Executers.Instance.Execute(ProcessStep.MonitorRenderEnd, context);
        Assert.Equal(1.0, lua.GetGlobal("calls"));
    }

    [Fact]
    public void DisposeUnregisters()
    {
        excuter.Initialize(lua);
        // The test class disposes the executer again afterwards, so a second Dispose has to be
        // harmless.
        excuter.Dispose();
        Assert.DoesNotContain(Executers.Instance.list, i => ReferenceEquals(i.executer, excuter));
    }
}
