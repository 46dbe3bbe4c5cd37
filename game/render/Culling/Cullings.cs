namespace Glimr.Culling;

/// <summary>The culling executer: asks for the main camera's depth map when the pyramid needs it and frees the pyramid at dispose.</summary>
public sealed class Cullings : IExecute
{
    static Cullings? impl;

    public readonly HizGenerator hizGenerator;

    public Cullings()
    {
        impl = this;
        hizGenerator = new HizGenerator();
    }

    public static Cullings Instance => impl ??= new Cullings();

    public AttributeFlag GetAttributeFlag(PipelineContext context) => hizGenerator.GetAttributeFlag(context);

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step != ProcessStep.PipelineDispose)
            return;
        hizGenerator.ReleaseHizMipmap();
        context.lastHizMipmap = null;
    }

    /// <summary>Builds the pyramid; the draw pass calls this once per frame for the main camera.</summary>
    public void TryGenerateHizMap(PipelineContext context)
    {
        if (context.isMainCamera)
            hizGenerator.TryGenHizMipmap(context);
    }
}
