namespace Glimr;

/// <summary>An executer that also runs at pass events and tells what it needs of a camera.</summary>
public interface IFeature : IExecute
{
    void Execute(PassEvent passEvent, PipelineContext context);

    AttributeFlag GetAttributeFlag(PipelineContext context);
}
