/*
 * Holds the targets and buffer actions of one push, so that RenderTarget can rebind them after
 * nested passes end. Objects are pooled, and Clear restores the None targets and Load_Store
 * actions of a new one.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>One entry of the render-target stack.</summary>
public sealed class RenderTargetState
{
    public TargetId colorRT;
    public TargetId depthRT;
    public RenderBufferAction colorAction;
    public RenderBufferAction depthAction;

    public RenderTargetState() => Clear();

    public void Clear()
    {
        colorRT = TargetId.None;
        depthRT = TargetId.None;
        colorAction = new RenderBufferAction(RenderBufferType.Color, RenderBufferActionType.Load_Store);
        depthAction = new RenderBufferAction(RenderBufferType.Depth, RenderBufferActionType.Load_Store);
    }
}
