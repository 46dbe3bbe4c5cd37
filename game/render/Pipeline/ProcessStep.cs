namespace Glimr;

/// <summary>The phase of the frame driver handed to every executer.</summary>
public enum ProcessStep
{
    MonitorRenderBegin = 0,
    CameraRenderBegin = 1,
    CamerRender = 2,
    CamerRenderEnd = 3,
    MonitorRenderEnd = 4,
    PipelineDispose = 5,
}
