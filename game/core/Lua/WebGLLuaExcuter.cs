using Glimr;
using Vexa.Script;

/// <summary>
/// Render-pipeline executer that, at the start of every render frame, runs the scene mesh streamer and
/// then the scripts' "OnPipelineMonitorRenderBegin".
/// </summary>
public sealed class WebGLLuaExcuter : IExecute
{
    LuaFunction? luaPipelineMonitorRenderBegin;

    public bool IsRegistered { get; private set; }

    /// <summary>Fetches the script function (logged when missing) and registers with the executer list.</summary>
    public void Initialize(LuaState luaState)
    {
        ArgumentNullException.ThrowIfNull(luaState);
        luaPipelineMonitorRenderBegin?.Dispose();
        luaPipelineMonitorRenderBegin = luaState.GetFunction("OnPipelineMonitorRenderBegin");
        Executers.Instance.AddExecuter(this, false);
        IsRegistered = true;
    }

    public void Dispose()
    {
        Executers.Instance.RemoveExectuter(this);
        IsRegistered = false;
        luaPipelineMonitorRenderBegin?.Dispose();
        luaPipelineMonitorRenderBegin = null;
    }

    /// <summary>A script error propagates as <see cref="LuaException"/> to the executer loop.</summary>
    public void Execute(ProcessStep processStep, PipelineContext pipelineContext)
    {
        if (processStep != ProcessStep.MonitorRenderBegin)
            return;
        SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
        luaPipelineMonitorRenderBegin?.Call();
    }
}
