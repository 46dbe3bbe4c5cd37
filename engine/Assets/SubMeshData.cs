namespace Vexa.Assets;

/// <summary>A range of a mesh's triangle indices drawn with one material.</summary>
public readonly record struct SubMeshData(int IndexStart, int IndexCount);
