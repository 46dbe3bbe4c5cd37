using System.Numerics;
using System.Runtime.InteropServices;

namespace Vexa.UI;

/// <summary>
/// One draw of a canvas: vertices in the canvas's local space with one texture, material, stencil and clip state.
/// Batches of a canvas come in draw order; the canvas's <see cref="Canvas.CanvasToWorld"/> places them.
/// </summary>
public sealed class UIBatch
{
    internal readonly List<UIVertex> vertices = new();
    internal readonly List<int> indices = new();

    public IReadOnlyList<UIVertex> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    public IUITexture? Texture { get; internal set; }

    public IUIMaterial? Material { get; internal set; }

    public StencilState Stencil { get; internal set; }

    /// <summary>False for stencil-only draws (a mask whose own graphic is not shown, or the pop of a mask).</summary>
    public bool ColorWrite { get; internal set; } = true;

    public bool ClipEnabled { get; internal set; }

    /// <summary>Clip rectangle in canvas space when <see cref="ClipEnabled"/>.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Number of graphics merged into this batch.</summary>
    public int GraphicCount { get; internal set; }

    internal void Reset()
    {
        vertices.Clear();
        indices.Clear();
        Texture = null;
        Material = null;
        Stencil = default;
        ColorWrite = true;
        ClipEnabled = false;
        ClipRect = default;
        GraphicCount = 0;
    }

    internal bool CanMerge(IUITexture? texture, IUIMaterial? material, StencilState stencil, bool colorWrite, bool clip, Rect clipRect) =>
        ReferenceEquals(Texture, texture) && ReferenceEquals(Material, material) && Stencil == stencil && ColorWrite == colorWrite
        && ClipEnabled == clip && (!clip || ClipRect == clipRect);

    internal void Append(UIMesh mesh, in Matrix4x4 toCanvas, Color tint)
    {
        int baseIndex = vertices.Count, baseAt = indices.Count;
        var src = CollectionsMarshal.AsSpan(mesh.vertices);
        var idx = CollectionsMarshal.AsSpan(mesh.indices);
        bool white = tint.R == 1f && tint.G == 1f && tint.B == 1f && tint.A == 1f;
        CollectionsMarshal.SetCount(vertices, baseIndex + src.Length);
        CollectionsMarshal.SetCount(indices, baseAt + idx.Length);
        var dst = CollectionsMarshal.AsSpan(vertices).Slice(baseIndex);
        for (int i = 0; i < src.Length; i++)
        {
            ref var v = ref dst[i];
            v = src[i];
            v.Position = Vector3.Transform(v.Position, toCanvas);
            if (!white)
                v.Color = Multiply(v.Color, tint);
        }
        var di = CollectionsMarshal.AsSpan(indices).Slice(baseAt);
        for (int i = 0; i < idx.Length; i++)
            di[i] = baseIndex + idx[i];
        GraphicCount++;
    }

    static Color32 Multiply(Color32 c, Color t) => new(
        (byte)MathF.Round(c.R * Mathf.Clamp01(t.R)),
        (byte)MathF.Round(c.G * Mathf.Clamp01(t.G)),
        (byte)MathF.Round(c.B * Mathf.Clamp01(t.B)),
        (byte)MathF.Round(c.A * Mathf.Clamp01(t.A)));
}
