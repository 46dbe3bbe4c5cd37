using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// The mesh of the circle images: a disc, or a slice of it, of triangle segments around the pivot, radius half the
/// width, starting at the pivot's left and turning through the bottom. Each segment is one quad (prev, point,
/// centre, centre); texture coordinates map the rectangle onto the texture area <c>uv</c> (min x, min y, max x,
/// max y): its centre plus the position scaled per axis.
/// </summary>
static class CircleMesh
{
    public static void Populate(VertexHelper vh, RectTransform rt, Color32 color, int segmentCount, int fillPercent, Vector4 uv)
    {
        vh.Clear();
        float w = rt.Rect.Width, h = rt.Rect.Height;
        var uvCentre = new Vector2((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        var uvScale = new Vector2(w != 0 ? (uv.Z - uv.X) / w : 0, h != 0 ? (uv.W - uv.Y) / h : 0);
        float r = -(rt.Pivot.X * w);
        if (segmentCount < 0)
            return;
        float step = fillPercent / 100f * 2 * MathF.PI / segmentCount;
        var prev = Vector2.Zero;
        float angle = 0;
        for (int i = 1; i <= segmentCount + 1; i++)
        {
            var point = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            int start = vh.CurrentVertCount;
            Add(vh, prev, color, uvCentre, uvScale);
            Add(vh, point, color, uvCentre, uvScale);
            Add(vh, Vector2.Zero, color, uvCentre, uvScale);
            Add(vh, Vector2.Zero, color, uvCentre, uvScale);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
            prev = point;
            angle += step;
        }
    }

    static void Add(VertexHelper vh, Vector2 p, Color32 color, Vector2 uvCentre, Vector2 uvScale) => vh.AddVert(new UIVertex
    {
        Position = new Vector3(p, 0),
        Color = color,
        Uv0 = new Vector4(uvCentre.X + p.X * uvScale.X, uvCentre.Y + p.Y * uvScale.Y, 0, 0),
    });
}
