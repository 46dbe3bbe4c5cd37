using Vexa;

namespace Glimr.Analyze;

/// <summary>A marker component for the batcher statistics view; it carries nothing.</summary>
public sealed class SRPBatcherProfiler : Behaviour
{
}
