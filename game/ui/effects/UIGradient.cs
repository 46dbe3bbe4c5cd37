using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Colours a graphic with a two-colour gradient, top to bottom or left to right, over each quad, the element's
/// rectangle or the area its vertices cover, replacing, adding to or multiplying the vertex colours. Scripts reach
/// Color1 and Color2.
/// </summary>
[LuaBind]
public sealed class UIGradient : UIVertexEffect
{
    public enum GradientModeEnum
    {
        GlobalFullRect = 0,
        Local = 1,
        GlobalTextArea = 2,
    }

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

    [LuaHide]
    public static Color CalculateColor(Color initialColor, Color newColor, ColorModeEnum mode) => mode switch
    {
        ColorModeEnum.Additive => new Color(initialColor.R + newColor.R, initialColor.G + newColor.G, initialColor.B + newColor.B, initialColor.A + newColor.A),
        ColorModeEnum.Multiply => new Color(initialColor.R * newColor.R, initialColor.G * newColor.G, initialColor.B * newColor.B, initialColor.A * newColor.A),
        _ => newColor,
    };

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
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            float t = gradientDirection == GradientDirectionEnum.Vertical
                ? (spanY > 0 ? (yMax - v.Position.Y) / spanY : 0)
                : (spanX > 0 ? (v.Position.X - xMin) / spanX : 0);
            t = Mathf.Clamp01(t);
            var g = new Color(
                vertex1.R + t * (vertex2.R - vertex1.R),
                vertex1.G + t * (vertex2.G - vertex1.G),
                vertex1.B + t * (vertex2.B - vertex1.B),
                vertex1.A + t * (vertex2.A - vertex1.A));
            v.Color = Output(v.Color, g);
            verts[i] = v;
        }
    }

    void ModifyLocal(List<UIVertex> verts)
    {
        bool text = Graphic is Text;
        bool vertical = gradientDirection == GradientDirectionEnum.Vertical;
        for (int i = 0; i < verts.Count; i++)
        {
            int p = i % 6;
            bool first = text
                ? (vertical ? p is 0 or 1 or 5 : p is 0 or 4 or 5)
                : (vertical ? p is 1 or 2 or 3 : p is 0 or 1 or 5);
            var v = verts[i];
            v.Color = Output(v.Color, first ? vertex1 : vertex2);
            verts[i] = v;
        }
    }
}
