namespace Glimr;

/// <summary>Decides once per frame whether a feature runs.</summary>
public interface IFeatureTrigger
{
    bool OnCheckTrigger(PipelineContext context);
}
