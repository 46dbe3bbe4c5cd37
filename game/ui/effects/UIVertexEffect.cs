using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// The frame the UI mesh effects share: take the mesh's triangle stream (six records per quad, corners 0, 1, 2, 2, 3,
/// 0) into the pooled list, let the effect change it, and rebuild the mesh from what it returns. Property setters do
/// nothing for an unchanged value (colours and two-component vectors within a squared distance of 1e-10) and mark
/// the graphic's vertices dirty otherwise.
/// </summary>
public abstract class UIVertexEffect : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0)
            return;
        var list = UIVertexListPool.Get();
        vh.GetUIVertexStream(list);
        var result = Modify(list);
        if (result != null)
        {
            vh.Clear();
            vh.AddUIVertexTriangleStream(result);
        }
        UIVertexListPool.Release(list);
    }

    /// <summary>Changes the stream; returns the stream to rebuild the mesh from, or none to leave the mesh as it was.</summary>
    public abstract List<UIVertex>? Modify(List<UIVertex> verts);

    /// <summary>The graphic's rectangle in its own coordinates.</summary>
    protected Rect GraphicRect => Graphic?.RectTransform.Rect ?? default;

    protected static bool Near(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    protected static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    protected void SetVertexProperty<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Graphic?.SetVerticesDirty();
    }

    protected void SetVertexProperty(ref Color field, Color value)
    {
        if (Near(field, value))
            return;
        field = value;
        Graphic?.SetVerticesDirty();
    }

    protected void SetVertexProperty(ref Vector2 field, Vector2 value)
    {
        if (Near(field, value))
            return;
        field = value;
        Graphic?.SetVerticesDirty();
    }

    /// <summary>Bounds (xMin, xMax, yMin, yMax) of every position in the stream.</summary>
    protected static (float XMin, float XMax, float YMin, float YMax) StreamBounds(List<UIVertex> verts)
    {
        if (verts.Count == 0)
            return default;
        float x0 = verts[0].Position.X, x1 = verts[^1].Position.X, y0 = verts[0].Position.Y, y1 = verts[^1].Position.Y;
        if (x0 > x1)
            (x0, x1) = (x1, x0);
        if (y0 > y1)
            (y0, y1) = (y1, y0);
        for (int i = 0; i < verts.Count; i++)
        {
            var p = verts[i].Position;
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
        }
        return (x0, x1, y0, y1);
    }

    /// <summary>A colour as 8-bit channels, each clamped to 0..1, scaled by 255 and rounded halves to even.</summary>
    protected static Color32 ToBytes(Color c) => c;
}
