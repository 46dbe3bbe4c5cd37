using System.Numerics;

namespace Vexa.Rendering;

/// <summary>One recorded command; a flat record so that a buffer's list of them can be reused without allocation.</summary>
internal struct Command
{
    public CommandKind Kind;
    public TargetId A;
    public TargetId B;
    public LoadAction LoadA;
    public StoreAction StoreA;
    public LoadAction LoadB;
    public StoreAction StoreB;
    public int Id;
    public int Int0;
    public int Int1;
    public bool Flag0;
    public bool Flag1;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Matrix4x4 Matrix2;
    public TextureDesc Descriptor;
    public FilterMode Filter;
    public Material? Material;
    public Mesh? Mesh;
    public PropertyBlock? Block;
    public Vector4[]? Vectors;
    public Matrix4x4[]? Matrices;
    public string? Text;
    public object? Ref;
    public object? Ref2;
}
