using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// A raised rim under its graphic: three shadow copies and two highlight copies of every quad, shifted around it.
/// With a shared effect material on the object the copies get a zero second channel, so overlay and bevel skip them.
/// </summary>
public sealed class UIOuterBevel : UIVertexEffect
{
    [AuthoredField]
    Color highlightColor = Color.White;
    [AuthoredField]
    Color shadowColor = Color.Black;
    [AuthoredField]
    Vector2 bevelDirectionAndDepth = Vector2.One;
    [AuthoredField]
    bool useGraphicAlpha = true;

    public Color HighlightColor { get => highlightColor; set => SetVertexProperty(ref highlightColor, value); }

    public Color ShadowColor { get => shadowColor; set => SetVertexProperty(ref shadowColor, value); }

    public Vector2 BevelDirectionAndDepth { get => bevelDirectionAndDepth; set => SetVertexProperty(ref bevelDirectionAndDepth, value); }

    public bool UseGraphicAlpha { get => useGraphicAlpha; set => SetVertexProperty(ref useGraphicAlpha, value); }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        int n = verts.Count;
        float dx = bevelDirectionAndDepth.X, dy = bevelDirectionAndDepth.Y;
        Color32 s = shadowColor, h = highlightColor;
        if (verts.Capacity < n * 6)
            verts.Capacity = n * 6;
        ApplyShadowZeroAlloc(verts, s, 0, n, 0.75f * dx, -0.75f * dy);
        ApplyShadowZeroAlloc(verts, s, n, 2 * n, dx, 0.5f * dy);
        ApplyShadowZeroAlloc(verts, s, 2 * n, 3 * n, -0.5f * dx, -dy);
        ApplyShadowZeroAlloc(verts, h, 3 * n, 4 * n, -dx, 0.5f * dy);
        ApplyShadowZeroAlloc(verts, h, 4 * n, 5 * n, -0.5f * dx, dy);
        if (this.HasComponent<UIMaterialEffect>())
        {
            for (int i = 0; i < 5 * n; i++)
            {
                var v = verts[i];
                v.Uv1 = Vector4.Zero;
                verts[i] = v;
            }
        }
        return verts;
    }

    /// <summary>Copies each record from start up to end to the end of the list and turns it in place into a shifted, recoloured copy.</summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        for (int i = start; i < end; i++)
        {
            var r = verts[i];
            verts.Add(r);
            r.Position = new Vector3(r.Position.X + x, r.Position.Y + y, r.Position.Z);
            byte alpha = useGraphicAlpha ? (byte)(color.A * r.Color.A / 255) : color.A;
            r.Color = new Color32(color.R, color.G, color.B, alpha);
            verts[i] = r;
        }
    }
}
