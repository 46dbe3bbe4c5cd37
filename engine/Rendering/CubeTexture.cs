/*
 * Keeps one byte array per cube face in memory and raises Dirty when SetFaceData or Apply reports
 * a change.
 */
namespace Vexa.Rendering;

/// <summary>A cube texture of six square RGBA32 faces.</summary>
public sealed class CubeTexture : Texture
{
    readonly byte[][] faces = new byte[6][];

    public CubeTexture(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Width = Height = size;
        for (int i = 0; i < 6; i++)
            faces[i] = new byte[size * size * 4];
        WrapMode = WrapMode.Clamp;
    }

    public override TextureKind Dimension => TextureKind.Cube;

    /// <summary>
    /// Returns the live array, so edits made in place need a call to Apply to set Dirty.
    /// </summary>
    public byte[] GetFaceData(CubeFace face) => faces[(int)face];

    public void SetFaceData(CubeFace face, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != Width * Height * 4)
            throw new ArgumentException("Face data size does not match the cube size.", nameof(data));
        // Keeps the caller's array without copying, so later edits to it change this face.
        faces[(int)face] = data;
        Dirty = true;
    }

    public void Apply() => Dirty = true;
}
