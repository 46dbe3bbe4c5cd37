/*
 * Wraps a PropertySheet, forwarding typed setters and getters to it, so a block's values have the
 * same form as a material's.
 */
using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Per-renderer values that override the material's without copying it.</summary>
public sealed class PropertyBlock
{
    public PropertySheet Properties { get; } = new();

    /// <summary>
    /// Counts entries, not values: a texture set to null still makes the block non-empty.
    /// </summary>
    public bool IsEmpty => Properties.Count == 0;

    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);

    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);

    public void SetMatrix(int id, Matrix4x4 m) => Properties.SetMatrix(id, m);

    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);

    public void SetVectorArray(int id, Vector4[] v) => Properties.SetVectorArray(id, v);

    public void SetFloatArray(int id, float[] v) => Properties.SetFloatArray(id, v);

    /// <summary>
    /// Stored as a plain vector, so GetVector reads the colour back and a SetVector on the same id
    /// replaces it.
    /// </summary>
    public void SetColor(int id, Color c) => Properties.SetVector(id, c.ToVector4());

    public Vector4 GetVector(int id) => Properties.GetVector(id);

    public float GetFloat(int id) => Properties.GetFloat(id);

    public void Clear() => Properties.Clear();
}
