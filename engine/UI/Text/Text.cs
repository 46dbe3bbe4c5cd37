/*
 * Turns a string and its style into glyph quads. Property setters store the value and mark the
 * graphic dirty; OnPopulateMesh later runs one generator and copies its vertices, while the
 * preferred sizes ask a second one. While enabled, the text is registered with FontUpdateTracker
 * under trackedFont, and a rebuilt atlas comes back through FontTextureChanged. Whatever changes
 * the font has to unregister from the old one first.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>A UI text: rich text, wrapping, alignment and best fit through a <see cref="TextGenerator"/>, drawn from its font's atlas.</summary>
public class Text : Graphic, ILayoutElement
{
    /// <summary>
    /// Shared by all texts and refilled for each quad, so two meshes must not be built at the same
    /// time on different threads.
    /// </summary>
    static readonly UIVertex[] quad = new UIVertex[4];

    string text = string.Empty;
    Font? font;
    int fontSize = 14;
    FontStyle fontStyle;
    float lineSpacing = 1f;
    bool supportRichText = true;
    TextAnchor alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    bool resizeTextForBestFit;
    int resizeTextMinSize = 10;
    int resizeTextMaxSize = 40;
    TextGenerator? generator;
    /// <summary>
    /// Kept apart from the drawing generator, so that measuring with other extents does not replace
    /// the vertices to be drawn.
    /// </summary>
    TextGenerator? layoutGenerator;
    /// <summary>
    /// The font this text was registered under. Font can resolve to another one later, when the
    /// default changes, and the text must leave the list it joined.
    /// </summary>
    Font? trackedFont;
    bool ignoreFontTextureChanges;

    public virtual string Content
    {
        get => text;
        set
        {
            // Null is stored as the empty string, so the generators are not handed null.
            value ??= string.Empty;
            if (text == value)
                return;
            text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font, or <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => font ?? Font.Default;
        set
        {
            // Compares the field, not the resolved font: assigning the default font explicitly
            // where none was set counts as a change.
            if (ReferenceEquals(font, value))
                return;
            font = value;
            if (IsActiveAndEnabled)
            {
                // Leave the old font's list before trackedFont is overwritten; Track then reads
                // Font itself and joins the new list. A disabled text skips this, as OnEnabled
                // registers it.
                FontUpdateTracker.Untrack(this, trackedFont);
                trackedFont = Font;
                FontUpdateTracker.Track(this);
            }
            // A new font brings another atlas texture as well as other vertices and sizes.
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => fontSize;
        // Clamped before the comparison, so assigning 400 to a text already at 300 changes
        // nothing.
        set => SetLayoutProperty(ref fontSize, Math.Clamp(value, 0, 300));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => SetLayoutProperty(ref fontStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetLayoutProperty(ref lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set => SetLayoutProperty(ref supportRichText, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetLayoutProperty(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetLayoutProperty(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetLayoutProperty(ref verticalOverflow, value);
    }

    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => SetLayoutProperty(ref resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => SetLayoutProperty(ref resizeTextMinSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => SetLayoutProperty(ref resizeTextMaxSize, value);
    }

    /// <summary>
    /// Created on first use, so a text that was not drawn yet has none; FontTextureChanged allows
    /// for that.
    /// </summary>
    public virtual TextGenerator CachedTextGenerator => generator ??= new TextGenerator();

    public virtual TextGenerator CachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    /// <summary>Stores the text without marking anything dirty (texts that keep their content in two forms).</summary>
    protected void StoreContent(string value) => text = value ?? string.Empty;

    /// <summary>
    /// While set, a rebuild of the font's atlas does not mark this text for a new build: a text that asks for glyphs
    /// while it builds its mesh sets it, since the build in progress already sees the rebuilt atlas.
    /// </summary>
    protected bool IgnoreFontTextureChanges
    {
        get => ignoreFontTextureChanges;
        set => ignoreFontTextureChanges = value;
    }

    /// <summary>Stops following the font's atlas rebuilds until the next enable (texts that give their generators back).</summary>
    protected void UntrackFont()
    {
        FontUpdateTracker.Untrack(this, trackedFont);
        trackedFont = null;
    }

    public override IUITexture? MainTexture => Font?.Texture;

    protected override UIMeshPool MeshPoolForGraphic => TextMeshPool.Pool;

    /// <summary>Screen pixels per unit where the text is shown.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Without a canvas, or on a world-space one, a unit counts as one pixel; otherwise the
            // canvas scale goes into the generation settings.
            var c = Canvas;
            if (c == null)
                return 1f;
            return c.EffectiveRenderMode == RenderMode.WorldSpace ? 1f : c.ScaleFactor;
        }
    }

    void SetLayoutProperty<T>(ref T field, T value) where T : struct
    {
        // An equal value must not cause a rebuild. The comparer also treats NaN as equal to NaN,
        // which == would not, so setting it twice marks the text dirty once.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Gathers the current properties for one generator call. The extents come from the caller,
    /// since drawing and measuring need different ones.
    /// </summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = fontSize,
        FontStyle = fontStyle,
        Color = Color,
        LineSpacing = lineSpacing,
        RichText = supportRichText,
        ScaleFactor = PixelsPerUnit,
        TextAnchor = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
        ResizeTextForBestFit = resizeTextForBestFit,
        ResizeTextMinSize = resizeTextMinSize,
        ResizeTextMaxSize = resizeTextMaxSize,
    };

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Noted before Track, which registers under the same property. With no font, Track does
        // nothing.
        trackedFont = Font;
        FontUpdateTracker.Track(this);
    }

    protected override void OnDisabled()
    {
        FontUpdateTracker.Untrack(this, trackedFont);
        trackedFont = null;
        base.OnDisabled();
    }

    internal void FontTextureChanged()
    {
        if (!IsAlive || ignoreFontTextureChanges)
            return;
        // The kept vertices hold coordinates in the old atlas, so they must be generated again.
        // Layout is not marked, since a move within the atlas does not alter the text's size.
        generator?.Invalidate();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Font == null)
            return;
        var size = RectTransform.Rect.Size;
        var gen = CachedTextGenerator;
        gen.Populate(text, GetGenerationSettings(size));
        var verts = gen.Verts;
        // Four vertices make a quad, and an incomplete group at the end is left out: 10 vertices
        // give the quads at 0 and 4.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
                quad[k] = verts[i + k];
            vh.AddUIVertexQuad(quad);
        }
    }

    /// <summary>
    /// Nothing is prepared here, because the preferred sizes are worked out when they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth => Font == null ? 0 : CachedTextGeneratorForLayout.GetPreferredWidth(text, GetGenerationSettings(Vector2.Zero));

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    /// <summary>
    /// Measured at the current width, since wrapping decides the number of lines; the width must be
    /// settled before this is read.
    /// </summary>
    public virtual float PreferredHeight => Font == null ? 0 : CachedTextGeneratorForLayout.GetPreferredHeight(text, GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0)));

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;
}
