/*
 * Stretches text to a width by sharing the unused space among the gaps between characters.
 * ModifyMesh works out the step per gap, copies the mesh into a pooled list, lets Modify shift the
 * characters, and rebuilds the mesh from the result. Modify walks the content line by line, with c
 * as the character's slot in the stream and e as the number of widened gaps before it. Entries in
 * skips apply to every line.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Spreads the characters of its text so that each line fills a width, leaving listed gaps as they are.</summary>
public sealed class UITextExpand : BaseMeshEffect
{
    const int N = 6;

    [AuthoredField]
    float fitWidth = -1;
    [AuthoredField]
    int[] skips = [];

    public float FitWidth
    {
        get => fitWidth;
        set
        {
            fitWidth = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public int[] Skips
    {
        get => skips;
        set
        {
            skips = value ?? [];
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0)
            return;
        var text = SceneObject.GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("LetterSpacing: Missing Text component");
            return;
        }
        var rect = text.RectTransform;
        // A width of zero or less, such as the default -1, means the rectangle's own width.
        float width = fitWidth > 0 ? fitWidth : rect.Rect.Width;
        float extra = width - text.PreferredWidth;
        if (extra < 0)
            return;
        // Five characters with one skip leave 3 gaps to widen.
        int gaps = text.Content.Length - skips.Length - 1;
        if (gaps <= 0 || text.FontSize <= 0)
            return;
        // Divided by the font size because Modify multiplies by it again: 30 spare units over 3
        // gaps become 10 per gap.
        float step = extra / gaps / text.FontSize;
        var list = UIVertexListPool.Get();
        vh.GetUIVertexStream(list);
        var result = Modify(list, text, step);
        // On null the mesh is not cleared and keeps its old vertices. The list goes back to the
        // pool only after the mesh has been refilled, since the result is that same list.
        if (result != null)
        {
            vh.Clear();
            vh.AddUIVertexTriangleStream(result);
        }
        UIVertexListPool.Release(list);
    }

    /// <summary>Moves the six records of every character slot along x; none when the stream has fewer quads than the slots need.</summary>
    public List<UIVertex>? Modify(List<UIVertex> verts, Text text, float spacing)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(text);
        float a = TextAlignmentFactor.Of(text.Alignment);
        float s = text.FontSize * spacing;
        string content = text.Content;
        int c = 0;
        int lineStart = 0;
        // Allows a start equal to the length, so text ending in a newline gets one last empty line
        // and then stops.
        while (lineStart <= content.Length)
        {
            int nl = content.IndexOf('\n', lineStart);
            int end = nl < 0 ? content.Length : nl;
            int length = end - lineStart;
            int e = 0;
            for (int i = 0; i < length; i++)
            {
                if (verts.Count < N * c + N)
                    return null;
                // With s = 10, a = 0 and skip 1, five characters move by 0, 10, 10, 20 and 30.
                float offset = s * e - a * s * (length - 1);
                for (int k = 0; k < N; k++)
                {
                    var v = verts[N * c + k];
                    v.Position = new Vector3(v.Position.X + offset, v.Position.Y, v.Position.Z);
                    verts[N * c + k] = v;
                }
                if (!IsSkip(i, length))
                    e++;
                c++;
            }
            // The newline has a slot in the stream too.
            c++;
            if (nl < 0)
                break;
            lineStart = nl + 1;
        }
        return verts;
    }

    /// <summary>Whether the gap after character <paramref name="index"/> is left as it is (negative entries count from the end).</summary>
    public bool IsSkip(int index, int length)
    {
        for (int i = 0; i < skips.Length; i++)
        {
            int k = skips[i];
            // In a line of five, 0 is the gap after the first character and -1 matches index 3,
            // the gap before the last.
            if (k >= 0 ? k == index : k == index - (length - 1))
                return true;
        }
        return false;
    }
}
