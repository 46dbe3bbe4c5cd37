using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Extrudes its text into depth: four recoloured layers at a quarter, half, three quarters and the whole of an
/// offset, optionally drawn toward the text's centre for a perspective look. With a shared effect material on the
/// object the layers get a zero second channel.
/// </summary>
public sealed class UIDepthEffect : UIVertexEffect
{
    [AuthoredField]
    Color effectColor = Color.Black;
    [AuthoredField]
    Vector2 directionAndDepth = new(-1, 1);
    [AuthoredField]
    Vector2 depthPerspectiveStrength;
    [AuthoredField]
    bool onlyInitialCharactersGenerateDepth = true;
    [AuthoredField]
    bool useGraphicAlpha = true;
    Vector2 overallTextSize;
    Vector2 topLeftPos;
    Vector2 bottomRightPos;
    readonly List<UIVertex> working = new();

    public Color EffectColor { get => effectColor; set => SetVertexProperty(ref effectColor, value); }

    public Vector2 DirectionAndDepth { get => directionAndDepth; set => SetVertexProperty(ref directionAndDepth, value); }

    public Vector2 DepthPerspectiveStrength { get => depthPerspectiveStrength; set => SetVertexProperty(ref depthPerspectiveStrength, value); }

    public bool OnlyInitialCharactersGenerateDepth { get => onlyInitialCharactersGenerateDepth; set => SetVertexProperty(ref onlyInitialCharactersGenerateDepth, value); }

    public bool UseGraphicAlpha { get => useGraphicAlpha; set => SetVertexProperty(ref useGraphicAlpha, value); }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        int n = verts.Count;
        List<UIVertex> w;
        int source = n;
        if (onlyInitialCharactersGenerateDepth)
        {
            // The text's own glyphs are its last records (earlier effects put their copies in front); on another
            // graphic, or with fewer records than glyphs, every record is taken.
            int glyphs = Graphic is Text t ? t.CachedTextGenerator.CharacterCountVisible : n / 6;
            source = Math.Min(n, 6 * glyphs);
            w = working;
            w.Clear();
            for (int i = n - source; i < n; i++)
                w.Add(verts[i]);
        }
        else
        {
            w = verts;
        }
        if (w.Count == 0)
            return null;
        var sxy = depthPerspectiveStrength;
        if (sxy != Vector2.Zero)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < w.Count; i++)
            {
                var p = w[i].Position;
                x0 = MathF.Min(x0, p.X);
                x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y);
                y1 = MathF.Max(y1, p.Y);
            }
            topLeftPos = new Vector2(x0, y1);
            bottomRightPos = new Vector2(x1, y0);
            overallTextSize = new Vector2(x1 - x0, y1 - y0);
        }
        int m = w.Count;
        Color32 c = effectColor;
        float dx = directionAndDepth.X, dy = directionAndDepth.Y;
        if (w.Capacity < m * 5)
            w.Capacity = m * 5;
        ApplyShadowZeroAlloc(w, c, 0, m, dx, dy, 0.25f);
        ApplyShadowZeroAlloc(w, c, m, 2 * m, dx, dy, 0.5f);
        ApplyShadowZeroAlloc(w, c, 2 * m, 3 * m, dx, dy, 0.75f);
        ApplyShadowZeroAlloc(w, c, 3 * m, 4 * m, dx, dy, 1f);
        if (onlyInitialCharactersGenerateDepth)
        {
            w.RemoveRange(w.Count - source, source);
            w.AddRange(verts);
        }
        if (this.HasComponent<UIMaterialEffect>())
        {
            for (int i = 0; i < w.Count - n; i++)
            {
                var v = w[i];
                v.Uv1 = Vector4.Zero;
                w[i] = v;
            }
        }
        return w;
    }

    /// <summary>As the outer bevel's copy, with the offset scaled by <paramref name="factor"/> and the perspective pull toward the centre.</summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y, float factor)
    {
        ArgumentNullException.ThrowIfNull(verts);
        float sx = depthPerspectiveStrength.X, sy = depthPerspectiveStrength.Y;
        for (int i = start; i < end; i++)
        {
            var r = verts[i];
            verts.Add(r);
            float px = r.Position.X + x * factor;
            float py = r.Position.Y + y * factor;
            // An area of no width or height pulls nothing along that axis.
            if (sx != 0 && overallTextSize.X != 0)
                px -= sx * factor * ((px - topLeftPos.X) / overallTextSize.X - 0.5f);
            if (sy != 0 && overallTextSize.Y != 0)
                py += sy * factor * ((topLeftPos.Y - py) / overallTextSize.Y - 0.5f);
            r.Position = new Vector3(px, py, r.Position.Z);
            byte alpha = useGraphicAlpha ? (byte)(color.A * r.Color.A / 255) : color.A;
            r.Color = new Color32(color.R, color.G, color.B, alpha);
            verts[i] = r;
        }
    }
}
