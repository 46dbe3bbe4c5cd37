/*
 * Identifies a render target by value. Kind decides which other field counts: Texture for a
 * texture, PropertyId for a temporary, neither for the camera target or none. Ids start at mip 0,
 * and WithMip returns a changed copy.
 */
namespace Vexa.Rendering;

/// <summary>Names a render target: none, the camera's own target, a texture, or a temporary by shader property id.</summary>
public readonly struct TargetId : IEquatable<TargetId>
{
    public TargetId(RenderTexture texture)
    {
        Kind = TargetKind.Texture;
        // Rejecting null here, also for the implicit conversion, lets ToString read the name of a
        // texture id without a check.
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        PropertyId = -1;
        MipLevel = 0;
    }

    /// <summary>
    /// WithMip has already raised a negative level to 0; no upper limit is checked against the
    /// texture.
    /// </summary>
    TargetId(TargetId other, int mip)
    {
        Kind = other.Kind;
        Texture = other.Texture;
        PropertyId = other.PropertyId;
        MipLevel = mip;
    }

    public TargetId(int temporaryPropertyId)
    {
        Kind = TargetKind.Temporary;
        Texture = null;
        PropertyId = temporaryPropertyId;
        MipLevel = 0;
    }

    TargetId(TargetKind kind)
    {
        Kind = kind;
        Texture = null;
        PropertyId = -1;
        MipLevel = 0;
    }

    public TargetKind Kind { get; }

    public RenderTexture? Texture { get; }

    public int PropertyId { get; }

    /// <summary>The mip level drawn into (or bound as an image) when this names a texture.</summary>
    public int MipLevel { get; }

    /// <summary>The same target at another mip level.</summary>
    public TargetId WithMip(int mip) => new(this, Math.Max(0, mip));

    /// <summary>
    /// The zeroed struct has PropertyId 0, not the -1 of texture and camera ids. Equality compares
    /// that field, so an id built from the kind constructor with None would not equal this one.
    /// </summary>
    public static TargetId None => default;

    public static TargetId CameraTarget => new(TargetKind.CameraTarget);

    public static implicit operator TargetId(RenderTexture texture) => new(texture);

    /// <summary>
    /// Textures match by reference, and levels 0 and 1 of one texture are different ids.
    /// </summary>
    public bool Equals(TargetId o) => Kind == o.Kind && ReferenceEquals(Texture, o.Texture) && PropertyId == o.PropertyId && MipLevel == o.MipLevel;

    public override bool Equals(object? obj) => obj is TargetId t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Kind, Texture, PropertyId, MipLevel);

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
