namespace Glimr;

/// <summary>
/// STAND-IN until the render pipeline is merged: its own PipelineContext replaces this file.
/// </summary>
public sealed class PipelineContext
{
}
