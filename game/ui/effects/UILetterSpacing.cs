/*
 * Shifts the six records of each character along x so that letters stand further apart. ModifyMesh
 * checks that there is a mesh and a Text, and Modify then walks the generator's lines. Two
 * counters drive the walk: g is the character's slot in the stream and runs on across lines, while
 * p counts the spaced letters of the current line. Tags take up slots but no spacing, so the two
 * drift apart in rich text.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Adds a fixed extra space between letters, in units of the font size, keeping each line's alignment and skipping rich-text tags.</summary>
public sealed partial class UILetterSpacing : UIVertexEffect
{
    /// <summary>
    /// The lazy .*? ends a tag at its first closing bracket. Matching is case-sensitive, so
    /// &lt;B&gt; counts as ordinary text.
    /// </summary>
    public const string RegexTags = "<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>";
    const int N = 6;

    [GeneratedRegex(RegexTags)]
    private static partial Regex Tags();

    [AuthoredField]
    float spacing;

    public float Spacing { get => spacing; set => SetVertexProperty(ref spacing, value); }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0)
            return;
        if (SceneObject.GetComponent<Text>() == null)
        {
            Log.Warning("LetterSpacing: Missing Text component");
            return;
        }
        base.ModifyMesh(vh);
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        var text = SceneObject.GetComponent<Text>();
        return text == null ? null : Modify(verts, text, spacing);
    }

    /// <summary>The tags of <paramref name="text"/> that draw nothing, and the text's length without them.</summary>
    public static MatchCollection GetRegexMatchedTags(string text, out int lengthWithoutTags)
    {
        ArgumentNullException.ThrowIfNull(text);
        var matches = Tags().Matches(text);
        int total = 0;
        for (int i = 0; i < matches.Count; i++)
            total += matches[i].Length;
        lengthWithoutTags = text.Length - total;
        return matches;
    }

    public List<UIVertex> Modify(List<UIVertex> verts, Text text, float letterSpacing)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(text);
        string content = text.Content;
        var gen = text.CachedTextGenerator;
        var lines = gen.Lines;
        int visible = gen.CharacterCountVisible;
        float a = TextAlignmentFactor.Of(text.Alignment);
        // A spacing of 0.1 at font size 20 adds 2 units per letter.
        float s = letterSpacing * text.FontSize;
        int g = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            // Clamping keeps the slice valid if the generator's line starts do not fit the current
            // content.
            int start = Math.Clamp(lines[li].StartCharIdx, 0, content.Length);
            int end = li + 1 < lines.Count ? Math.Clamp(lines[li + 1].StartCharIdx, start, content.Length) : content.Length;
            string line = content[start..end];
            string uncut = line;
            int length = line.Length;
            // Cuts the line to the visible characters left and adds one blank: with 3 left,
            // "hello" becomes "hel " and length 4.
            if (length > visible - g)
            {
                int keep = Math.Max(0, visible - g);
                line = line[..keep] + " ";
                length = keep + 1;
            }
            MatchCollection? matches = null;
            int matchIndex = 0;
            if (text.SupportRichText)
            {
                matches = GetRegexMatchedTags(line, out length);
            }
            // Looks at the uncut line, so the blank added above is not mistaken for the text's
            // own.
            int trailing = uncut.Length > 0 && (uncut[^1] == ' ' || uncut[^1] == '\n') ? 1 : 0;
            // Shifts the line back by its share of the added width. With a = 0.5, s = 2 and five
            // letters this is -4, and the letters move by -4, -2, 0, 2 and 4. A closing space or
            // newline is taken off the count.
            float lineOffset = a * s * (trailing - (length - 1));
            int p = 0;
            for (int i = 0; i < line.Length; i++)
            {
                // Jumps to the tag's last character. For "<b>", i and g gain 2 here and 1 at the
                // end of the step, while p loses 1 and regains it.
                if (matches != null && matchIndex < matches.Count && matches[matchIndex].Index == i)
                {
                    int skip = matches[matchIndex].Length - 1;
                    i += skip;
                    g += skip;
                    p--;
                    matchIndex++;
                }
                // When the stream runs out, the letters already moved keep their new places.
                if (verts.Count < N * g + N)
                    return verts;
                float dx = lineOffset + s * p;
                for (int k = 0; k < N; k++)
                {
                    var v = verts[N * g + k];
                    v.Position = new Vector3(v.Position.X + dx, v.Position.Y, v.Position.Z);
                    verts[N * g + k] = v;
                }
                g++;
                p++;
            }
        }
        return verts;
    }
}
