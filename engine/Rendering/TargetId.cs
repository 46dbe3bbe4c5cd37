namespace Vexa.Rendering;

/// <summary>Names a render target: none, the camera's own target, a texture, or a temporary by shader property id.</summary>
public readonly struct TargetId : IEquatable<TargetId>
{
    public TargetId(RenderTexture texture)
    {
        Kind = TargetKind.Texture;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        PropertyId = -1;
    }

    public TargetId(int temporaryPropertyId)
    {
        Kind = TargetKind.Temporary;
        Texture = null;
        PropertyId = temporaryPropertyId;
    }

    TargetId(TargetKind kind)
    {
        Kind = kind;
        Texture = null;
        PropertyId = -1;
    }

    public TargetKind Kind { get; }

    public RenderTexture? Texture { get; }

    public int PropertyId { get; }

    public static TargetId None => default;

    public static TargetId CameraTarget => new(TargetKind.CameraTarget);

    public static implicit operator TargetId(RenderTexture texture) => new(texture);

    public bool Equals(TargetId o) => Kind == o.Kind && ReferenceEquals(Texture, o.Texture) && PropertyId == o.PropertyId;

    public override bool Equals(object? obj) => obj is TargetId t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Kind, Texture, PropertyId);

    public static bool operator ==(TargetId a, TargetId b) => a.Equals(b);

    public static bool operator !=(TargetId a, TargetId b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        TargetKind.CameraTarget => "CameraTarget",
        TargetKind.Texture => Texture!.Name,
        TargetKind.Temporary => ShaderProperties.GetName(PropertyId),
        _ => "None",
    };
}
