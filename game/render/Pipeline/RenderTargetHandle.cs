using Vexa.Rendering;

namespace Glimr;

/// <summary>A temporary target named by a shader property; id -1 is the camera's own target.</summary>
public struct RenderTargetHandle : IEquatable<RenderTargetHandle>
{
    public static readonly RenderTargetHandle CameraTarget = new() { id = -1 };

    public int id { get; set; }

    public void Init(string name) => id = Shader.PropertyId(name);

    public readonly TargetId Identifier() => id == -1 ? TargetId.CameraTarget : new TargetId(id);

    public readonly bool Equals(RenderTargetHandle other) => id == other.id;

    public override readonly bool Equals(object? obj) => obj is RenderTargetHandle h && h.id == id;

    public override readonly int GetHashCode() => id;
}
