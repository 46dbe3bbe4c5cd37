namespace Vexa.Platform;

/// <summary>An input module that can read its touches from an <see cref="ITouchInput"/> override.</summary>
public interface ITouchInputHost
{
    /// <summary>The override the module reads, or null for the engine's own input.</summary>
    ITouchInput? InputOverride { get; set; }
}
