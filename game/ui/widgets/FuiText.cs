using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// A text whose generators come from a pool shared by every such text and go back to it when the text is disabled,
/// so disabled texts hold none. Its mesh leaves out glyph quads of no size.
/// </summary>
public class FuiText : Text
{
    static readonly ObjectPool<TextGenerator> s_TextGeneratorPool = new(static g => g.Invalidate());

    TextGenerator? textCache;
    TextGenerator? textCacheForLayout;
    readonly UIVertex[] m_TempVerts = new UIVertex[4];

    /// <summary>Generators waiting in the shared pool.</summary>
    [LuaHide]
    public static int PooledGenerators => s_TextGeneratorPool.CountInactive;

    [LuaHide]
    public bool HoldsGenerators => textCache != null || textCacheForLayout != null;

    public override TextGenerator CachedTextGenerator => textCache ??= s_TextGeneratorPool.Get();

    public override TextGenerator CachedTextGeneratorForLayout => textCacheForLayout ??= s_TextGeneratorPool.Get();

    protected override void OnDisabled()
    {
        UntrackFont();
        if (textCache != null)
            s_TextGeneratorPool.Release(textCache);
        if (textCacheForLayout != null)
            s_TextGeneratorPool.Release(textCacheForLayout);
        textCache = null;
        textCacheForLayout = null;
        base.OnDisabled();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Font == null)
            return;
        IgnoreFontTextureChanges = true;
        try
        {
            var gen = CachedTextGenerator;
            gen.Populate(Content, GetGenerationSettings(RectTransform.Rect.Size));
            var verts = gen.Verts;
            vh.Clear();
            // The toolkit's generator places glyphs in units and adds no quad after the text: every quad is a glyph.
            int count = verts.Count - verts.Count % 4;
            for (int q = 0; q < count; q += 4)
            {
                var reference = verts[q].Position;
                bool empty = false;
                for (int k = 1; k < 4 && !empty; k++)
                    empty = (verts[q + k].Position - reference).LengthSquared() < 1e-10f;
                // A quad with a corner on its first one has no area: it draws nothing and is left out whole.
                if (empty)
                    continue;
                for (int k = 0; k < 4; k++)
                    m_TempVerts[k] = verts[q + k];
                vh.AddUIVertexQuad(m_TempVerts);
            }
        }
        finally
        {
            IgnoreFontTextureChanges = false;
        }
    }
}
