/*
 * Builds the mesh of a sprite in one of four ways and reports the sprite's preferred size to
 * layout. Setters return early on an unchanged value; otherwise they store it and mark the graphic
 * dirty, and the base class's rebuild later calls OnPopulateMesh. That method takes the effective
 * sprite, override first, and hands it to the generator for the current type. Sprite pixels become
 * canvas units through PixelsPerUnit. Radial fills first compute an outline in the unit square,
 * then map it to the rectangle and the sprite's UVs.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Draws a sprite: whole, nine-sliced by its border, tiled, or partly filled (horizontal, vertical, radial).</summary>
public class Image : Graphic, ILayoutElement
{
    public enum ImageType
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>
    /// Scratch outline shared by all images: RadialPolygon clears and fills it and GenerateFilled
    /// reads it straight after, so two mesh builds must not overlap.
    /// </summary>
    static readonly List<Vector2> polygon = new(8);

    Sprite? sprite;
    Sprite? overrideSprite;
    ImageType type;
    bool preserveAspect;
    bool fillCenter = true;
    FillMethod fillMethod = FillMethod.Radial360;
    float fillAmount = 1f;
    bool fillClockwise = true;
    int fillOrigin;
    float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
                return;
            sprite = value;
            // Everything is marked, not just vertices: the texture reaches the renderer in the
            // material step of the rebuild, and the preferred size depends on the sprite too.
            SetAllDirty();
        }
    }

    /// <summary>Shown in place of <see cref="Sprite"/> while set (selectables swap sprites through it).</summary>
    public Sprite? OverrideSprite
    {
        get => overrideSprite ?? sprite;
        set
        {
            if (ReferenceEquals(overrideSprite, value))
                return;
            overrideSprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value)
                return;
            type = value;
            SetVerticesDirty();
        }
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            if (preserveAspect == value)
                return;
            preserveAspect = value;
            SetVerticesDirty();
        }
    }

    public bool FillCenter
    {
        get => fillCenter;
        set
        {
            if (fillCenter == value)
                return;
            fillCenter = value;
            SetVerticesDirty();
        }
    }

    public FillMethod Method
    {
        get => fillMethod;
        set
        {
            if (fillMethod == value)
                return;
            fillMethod = value;
            // An origin number means a different side or corner under each method, so it goes back
            // to 0. Callers that want another origin must set FillOrigin after Method.
            fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Checked before the clamp, so NaN and infinities throw and leave the stored amount as
            // it was, while finite values out of range are pulled in: 1.5 becomes 1.
            if (!float.IsFinite(value))
                throw new ArgumentException("Value must be finite.", nameof(FillAmount));
            value = Mathf.Clamp01(value);
            if (fillAmount == value)
                return;
            fillAmount = value;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set
        {
            if (fillClockwise == value)
                return;
            fillClockwise = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90: corners from bottom-left clockwise; radial 180 and 360: bottom, left/right, top, right/left.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            if (fillOrigin == value)
                return;
            fillOrigin = value;
            SetVerticesDirty();
        }
    }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            // Keeps zero and negative multipliers out, because sizes are divided by PixelsPerUnit,
            // which has this as a factor.
            value = MathF.Max(0.01f, value);
            if (pixelsPerUnitMultiplier == value)
                return;
            pixelsPerUnitMultiplier = value;
            SetVerticesDirty();
        }
    }

    public override IUITexture? MainTexture => OverrideSprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A sprite with 200 pixels per unit on a canvas with a reference of 100 gives 2, so 64
            // sprite pixels cover 32 units. Without a sprite or a canvas, 100 stands in for the
            // missing number.
            float spritePpu = OverrideSprite?.PixelsPerUnit ?? 100f;
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu * pixelsPerUnitMultiplier;
        }
    }

    public override void SetNativeSize()
    {
        var s = OverrideSprite;
        if (s == null)
            return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        // The anchors are brought together first, so that SizeDelta is the element's size itself
        // and not an amount added to the span between the anchors.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = OverrideSprite;
        if (s == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (type)
        {
            // A sliced image whose sprite has no border fails this guard and falls through to the
            // default case, which draws it whole.
            case ImageType.Sliced when s.HasBorder:
                GenerateSliced(vh, s);
                break;
            case ImageType.Tiled:
                GenerateTiled(vh, s);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, s);
                break;
            default:
                GenerateSimple(vh, s);
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's aspect ratio inside the element when preserveAspect is on; simple and
    /// filled images use it, while sliced and tiled ones take the full rectangle. Sizes of zero or
    /// less return the rectangle as it is, which also keeps the ratios below from dividing by zero.
    /// </summary>
    Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        if (!preserveAspect || s.Rect.Height <= 0 || s.Rect.Width <= 0 || r.Height <= 0)
            return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        // The pivot shares out the spare room: a square sprite in a 200 by 100 rectangle is 100
        // wide, and a pivot X of 0.5 puts 50 units on its left.
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    void GenerateSimple(VertexHelper vh, Sprite s)
    {
        var r = DrawingRect(s);
        var uv = s.OuterUV;
        AddQuad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    /// <summary>
    /// Border widths in canvas units, in the order left, bottom, right, top. Each axis is fitted by
    /// itself, so a narrow element squeezes only its left and right borders.
    /// </summary>
    Vector4 AdjustedBorders(Sprite s, Rect r)
    {
        var b = s.Border / PixelsPerUnit;
        // Borders wider than the element shrink in proportion so that they still meet.
        float bx = b.X + b.Z;
        if (bx > r.Width && bx > 0)
        {
            // With borders of 30 and 10 on a width of 20, k is 0.5 and they become 15 and 5. The
            // test for bx above 0 keeps this division from meeting zero.
            float k = r.Width / bx;
            b.X *= k;
            b.Z *= k;
        }
        float by = b.Y + b.W;
        if (by > r.Height && by > 0)
        {
            float k = r.Height / by;
            b.Y *= k;
            b.W *= k;
        }
        return b;
    }

    void GenerateSliced(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var b = AdjustedBorders(s, r);
        // Four cut lines per axis bound a grid of three by three cells. Positions use the shrunken
        // borders but the UV cuts stay at the sprite's own, so a squeezed border still shows its
        // whole strip of the texture.
        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[4] { outer.X, inner.X, inner.Z, outer.Z };
        Span<float> vs = stackalloc float[4] { outer.Y, inner.Y, inner.W, outer.W };
        var c = Color;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                // The cell at 1, 1 is the only one that touches no outer edge; leaving it out
                // gives a hollow frame of eight quads.
                if (!fillCenter && x == 1 && y == 1)
                    continue;
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>
    /// Repeats the whole sprite, borders included, from the bottom-left corner of the rectangle.
    /// </summary>
    void GenerateTiled(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var uv = s.OuterUV;
        float ppu = PixelsPerUnit;
        float tw = s.Rect.Width / ppu;
        float th = s.Rect.Height / ppu;
        // The loops below advance by these sizes, so a zero or negative tile would never reach the
        // far edge.
        if (tw <= 0 || th <= 0)
            return;
        // Bound the tile count so a tiny sprite on a huge rectangle cannot flood the mesh.
        const int MaxTiles = 4096;
        if ((r.Width / tw) * (r.Height / th) > MaxTiles)
        {
            // The square root spreads the reduction evenly over both axes, keeping the tile's
            // shape. A 1000 by 1000 rectangle with tiles of 10 would need 10000; k is 1.5625,
            // tiles grow to 15.625, and 64 by 64 of them fit.
            float k = MathF.Sqrt((r.Width / tw) * (r.Height / th) / MaxTiles);
            tw *= k;
            th *= k;
        }
        var c = Color;
        // The small tolerance stops rounding in the running sum from adding a sliver of a tile at
        // the far edge.
        for (float y0 = r.YMin; y0 < r.YMax - 1e-4f; y0 += th)
        {
            float y1 = MathF.Min(y0 + th, r.YMax);
            float v1 = uv.Y + (uv.W - uv.Y) * (y1 - y0) / th;
            for (float x0 = r.XMin; x0 < r.XMax - 1e-4f; x0 += tw)
            {
                float x1 = MathF.Min(x0 + tw, r.XMax);
                // The last tile is cut, not squashed: on a width of 25 with tiles of 10, the third
                // is 5 wide and its UV stops halfway across the sprite.
                float u1 = uv.X + (uv.Z - uv.X) * (x1 - x0) / tw;
                AddQuad(vh, new Vector2(x0, y0), new Vector2(x1, y1), c, new Vector2(uv.X, uv.Y), new Vector2(u1, v1));
            }
        }
    }

    void GenerateFilled(VertexHelper vh, Sprite s)
    {
        if (fillAmount <= 0f)
            return;
        var r = DrawingRect(s);
        var uv = s.OuterUV;
        var c = Color;
        if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
        {
            // The filled part as fractions of the rectangle. The same fractions cut the UVs, so
            // the sprite is uncovered instead of stretched: a horizontal fill of 0.25 from origin
            // 1 runs from 0.75 to 1. Any origin other than 1 counts as 0 here.
            float x0 = 0, y0 = 0, x1 = 1, y1 = 1;
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == 1)
                    x0 = 1 - fillAmount;
                else
                    x1 = fillAmount;
            }
            else
            {
                if (fillOrigin == 1)
                    y0 = 1 - fillAmount;
                else
                    y1 = fillAmount;
            }
            AddQuad(vh, Lerp(r, x0, y0), Lerp(r, x1, y1), c, LerpUV(uv, x0, y0), LerpUV(uv, x1, y1));
            return;
        }
        Vector2 center;
        float startDeg;
        float range;
        // Each case gives the pivot of the sweep in the unit square, its start angle in degrees,
        // counter-clockwise from the right, and its full range. Turning the other way starts at
        // the opposite end of that range, so a full amount covers the same area. Masking with 3
        // wraps other origins: 5 acts as 1.
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                range = 90f;
                (center, startDeg) = (fillOrigin & 3) switch
                {
                    1 => (new Vector2(0, 1), fillClockwise ? 0f : -90f),
                    2 => (new Vector2(1, 1), fillClockwise ? -90f : 180f),
                    3 => (new Vector2(1, 0), fillClockwise ? 180f : 90f),
                    _ => (new Vector2(0, 0), fillClockwise ? 90f : 0f),
                };
                break;
            case FillMethod.Radial180:
                range = 180f;
                (center, startDeg) = (fillOrigin & 3) switch
                {
                    1 => (new Vector2(0, 0.5f), fillClockwise ? 90f : -90f),
                    2 => (new Vector2(0.5f, 1), fillClockwise ? 0f : 180f),
                    3 => (new Vector2(1, 0.5f), fillClockwise ? -90f : 90f),
                    _ => (new Vector2(0.5f, 0), fillClockwise ? 180f : 0f),
                };
                break;
            default:
                range = 360f;
                center = new Vector2(0.5f, 0.5f);
                startDeg = (fillOrigin & 3) switch
                {
                    1 => 0f,
                    2 => 90f,
                    3 => 180f,
                    _ => -90f,
                };
                break;
        }
        RadialPolygon(center, startDeg, range * fillAmount, fillClockwise, polygon);
        int start = vh.CurrentVertCount;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            vh.AddVert(new Vector3(Lerp(r, p.X, p.Y), 0), c, LerpUV(uv, p.X, p.Y));
        }
        // A fan around the centre, the first vertex. The outline's order follows the sweep, so the
        // counter-clockwise case swaps two indices to keep the same winding as AddQuad.
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            if (fillClockwise)
                vh.AddTriangle(start, start + i, start + i + 1);
            else
                vh.AddTriangle(start, start + i + 1, start + i);
        }
    }

    /// <summary>
    /// The part of the unit square swept from <paramref name="center"/>, starting at an angle and turning by
    /// <paramref name="sweep"/> degrees: the centre first, then its outline in sweep order.
    /// </summary>
    internal static void RadialPolygon(Vector2 center, float startDeg, float sweep, bool clockwise, List<Vector2> result)
    {
        // For a quarter of a clockwise 360 fill from the bottom, centre (0.5, 0.5), start -90 and
        // sweep 90, the result is the centre, (0.5, 0), the corner (0, 0) and (0, 0.5).
        result.Clear();
        result.Add(center);
        float sign = clockwise ? -1f : 1f;
        result.Add(Boundary(center, startDeg));
        Span<Vector2> corners = stackalloc Vector2[4] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        Span<float> offsets = stackalloc float[4];
        int n = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // A corner that is itself the centre, as in a 90 degree fill, has no direction to
            // measure.
            if (d.LengthSquared() < 1e-10f)
                continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float off = Mathf.Repeat360(sign * (a - startDeg));
            // Offsets are degrees travelled from the start in the sweep's direction. Corners at
            // either end are left out, since the boundary points added before and after already
            // stand there.
            if (off > 1e-4f && off < sweep - 1e-4f)
            {
                offsets[n] = off;
                order[n] = i;
                n++;
            }
        }
        // Insertion sort of at most four corners by offset, moving their indices along. The corner
        // table has a fixed order, but the outline must follow the sweep from wherever it starts.
        for (int i = 1; i < n; i++)
        {
            for (int j = i; j > 0 && offsets[j] < offsets[j - 1]; j--)
            {
                (offsets[j], offsets[j - 1]) = (offsets[j - 1], offsets[j]);
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        }
        for (int i = 0; i < n; i++)
            result.Add(corners[order[i]]);
        result.Add(Boundary(center, startDeg + sign * sweep));
    }

    /// <summary>
    /// Follows a ray from c to the nearest edge of the unit square it heads for. Near-zero
    /// components are ignored: at 90 degrees from (0, 0) the cosine can round to a tiny negative
    /// number, which would give a distance of 0 and collapse the point onto the centre.
    /// </summary>
    static Vector2 Boundary(Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f)
            t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f)
            t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f)
            t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    static Vector2 Lerp(Rect r, float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);

    static Vector2 LerpUV(Vector4 uv, float x, float y) => new(uv.X + (uv.Z - uv.X) * x, uv.Y + (uv.W - uv.Y) * y);

    static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        // Indices count from the vertices already in the helper, so quads can be added one after
        // another. The corners run clockwise from the bottom left, and the two triangles share the
        // diagonal from min to max.
        int i = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>
    /// Nothing to prepare: the preferred sizes are worked out from the current sprite whenever they
    /// are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth
    {
        get
        {
            var s = OverrideSprite;
            if (s == null)
                return 0;
            // Sliced and tiled images can stretch or repeat their middle, so they ask only for
            // their side borders: 12 and 12 pixels at 2 pixels per unit give 12.
            if (type == ImageType.Sliced || type == ImageType.Tiled)
                return (s.Border.X + s.Border.Z) / PixelsPerUnit;
            return s.Rect.Width / PixelsPerUnit;
        }
    }

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight
    {
        get
        {
            var s = OverrideSprite;
            if (s == null)
                return 0;
            if (type == ImageType.Sliced || type == ImageType.Tiled)
                return (s.Border.Y + s.Border.W) / PixelsPerUnit;
            return s.Rect.Height / PixelsPerUnit;
        }
    }

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;
}
