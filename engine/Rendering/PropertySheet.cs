/*
 * Keeps one tagged value per property id and a version number that moves when the contents do. The
 * typed setters build a PropertyValue and pass it to Set, which stores it and bumps Version.
 * Readers can compare Version with the number they last saw to tell whether cached data is out of
 * date.
 */
using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Property values by id, shared by materials, property blocks and the globals.</summary>
public sealed class PropertySheet
{
    readonly Dictionary<int, PropertyValue> values = new();

    public int Count => values.Count;

    /// <summary>Bumped on every change so that readers can cache.</summary>
    public int Version { get; private set; }

    public bool TryGet(int id, out PropertyValue value) => values.TryGetValue(id, out value);

    public bool Has(int id) => values.ContainsKey(id);

    public void SetFloat(int id, float v) => Set(id, new PropertyValue { Kind = PropertyKind.Float, Vector = new Vector4(v, 0, 0, 0) });

    public void SetVector(int id, Vector4 v) => Set(id, new PropertyValue { Kind = PropertyKind.Vector, Vector = v });

    public void SetMatrix(int id, Matrix4x4 m) => Set(id, new PropertyValue { Kind = PropertyKind.Matrix, Matrix = m });

    public void SetTexture(int id, Texture? t) => Set(id, new PropertyValue { Kind = PropertyKind.Texture, Texture = t });

    public void SetTarget(int id, int targetId) => Set(id, new PropertyValue { Kind = PropertyKind.RenderTarget, TargetId = targetId });

    /// <summary>
    /// Keeps the caller's array itself, not a copy: editing its elements later changes the stored
    /// value without bumping Version.
    /// </summary>
    public void SetVectorArray(int id, Vector4[] v) => Set(id, new PropertyValue { Kind = PropertyKind.VectorArray, VectorArray = v });

    public void SetMatrixArray(int id, Matrix4x4[] v) => Set(id, new PropertyValue { Kind = PropertyKind.MatrixArray, MatrixArray = v });

    public void SetFloatArray(int id, float[] v) => Set(id, new PropertyValue { Kind = PropertyKind.FloatArray, FloatArray = v });

    /// <summary>
    /// Does not check Kind: a vector (3, 4, 5, 6) under this id reads as 3, while a texture entry
    /// or a missing id gives 0.
    /// </summary>
    public float GetFloat(int id) => values.TryGetValue(id, out var v) ? v.Vector.X : 0f;

    public Vector4 GetVector(int id) => values.TryGetValue(id, out var v) ? v.Vector : Vector4.Zero;

    /// <summary>
    /// A missing id gives identity, but an entry of another kind gives its unset, all-zero matrix.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => values.TryGetValue(id, out var v) ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(int id) => values.TryGetValue(id, out var v) ? v.Texture : null;

    public void Remove(int id)
    {
        // Removing an absent id leaves Version alone, so caches stay valid.
        if (values.Remove(id))
            Version++;
    }

    public void Clear()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        Version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        values.Clear();
        // Values are structs and are copied, but textures and arrays inside them remain shared
        // between both sheets.
        foreach (var kv in other.values)
            values[kv.Key] = kv.Value;
        Version++;
    }

    void Set(int id, PropertyValue v)
    {
        // Replaces the whole value, kind included, and bumps Version even when the new value
        // equals the old.
        values[id] = v;
        Version++;
    }
}
