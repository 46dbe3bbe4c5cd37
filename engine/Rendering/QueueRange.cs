/*
 * Describes a span of render queues with both ends included; queue 2500 is Opaque, 2501
 * Transparent.
 */
namespace Vexa.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct QueueRange(int Min, int Max)
{
    public static QueueRange All => new(0, 5000);

    public static QueueRange Opaque => new(0, 2500);

    public static QueueRange Transparent => new(2501, 5000);

    public bool Contains(int queue) => queue >= Min && queue <= Max;
}
