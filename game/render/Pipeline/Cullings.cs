namespace Glimr;

/// <summary>GPU culling and the Hi-Z pyramid; this build culls on the CPU only.</summary>
public sealed class Cullings : IExecute
{
    static Cullings? impl;

    public static Cullings Instance => impl ??= new Cullings();

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.PipelineDispose)
            context.lastHizMipmap = null;
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) => AttributeFlag.None;

    public void TryGenerateHizMap(PipelineContext context)
    {
    }
}
