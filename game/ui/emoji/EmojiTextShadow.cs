using System.Numerics;
using System.Runtime.InteropServices;
using Vexa;
using Vexa.UI;

namespace EmojiTextSpace;

/// <summary>
/// A drop shadow under the glyphs, underlines and strips of the emoji text on the same object, leaving the emoji
/// quads without one. The emoji quads are the ones the text's last build marked, so underline quads and strips
/// shift nothing.
/// </summary>
public sealed class EmojiTextShadow : BaseMeshEffect
{
    const float MaxDistance = 600f;

    [AuthoredField]
    Color m_EffectColor = new(0, 0, 0, 0.5f);
    [AuthoredField]
    Vector2 m_EffectDistance = new(1, -1);
    [AuthoredField]
    bool m_UseGraphicAlpha = true;
    EmojiText? emojiText;
    bool[] emojiQuad = new bool[64];

    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Shadow offset in layout units, each component within -600 to 600.</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set
        {
            value = Vector2.Clamp(value, new Vector2(-MaxDistance), new Vector2(MaxDistance));
            if (Vector2.DistanceSquared(m_EffectDistance, value) < 1e-10f)
                return;
            m_EffectDistance = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            Graphic?.SetVerticesDirty();
        }
    }

    protected override void OnFirstRun() => emojiText = SceneObject.GetComponent<EmojiText>();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled)
            return;
        var list = ListPool<UIVertex>.Get();
        vh.GetUIVertexStream(list);
        Color32 c = m_EffectColor;
        ApplyShadow(list, c, 0, list.Count, m_EffectDistance.X, m_EffectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
        ListPool<UIVertex>.Release(list);
    }

    public void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y) =>
        ApplyShadowZeroAlloc(verts, color, start, end, x, y);

    /// <summary>
    /// Shadows the records from start up to end in place and appends the unchanged records after the list, so the
    /// shadows come first; records of emoji quads (six per quad) stay as they are.
    /// </summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var text = emojiText;
        if (text == null || !text.IsAlive)
            return;
        end = Math.Min(end, verts.Count);
        start = Math.Clamp(start, 0, Math.Max(end, 0));
        if (end <= start)
            return;
        // Which quads are emoji, by the text's record of them.
        int quadCount = (end + 5) / 6;
        if (emojiQuad.Length < quadCount)
            emojiQuad = new bool[Math.Max(quadCount, emojiQuad.Length * 2)];
        var marks = emojiQuad.AsSpan(0, quadCount);
        marks.Clear();
        var quads = text.EmojiQuads;
        for (int i = 0; i < quads.Count; i++)
        {
            if ((uint)quads[i] < (uint)quadCount)
                marks[quads[i]] = true;
        }
        int kept = 0;
        for (int i = start; i < end; i++)
        {
            if (!marks[i / 6])
                kept++;
        }
        int w = verts.Count;
        CollectionsMarshal.SetCount(verts, w + kept);
        var span = CollectionsMarshal.AsSpan(verts);
        for (int i = start; i < end; i++)
        {
            if (marks[i / 6])
                continue;
            ref var v = ref span[i];
            span[w++] = v;
            v.Position = new Vector3(v.Position.X + x, v.Position.Y + y, v.Position.Z);
            byte a = m_UseGraphicAlpha ? (byte)(color.A * v.Color.A / 255) : color.A;
            v.Color = new Color32(color.R, color.G, color.B, a);
        }
    }
}
