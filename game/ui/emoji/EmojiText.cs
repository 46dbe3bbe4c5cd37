using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

namespace EmojiTextSpace;

/// <summary>
/// A text that the scripts decorate: bracketed emoji names become pictures from the emoji atlas of its material,
/// "button" runs become hit rectangles whose clicks reach script callbacks by button index, "line" runs are
/// underlined and "flash" runs flash. The raw markup is the text's content; the parser's rewritten text is what is
/// laid out, measured and drawn, and the text sizes its own rectangle to it between a minimum and a maximum row
/// width. The toolkit's generator places glyphs in units already, so positions are copied as they come.
/// Scripts reach BuildEmojiLookUp, Clear, GetFirstLineHeight, GetRectSize, AddClickListener, preferredWidth,
/// preferredHeight, text and workingRowWidth; the rest is hidden.
/// </summary>
[LuaBind(Exclude = ["New", "flashUV"])]
public class EmojiText : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void ClickCallback(float x, float y);

    /// <summary>What the mesh builder writes into the second texture channel of flashing glyphs.</summary>
    public static readonly Vector2 flashUV = new(-1, -1);

    static Material? defaultEmojiMaterial;

    int emojiHandleID = -1;
    [AuthoredField]
    float _workingRowWidth = 200;
    [AuthoredField]
    float _minRowWidth = 20;
    [AuthoredField]
    LineMode _lineMode = LineMode.Under;
    [AuthoredField]
    float _lineScale = 0.5f;
    [AuthoredField]
    float _lineOffset;
    [AuthoredField]
    float _iconScale = 1;
    [AuthoredField]
    float _bigIconScale = 1;
    [AuthoredField]
    Vector2 _buttonScale = Vector2.One;
    [AuthoredField]
    Vector2 _padding;
    [AuthoredField]
    bool _autoPadding;
    [AuthoredField]
    float _longIconScale = 1;
    string emojiText = string.Empty;
    readonly UIVertex[] m_TempVerts = new UIVertex[4];
    readonly Dictionary<int, ClickCallback> callBackDir = new();
    readonly EmojiTextButtonBuilder buttonBuilder = new();
    // Mesh quads (in mesh order) that are emoji or strips, for effects that must leave them alone.
    readonly List<int> emojiQuads = new();
    readonly Action onLayoutDirty;

    public EmojiText()
    {
        onLayoutDirty = OnLayoutDirty;
    }

    /// <summary>
    /// Measuring and drawing use one generator: the rewritten text is measured for the rectangle and then laid out
    /// for the mesh, and one generator turns it into glyphs once for both.
    /// </summary>
    [LuaHide]
    public override TextGenerator CachedTextGeneratorForLayout => CachedTextGenerator;

    /// <summary>The shared material of emoji texts that name none: the emoji text shader with no atlas.</summary>
    [LuaHide]
    public override IUIMaterial? DefaultMaterial
    {
        get
        {
            if (defaultEmojiMaterial is { IsAlive: true })
                return defaultEmojiMaterial;
            var shader = UIShaders.Find(UIShaders.EmojiText);
            if (shader == null)
                return base.DefaultMaterial;
            defaultEmojiMaterial = new Material(shader) { Name = "EmojiText" };
            return defaultEmojiMaterial;
        }
    }

    // --- the script surface ---------------------------------------------------------------------

    /// <summary>Builds the emoji table every emoji text shares.</summary>
    public static void BuildEmojiLookUp(string text) => EmojiTextUtil.BuildEmojiLookUp(text);

    /// <summary>The raw markup. Setting it parses it, sizes the rectangle and marks the mesh (and layout) dirty.</summary>
    [LuaName("text")]
    public override string Content
    {
        get => base.Content;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                StoreContent(string.Empty);
                ParseText();
                CalculateRect();
                SetVerticesDirty();
                return;
            }
            if (value == base.Content)
                return;
            StoreContent(value);
            ParseText();
            CalculateRect();
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Width of the rewritten text unwrapped, in units.</summary>
    [LuaName("preferredWidth")]
    public override float PreferredWidth =>
        Font == null ? 0 : CachedTextGeneratorForLayout.GetPreferredWidth(emojiText, GetGenerationSettings(RectTransform.Rect.Size));

    /// <summary>Height of the rewritten text wrapped at the rectangle's width, in units.</summary>
    [LuaName("preferredHeight")]
    public override float PreferredHeight =>
        Font == null ? 0 : CachedTextGeneratorForLayout.GetPreferredHeight(emojiText, GetGenerationSettings(RectTransform.Rect.Size));

    /// <summary>Maximum content width; the next parse or rectangle computation uses a new value.</summary>
    public float workingRowWidth
    {
        get => _workingRowWidth;
        set => _workingRowWidth = value;
    }

    /// <summary>0 when the rewritten text has no line, else the vertical padding plus the first line's height.</summary>
    public float GetFirstLineHeight()
    {
        if (Font == null)
            return 0;
        var gen = CachedTextGenerator;
        gen.Populate(emojiText, GetGenerationSettings(RectTransform.Rect.Size));
        return gen.LineCount == 0 ? 0 : _padding.Y + gen.Lines[0].Height;
    }

    public Vector2 GetRectSize() => RectTransform.Rect.Size;

    /// <summary>Sets (replacing) the callback of a button index; it receives the press position in screen pixels.</summary>
    public void AddClickListener(ClickCallback callback, int index)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callBackDir[index] = callback;
    }

    /// <summary>Raw and rewritten text become empty (nothing is marked dirty); buttons and callbacks are dropped.</summary>
    public void Clear()
    {
        StoreContent(string.Empty);
        emojiText = string.Empty;
        buttonBuilder.Clear();
        callBackDir.Clear();
    }

    // --- the rest of the component, for code -----------------------------------------------------

    [LuaHide]
    public int EmojiHandleID => emojiHandleID;

    /// <summary>The parser's rewritten text: what is laid out and drawn.</summary>
    [LuaHide]
    public string EmojiContent => emojiText;

    [LuaHide]
    public EmojiTextButtonBuilder ButtonBuilder => buttonBuilder;

    /// <summary>Indices of the mesh's quads that are emoji or strips, as the last build made them.</summary>
    [LuaHide]
    public IReadOnlyList<int> EmojiQuads => emojiQuads;

    [LuaHide]
    public float minRowWidth => _minRowWidth;

    [LuaHide]
    public LineMode lineMode
    {
        get => _lineMode;
        set
        {
            if (_lineMode == value)
                return;
            _lineMode = value;
            SetVerticesDirty();
        }
    }

    [LuaHide]
    public float lineScale
    {
        get => _lineScale;
        set => SetMeshValue(ref _lineScale, value);
    }

    /// <summary>Vertical shift of underlines in screen pixels at the text's scale.</summary>
    [LuaHide]
    public float lineOffset
    {
        get => _lineOffset;
        set => SetMeshValue(ref _lineOffset, value);
    }

    [LuaHide]
    public float IconScale
    {
        get => _iconScale;
        set => SetMeshValue(ref _iconScale, MathF.Max(value, 0));
    }

    [LuaHide]
    public float BigIconScale
    {
        get => _bigIconScale;
        set => SetMeshValue(ref _bigIconScale, MathF.Max(value, 0));
    }

    [LuaHide]
    public float LongIconScale
    {
        get => _longIconScale;
        set => SetMeshValue(ref _longIconScale, MathF.Max(value, 0));
    }

    [LuaHide]
    public Vector2 ButtonScale
    {
        get => _buttonScale;
        set => _buttonScale = value;
    }

    [LuaHide]
    public Vector2 Padding
    {
        get => _padding;
        set
        {
            if (Vector2.DistanceSquared(_padding, value) < 1e-10f)
                return;
            _padding = value;
            CalculateRect();
        }
    }

    [LuaHide]
    public bool AutoPadding
    {
        get => _autoPadding;
        set
        {
            if (_autoPadding == value)
                return;
            _autoPadding = value;
            CalculateRect();
        }
    }

    [LuaHide]
    public void RemoveClickListener(int index) => callBackDir.Remove(index);

    /// <summary>The visible glyph indices of the current text's emoji placeholders, in the parser's order.</summary>
    [LuaHide]
    public int[] GetEmojiIndex() => EmojiTextUtil.GetEmojiIndex(emojiHandleID);

    void SetMeshValue(ref float field, float value)
    {
        if (field == value)
            return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Parses the raw text with this text's settings and keeps the result.</summary>
    [LuaHide]
    public void ParseText()
    {
        var setting = new EmojiTextSetting
        {
            fontSize = FontSize,
            emojiScale = _iconScale,
            bigEmojiScale = _bigIconScale,
            longEmojiScale = _longIconScale,
            workingRowWidth = _workingRowWidth,
            text = this,
        };
        emojiText = EmojiTextUtil.ParseText(base.Content, setting, emojiHandleID);
    }

    /// <summary>Sizes the rectangle to the rewritten text, between the minimum and the working row width, plus padding.</summary>
    [LuaHide]
    public void CalculateRect()
    {
        if (Font == null)
            return;
        var rt = RectTransform;
        var size = rt.Rect.Size;
        var layout = CachedTextGeneratorForLayout;
        float w = layout.GetPreferredWidth(emojiText, GetGenerationSettings(size));
        w = w < _minRowWidth ? _minRowWidth : MathF.Min(w, _workingRowWidth);
        float width = w + 1 + _padding.X;
        float height = layout.GetPreferredHeight(emojiText, GetGenerationSettings(new Vector2(width, size.Y))) + 1 + _padding.Y;
        if (width != size.X || height != size.Y)
            rt.SizeDelta = new Vector2(width, height);
    }

    void OnLayoutDirty() => CalculateRect();

    protected override void OnCreated()
    {
        base.OnCreated();
        emojiHandleID = EmojiTextUtil.AllocEmojiTextHandle();
        buttonBuilder.SetEmojiHandleID(emojiHandleID, this);
        ParseText();
        CalculateRect();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RegisterDirtyLayoutCallback(onLayoutDirty);
    }

    protected override void OnDisabled()
    {
        UnregisterDirtyLayoutCallback(onLayoutDirty);
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (emojiHandleID >= 0)
            EmojiTextUtil.ReleaseEmojiTextHandle(emojiHandleID);
        emojiHandleID = -1;
        buttonBuilder.ForgetText();
        Clear();
    }

    // --- mesh --------------------------------------------------------------------------------

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Font == null)
            return;
        buttonBuilder.Clear();
        emojiQuads.Clear();
        IgnoreFontTextureChanges = true;
        try
        {
            var gen = CachedTextGenerator;
            gen.Populate(emojiText, GetGenerationSettings(RectTransform.Rect.Size));
            var verts = gen.Verts;
            vh.Clear();
            if (verts.Count == 0)
                return;
            if (!EmojiTextUtil.SetTextGenerator(emojiHandleID, gen))
                return;
            EmojiTextUnderLineBuilder.Clear();
            try
            {
                EmojiWalk(verts, vh);
            }
            finally
            {
                EmojiTextUtil.SetTextGenerator(emojiHandleID, null);
                EmojiTextUnderLineBuilder.Clear();
            }
        }
        finally
        {
            IgnoreFontTextureChanges = false;
        }
    }

    void EmojiWalk(IReadOnlyList<UIVertex> verts, VertexHelper vh)
    {
        int count = verts.Count - verts.Count % 4;
        int id = emojiHandleID;
        int layers = 0;
        for (int i = 0; i < count;)
        {
            int slot = i % 4;
            if (slot == 0)
            {
                // One look at the glyph's layers serves its four vertices.
                EmojiTextUtil.TryGetGlyph(id, i / 4, out var glyph);
                layers = glyph.customLayer;
                if ((layers & EmojiTextUtil.emojiLayer) != 0 && EmojiTextUtil.TryGetEmojiInfo(id, i / 4, out var info))
                {
                    if (info.IsLongEmoji)
                    {
                        // A text cut off by its box may have made fewer placeholders than the emoji has cells.
                        int cells = Math.Min(Math.Max(1, info.emojiCount), (count - i) / 4);
                        BuildLongEmoji(verts[i].Position, verts[i + 2].Position, info, cells, verts[i], vh);
                        if ((layers & EmojiTextUtil.buttonLayer) != 0)
                            buttonBuilder.AddButtonRect(i + 3, verts[i].Position, verts[i + 4 * cells - 2].Position);
                        i += 4 * cells;
                    }
                    else
                    {
                        BuildEmoji(verts, i, info, vh);
                        if ((layers & EmojiTextUtil.buttonLayer) != 0)
                            buttonBuilder.AddButtonRect(i + 3, verts[i].Position, verts[i + 2].Position);
                        i += 4;
                    }
                    continue;
                }
            }
            m_TempVerts[slot] = verts[i];
            if ((layers & EmojiTextUtil.flashLayer) != 0)
                m_TempVerts[slot].Uv1 = new Vector4(flashUV.X, flashUV.Y, 0, 0);
            if (slot == 3)
            {
                vh.AddUIVertexQuad(m_TempVerts);
                if ((layers & EmojiTextUtil.buttonLayer) != 0)
                    buttonBuilder.AddButtonRect(i, verts[i - 3].Position, verts[i - 1].Position);
                if ((layers & EmojiTextUtil.underLineLayer) != 0)
                    EmojiTextUnderLineBuilder.AddUnderLine(id, this, i, verts, vh);
            }
            i++;
        }
    }

    /// <summary>The placeholder glyph's quad with the emoji's atlas rectangle (inset by a 64th of a cell) in the second channel.</summary>
    void BuildEmoji(IReadOnlyList<UIVertex> verts, int i, in EmojiInfo r, VertexHelper vh)
    {
        for (int k = 0; k < 4; k++)
            m_TempVerts[3 - k] = verts[i + k];
        float m = r.size_x * 0.03125f * 0.5f;
        m_TempVerts[0].Uv1 = new Vector4(r.x + m, r.y + m, 0, 0);
        m_TempVerts[1].Uv1 = new Vector4(r.x + r.size_x - m, r.y + m, 0, 0);
        m_TempVerts[2].Uv1 = new Vector4(r.x + r.size_x - m, r.y + r.size_y - m, 0, 0);
        m_TempVerts[3].Uv1 = new Vector4(r.x + m, r.y + r.size_y - m, 0, 0);
        emojiQuads.Add(vh.CurrentVertCount / 4);
        vh.AddUIVertexQuad(m_TempVerts);
    }

    /// <summary>
    /// A long emoji: its cells laid side by side from the first placeholder's left edge, one quad per atlas row the
    /// strip touches; each quad takes the first placeholder's colour and frame.
    /// </summary>
    void BuildLongEmoji(Vector3 p0, Vector3 p2, in EmojiInfo r, int cells, in UIVertex first, VertexHelper vh)
    {
        float w = p2.X - p0.X;
        if (w <= 0 || cells <= 0 || !(r.size_x > 0 && r.size_x <= 1))
            return;
        float left = p0.X, top = p0.Y, bottom = p2.Y, z = p0.Z;
        float m = r.size_x / 64f;
        int n = (int)(1 / r.size_x);
        int k = (int)(r.x / r.size_x);
        float u = r.x, v = r.y;
        int remaining = cells;
        while (remaining > 0)
        {
            int f = Math.Min(n - k, remaining);
            if (f <= 0)
                break;
            float right = left + w * f;
            for (int s = 0; s < 4; s++)
            {
                m_TempVerts[s] = first;
                m_TempVerts[s].Uv0 = new Vector4(1, 1, 0, 0);
            }
            m_TempVerts[0].Position = new Vector3(left, top, z);
            m_TempVerts[1].Position = new Vector3(right, top, z);
            m_TempVerts[2].Position = new Vector3(right, bottom, z);
            m_TempVerts[3].Position = new Vector3(left, bottom, z);
            m_TempVerts[0].Uv1 = new Vector4(u + m, v + r.size_x - m, 0, 0);
            m_TempVerts[1].Uv1 = new Vector4(u - m + r.size_x * f, v + r.size_x - m, 0, 0);
            m_TempVerts[2].Uv1 = new Vector4(u - m + r.size_x * f, v + m, 0, 0);
            m_TempVerts[3].Uv1 = new Vector4(u + m, v + m, 0, 0);
            emojiQuads.Add(vh.CurrentVertCount / 4);
            vh.AddUIVertexQuad(m_TempVerts);
            remaining -= f;
            k = 0;
            u = 0;
            v += r.size_x;
            left = right;
        }
    }

    // --- hit test and clicks -----------------------------------------------------------------

    /// <summary>The pointer hits the text only over a button rectangle.</summary>
    public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera) =>
        base.Raycast(screenPoint, eventCamera) && IsClickButton(screenPoint, out _);

    /// <summary>Which button (if any) lies under a screen point, with the text's button scale.</summary>
    [LuaHide]
    public bool IsClickButton(Vector2 screenPoint, out int index)
    {
        index = -1;
        var canvas = Canvas;
        if (canvas == null)
            return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, canvas.EventCamera, out var local))
            return false;
        return buttonBuilder.IsClickButton(local, _buttonScale, out index);
    }

    [LuaHide]
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        var at = eventData.PressPosition;
        if (IsClickButton(at, out int index))
            ButtonClick(index, at.X, at.Y);
    }

    // The press and release make the text the press target, so that it gets the click.
    [LuaHide]
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    [LuaHide]
    public void OnPointerUp(PointerEventData eventData)
    {
    }

    [LuaHide]
    public void ButtonClick(int index, float x, float y)
    {
        if (!callBackDir.TryGetValue(index, out var callback))
            return;
        try
        {
            callback(x, y);
        }
        catch (Exception e)
        {
            Log.Error($"[EmojiText] button {index}: {e.Message}");
        }
    }
}
