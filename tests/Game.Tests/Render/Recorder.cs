using Glimr;

namespace Game.Tests.Render;

/// <summary>An executer and feature that writes down every call it gets, with the camera it got it for.</summary>
public sealed class Recorder : IFeature
{
    public readonly List<string> Calls = new();
    public AttributeFlag Flags;
    public Action<PassEvent, PipelineContext>? OnEvent;

    public void Execute(ProcessStep step, PipelineContext context) => Calls.Add($"{step}:{context.camera?.Name ?? "-"}");

    public void Execute(PassEvent passEvent, PipelineContext context)
    {
        Calls.Add($"{passEvent}:{context.camera?.Name ?? "-"}");
        OnEvent?.Invoke(passEvent, context);
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) => Flags;

    public List<string> Only(string prefix) => Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
