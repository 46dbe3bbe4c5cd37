namespace Glimr;

/// <summary>The camera depth map's hand-offs; the depth copy itself is drawn by the depth-map work.</summary>
public sealed class DepthMap : IExecute
{
    public void Execute(ProcessStep step, PipelineContext context)
    {
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) =>
        context.depthMapOption == ZefRenderPipelineAsset.DepthMapOption.DelayBlit && !context.isUIcamera
            ? AttributeFlag.Intermediate | AttributeFlag.DepthMap
            : AttributeFlag.None;

    public void CalcDepthDrawMode(PipelineContext context)
    {
    }

    public void CopyDepthMap(PipelineContext context)
    {
    }

    public void DrawTransparentDepth(PipelineContext context)
    {
    }
}
