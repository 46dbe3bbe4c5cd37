namespace Glimr;

/// <summary>Copies the final intermediate image to the back buffer.</summary>
public interface IBlit
{
    void BlitToBackBuffer(PipelineContext context, Vexa.Rendering.TargetId colorRT);
}
