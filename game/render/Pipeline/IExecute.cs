namespace Glimr;

/// <summary>Called by the frame driver at every process step.</summary>
public interface IExecute
{
    void Execute(ProcessStep step, PipelineContext context);
}
