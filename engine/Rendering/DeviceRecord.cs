namespace Vexa.Rendering;

/// <summary>One thing the null device was asked to do.</summary>
public sealed class DeviceRecord
{
    public DeviceRecordKind Kind { get; init; }

    /// <summary>Bind label, or for a draw the shader pass tag.</summary>
    public string Label { get; init; } = string.Empty;

    /// <summary>Colour target name at the time of the record.</summary>
    public string Target { get; init; } = string.Empty;

    public string DepthTarget { get; init; } = string.Empty;

    public string Mesh { get; init; } = string.Empty;

    public string Material { get; init; } = string.Empty;

    public string Shader { get; init; } = string.Empty;

    public string Pass { get; init; } = string.Empty;

    /// <summary>Who drew: a renderer's object name or a command buffer's name.</summary>
    public string Source { get; init; } = string.Empty;

    public int Queue { get; init; }

    public ClearFlag ClearFlags { get; init; }

    public System.Numerics.Vector4 ClearColor { get; init; }

    public string[] Keywords { get; init; } = [];

    public RenderState State { get; init; }

    /// <summary>Instances of a draw (1 for a plain draw).</summary>
    public int InstanceCount { get; init; }

    /// <summary>Thread groups of a dispatch.</summary>
    public (int X, int Y, int Z) Groups { get; init; }

    public override string ToString() => Kind switch
    {
        DeviceRecordKind.Draw => $"Draw {Source} {Shader}/{Pass} q{Queue} -> {Target}",
        DeviceRecordKind.Dispatch => $"Dispatch {Source} {Shader}/{Label} {Groups}",
        DeviceRecordKind.Clear => $"Clear {ClearFlags} -> {Target}",
        DeviceRecordKind.SetTarget => $"SetTarget {Label} {Target}/{DepthTarget}",
        _ => $"{Kind} {Label}",
    };
}
