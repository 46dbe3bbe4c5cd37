namespace Vexa.Rendering;

/// <summary>Kind of value held under a shader property id.</summary>
public enum PropertyKind : byte
{
    None = 0,
    Float = 1,
    Vector = 2,
    Matrix = 3,
    Texture = 4,
    VectorArray = 5,
    FloatArray = 6,
    RenderTarget = 7,
    MatrixArray = 8,
}
