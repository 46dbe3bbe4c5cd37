namespace Vexa.Rendering;

/// <summary>How a sub-mesh's indices make primitives: three per triangle, or two per line.</summary>
public enum MeshTopology
{
    Triangles = 0,
    Lines = 1,
}
