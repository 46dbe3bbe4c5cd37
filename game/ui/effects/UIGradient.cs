/*
 * Recolours a vertex stream in place, reading it as six records to a quad. Modify picks the path:
 * the local one chooses a colour by a record's place in its quad, the global one blends by its
 * position within a rectangle or the stream's own bounds. Both mix the result with the colour the
 * vertex already has, so what ran on the stream before matters. Positions and the number of
 * records stay as they were.
 */
using System.Runtime.InteropServices;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Colours a graphic with a two-colour gradient, top to bottom or left to right, over each quad, the element's
/// rectangle or the area its vertices cover, replacing, adding to or multiplying the vertex colours. Scripts reach
/// Color1 and Color2.
/// </summary>
[LuaBind(Exclude = ["New", "Modify", "ModifyMesh"])]
public sealed class UIGradient : UIVertexEffect
{
    /// <summary>
    /// Local gives each quad the full run of colours. The two global values share one gradient
    /// across the mesh and differ only in where ModifyGlobal takes its bounds from.
    /// </summary>
    public enum GradientModeEnum
    {
        GlobalFullRect = 0,
        Local = 1,
        GlobalTextArea = 2,
    }

    /// <summary>
    /// Color1 lies at the top when vertical and at the left when horizontal.
    /// </summary>
    public enum GradientDirectionEnum
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum ColorModeEnum
    {
        Override = 0,
        Additive = 1,
        Multiply = 2,
    }

    [AuthoredField]
    GradientModeEnum gradientMode = GradientModeEnum.Local;
    [AuthoredField]
    GradientDirectionEnum gradientDirection = GradientDirectionEnum.Vertical;
    [AuthoredField]
    ColorModeEnum colorMode = ColorModeEnum.Override;
    [AuthoredField]
    Color vertex1 = Color.White;
    [AuthoredField]
    Color vertex2 = Color.Black;
    [AuthoredField]
    bool useGraphicAlpha = true;

    [LuaHide]
    public GradientModeEnum GradientMode { get => gradientMode; set => SetVertexProperty(ref gradientMode, value); }

    [LuaHide]
    public GradientDirectionEnum GradientDirection { get => gradientDirection; set => SetVertexProperty(ref gradientDirection, value); }

    [LuaHide]
    public ColorModeEnum ColorMode { get => colorMode; set => SetVertexProperty(ref colorMode, value); }

    public Color Color1 { get => vertex1; set => SetVertexProperty(ref vertex1, value); }

    public Color Color2 { get => vertex2; set => SetVertexProperty(ref vertex2, value); }

    [LuaHide]
    public bool UseGraphicAlpha { get => useGraphicAlpha; set => SetVertexProperty(ref useGraphicAlpha, value); }

    [LuaHide]
    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        if (gradientMode == GradientModeEnum.Local)
            ModifyLocal(verts);
        else
            ModifyGlobal(verts);
        return verts;
    }

    /// <summary>
    /// Channels are not clamped here, so an additive 0.75 + 0.5 gives 1.25. A mode other than
    /// Additive or Multiply returns the gradient colour alone.
    /// </summary>
    [LuaHide]
    public static Color CalculateColor(Color initialColor, Color newColor, ColorModeEnum mode) => mode switch
    {
        ColorModeEnum.Additive => new Color(initialColor.R + newColor.R, initialColor.G + newColor.G, initialColor.B + newColor.B, initialColor.A + newColor.A),
        ColorModeEnum.Multiply => new Color(initialColor.R * newColor.R, initialColor.G * newColor.G, initialColor.B * newColor.B, initialColor.A * newColor.A),
        _ => newColor,
    };

    /// <summary>
    /// Mixes first, then scales alpha by the incoming alpha in whole numbers: a mixed alpha of 200
    /// over an incoming 128 gives 200 * 128 / 255 = 100.
    /// </summary>
    Color32 Output(Color32 incoming, Color gradient)
    {
        Color32 c = CalculateColor(incoming, gradient, colorMode);
        if (useGraphicAlpha)
            c.A = (byte)(c.A * incoming.A / 255);
        return c;
    }

    void ModifyGlobal(List<UIVertex> verts)
    {
        float xMin, xMax, yMin, yMax;
        if (gradientMode == GradientModeEnum.GlobalTextArea)
        {
            (xMin, xMax, yMin, yMax) = StreamBounds(verts);
        }
        else
        {
            var r = GraphicRect;
            (xMin, xMax, yMin, yMax) = (r.XMin, r.XMax, r.YMin, r.YMax);
        }
        // A span of no size puts every vertex at the first colour.
        float spanX = xMax - xMin, spanY = yMax - yMin;
        // The span writes straight into the list's storage, so nothing may be added to or removed
        // from the list while it is in use.
        var span = CollectionsMarshal.AsSpan(verts);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            // With y running from 0 to 100, a vertex at 75 gets t = 0.25, a quarter of the way
            // from the first colour to the second.
            float t = gradientDirection == GradientDirectionEnum.Vertical
                ? (spanY > 0 ? (yMax - v.Position.Y) / spanY : 0)
                : (spanX > 0 ? (v.Position.X - xMin) / spanX : 0);
            // Vertices can lie outside the graphic's rectangle; they take the nearer end colour.
            t = Mathf.Clamp01(t);
            var g = new Color(
                vertex1.R + t * (vertex2.R - vertex1.R),
                vertex1.G + t * (vertex2.G - vertex1.G),
                vertex1.B + t * (vertex2.B - vertex1.B),
                vertex1.A + t * (vertex2.A - vertex1.A));
            v.Color = Output(v.Color, g);
        }
    }

    void ModifyLocal(List<UIVertex> verts)
    {
        bool text = Graphic is Text;
        bool vertical = gradientDirection == GradientDirectionEnum.Vertical;
        var span = CollectionsMarshal.AsSpan(verts);
        // Which of a quad's six records take the first colour.
        int mask = text
            ? (vertical ? 0b100011 : 0b110001)
            : (vertical ? 0b001110 : 0b100011);
        if (colorMode == ColorModeEnum.Override)
        {
            // The incoming colour counts only for its alpha: the two outputs are worked out once.
            Color32 c1 = vertex1, c2 = vertex2;
            for (int i = 0, p = 0; i < span.Length; i++, p = p == 5 ? 0 : p + 1)
            {
                ref var v = ref span[i];
                var c = (mask >> p & 1) != 0 ? c1 : c2;
                if (useGraphicAlpha)
                    c.A = (byte)(c.A * v.Color.A / 255);
                v.Color = c;
            }
            return;
        }
        // Additive and Multiply depend on each vertex's own colour, so Output runs for each
        // record. The counter p goes from 0 to 5 and wraps, in step with the quads.
        for (int i = 0, p = 0; i < span.Length; i++, p = p == 5 ? 0 : p + 1)
        {
            ref var v = ref span[i];
            v.Color = Output(v.Color, (mask >> p & 1) != 0 ? vertex1 : vertex2);
        }
    }
}
