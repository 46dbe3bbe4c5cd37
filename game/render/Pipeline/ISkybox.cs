namespace Glimr;

/// <summary>A sky drawn instead of the engine'\''s.</summary>
public interface ISkybox
{
    void Draw(PipelineContext context);
}
