using System.Numerics;
using Vexa;
using Vexa.UI;

namespace EmojiTextSpace;

/// <summary>
/// Draws the underlines of one text while its mesh is built: the glyph boxes of an underlined run gather into a
/// segment until the line changes, the underline index changes or the run ends, and each segment becomes one quad
/// under (or through, or over) its tallest glyph, as thick as a share of the underscore glyph, in the colour of
/// the run's first glyph. The state is shared and lives only inside one build.
/// </summary>
public static class EmojiTextUnderLineBuilder
{
    static float height;
    static Color32 curLineColor = new(255, 255, 255, 255);
    static bool lineColorDirty = true;
    static readonly List<Rect> lineRectDir = new();
    static int curEmojiHandleID = -1;
    static EmojiText? curText;
    static readonly UIVertex[] m_TempVerts = new UIVertex[4];

    /// <summary>Empties the segment and forgets the text; the next underlined glyph gives the colour.</summary>
    public static void Clear()
    {
        lineRectDir.Clear();
        height = 0;
        curText = null;
        curEmojiHandleID = -1;
        lineColorDirty = true;
    }

    /// <summary>Offers the glyph whose fourth vertex is <paramref name="vertexIndex"/>; the segment is drawn when it ends.</summary>
    public static void AddUnderLine(int handleId, EmojiText text, int vertexIndex, IReadOnlyList<UIVertex> verts, VertexHelper vh)
    {
        curText = text;
        curEmojiHandleID = handleId;
        int glyph = vertexIndex / 4;
        if (!EmojiTextUtil.TryGetUnderLineIndex(handleId, glyph, out int line))
            return;
        var topLeft = verts[vertexIndex - 3];
        if (lineColorDirty)
        {
            curLineColor = topLeft.Color;
            lineColorDirty = false;
        }
        float h = verts[vertexIndex - 2].Position.Y - verts[vertexIndex - 1].Position.Y;
        float w = verts[vertexIndex - 2].Position.X - topLeft.Position.X;
        if (lineRectDir.Count == 0)
        {
            height = h;
        }
        else if (!EmojiTextUtil.IsSameLine(handleId, glyph, glyph - 1))
        {
            CreateLine(lineRectDir, vh, curLineColor, glyph);
            lineRectDir.Clear();
            height = h;
        }
        else if (h > height)
        {
            height = h;
        }
        lineRectDir.Add(new Rect(topLeft.Position.X, topLeft.Position.Y, w, h));
        if (EmojiTextUtil.TryGetUnderLineIndex(handleId, glyph + 1, out int next) && next == line)
            return;
        CreateLine(lineRectDir, vh, curLineColor, glyph);
        lineRectDir.Clear();
        lineColorDirty = true;
    }

    /// <summary>Draws one segment (glyph boxes in the text's units, top edges as y) as a quad.</summary>
    public static void CreateLine(List<Rect> rects, VertexHelper vh, Color32 color, int charIndex)
    {
        var text = curText;
        if (rects.Count == 0 || text == null)
            return;
        float left = rects[0].X;
        float top = rects[0].Y;
        float tallest = rects[0].Height;
        for (int i = 1; i < rects.Count; i++)
        {
            if (rects[i].Height > tallest)
            {
                tallest = rects[i].Height;
                top = rects[i].Y;
            }
        }
        float width = rects[^1].X + rects[^1].Width - left;
        var font = text.Font;
        if (font == null || !font.HasCharacter('_'))
            return;
        // The generator places glyphs in units; the underscore is rasterised in pixels of the text's scale.
        float ppu = text.PixelsPerUnit > 0 ? text.PixelsPerUnit : 1f;
        bool bold = text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var underscore = font.GetGlyph('_', Math.Max(1, (int)MathF.Round(text.FontSize * ppu)), bold);
        if (underscore.Height <= 0)
            return;
        float b = text.lineMode switch
        {
            LineMode.Top => 0,
            LineMode.Middle => -tallest / 2,
            _ => -tallest,
        };
        float yTop = text.lineOffset / ppu + top + b;
        float t = text.lineScale * underscore.Height / ppu;
        for (int i = 0; i < 4; i++)
        {
            var v = UIVertex.SimpleVert;
            v.Color = color;
            v.Uv0 = Vector4.Zero;
            m_TempVerts[i] = v;
        }
        m_TempVerts[0].Position = new Vector3(left, yTop, 0);
        m_TempVerts[1].Position = new Vector3(left + width, yTop, 0);
        m_TempVerts[2].Position = new Vector3(left + width, yTop - t, 0);
        m_TempVerts[3].Position = new Vector3(left, yTop - t, 0);
        vh.AddUIVertexQuad(m_TempVerts);
    }
}
