using System.Numerics;

namespace Vexa.Rendering;

/// <summary>One shader property value; colours travel as vectors.</summary>
public struct PropertyValue
{
    public PropertyKind Kind;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Texture? Texture;
    public Vector4[]? VectorArray;
    public float[]? FloatArray;
    public Matrix4x4[]? MatrixArray;

    /// <summary>For <see cref="PropertyKind.RenderTarget"/>: a temporary target named by property id, resolved at draw time.</summary>
    public int TargetId;
}
