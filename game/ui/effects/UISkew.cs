/*
 * Warps a mesh by giving each vertex a weighted mix of four corner offsets. Modify takes its frame
 * from the graphic's rectangle or the stream's bounds, turns each position into fractions u and t
 * of that frame, and adds the mixed offset to x and y. The bounds are read once, before any vertex
 * moves, so all weights refer to the unskewed shape.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Moves the four corners of its element (or of the area its vertices cover) and everything inside with them, bilinearly.</summary>
public sealed class UISkew : UIVertexEffect
{
    public enum SkewMode
    {
        FullRect = 0,
        TextArea = 1,
    }

    [AuthoredField]
    SkewMode skewMode = SkewMode.FullRect;
    [AuthoredField]
    Vector2 lowerLeftOffset;
    [AuthoredField]
    Vector2 lowerRightOffset;
    [AuthoredField]
    Vector2 upperLeftOffset;
    [AuthoredField]
    Vector2 upperRightOffset;

    public SkewMode Mode
    {
        get => skewMode;
        set => SetVertexProperty(ref skewMode, value);
    }

    public Vector2 UpperLeftOffset { get => upperLeftOffset; set => SetVertexProperty(ref upperLeftOffset, value); }

    public Vector2 UpperRightOffset { get => upperRightOffset; set => SetVertexProperty(ref upperRightOffset, value); }

    public Vector2 LowerLeftOffset { get => lowerLeftOffset; set => SetVertexProperty(ref lowerLeftOffset, value); }

    public Vector2 LowerRightOffset { get => lowerRightOffset; set => SetVertexProperty(ref lowerRightOffset, value); }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        float xMin, xMax, yMin, yMax;
        if (skewMode == SkewMode.TextArea)
        {
            (xMin, xMax, yMin, yMax) = StreamBounds(verts);
        }
        else
        {
            var r = GraphicRect;
            (xMin, xMax, yMin, yMax) = (r.XMin, r.XMax, r.YMin, r.YMax);
        }
        float w = xMax - xMin, h = yMax - yMin;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // u runs from 0 at the left to 1 at the right, unclamped, so vertices outside the
            // frame are carried beyond the corner offsets. A frame without width uses the left
            // offsets alone.
            float u = w != 0 ? 1 - (xMax - v.Position.X) / w : 0;
            float t = h != 0 ? (v.Position.Y - yMin) / h : 0;
            // The four weights add up to 1, and a corner gets exactly its own offset. With only an
            // upper right offset of (8, 4), the centre moves by (2, 1).
            var offset = (1 - u) * (1 - t) * lowerLeftOffset + u * (1 - t) * lowerRightOffset + (1 - u) * t * upperLeftOffset + u * t * upperRightOffset;
            v.Position = new Vector3(v.Position.X + offset.X, v.Position.Y + offset.Y, v.Position.Z);
            verts[i] = v;
        }
        return verts;
    }
}
