/*
 * Turns the object tree under a sorting root into a flat draw list and decides which entries are
 * clipped away. Walk clears the old list, Visit fills it depth first, and RefreshClipCulling then
 * sets the clip fields, which it can redo on an existing list without a new walk. Each nested mask
 * owns one stencil bit, written before its children and cleared after them. Results also land on
 * the graphics themselves as depth, stencil and clipCulled. The static corner buffer is shared, so
 * calls must not overlap.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Walks the tree of a sorting root in hierarchy order and lists its draws: graphics, and the stencil writes around
/// the contents of masks. Group alpha, mask depth and clip owners are carried down the walk.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// One stencil bit per level, so eight levels fill bits 0 to 7. A mask nested deeper is listed
    /// as a plain graphic and adds no masking.
    /// </summary>
    const int MaxMaskDepth = 8;
    static readonly Vector3[] corners = new Vector3[4];

    public static void Walk(Canvas root, List<CanvasDrawEntry> entries, in Matrix4x4 worldToCanvas)
    {
        // Must run before the clear: a graphic the new walk doesn't reach would otherwise keep its
        // old draw index.
        for (int i = 0; i < entries.Count; i++)
            entries[i].Graphic.depth = -1;
        entries.Clear();
        int depth = 0;
        Visit(root.SceneObject, true, 1f, 0, null, entries, ref depth);
        RefreshClipCulling(entries, worldToCanvas);
    }

    static void Visit(SceneObject obj, bool isRoot, float alpha, int maskDepth, RectMask? clipOwner, List<CanvasDrawEntry> entries, ref int depth)
    {
        if (!obj.ActiveInHierarchy)
            return;
        Graphic? graphic = null;
        Mask? mask = null;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                // A nested canvas with its own sorting ends this branch, children included.
                // Nothing has been listed for the object yet, so returning here leaves no trace.
                case Canvas c when !isRoot && c.IsActiveAndEnabled && c.OverrideSorting:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    // With an inherited 0.5 and a group of 0.5 the result is 0.25, or 0.5 when
                    // parent groups are ignored.
                    alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
                    break;
                case RectMask rm when rm.IsActiveAndEnabled:
                    // Replaces the outer owner for this object's own graphic as well as its
                    // children.
                    clipOwner = rm;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case Graphic gr when graphic == null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        bool pushed = false;
        int d = maskDepth + 1;
        // A mask needs an enabled graphic on the same object to supply its shape; without one the
        // children get no extra masking.
        if (mask != null && graphic != null && maskDepth < MaxMaskDepth)
        {
            pushed = true;
            graphic.depth = depth++;
            SetStencil(graphic, default);
            // Writes bit d-1 only where all outer bits are set. For d = 3, reference 7 under read
            // mask 3 requires bits 0 and 1, and write mask 4 sets bit 2.
            entries.Add(new CanvasDrawEntry
            {
                Graphic = graphic,
                Kind = CanvasDrawKind.MaskPush,
                GroupAlpha = alpha,
                Stencil = new StencilState
                {
                    Enabled = true,
                    Compare = d == 1 ? StencilCompare.Always : StencilCompare.Equal,
                    Reference = (1 << d) - 1,
                    ReadMask = (1 << (d - 1)) - 1,
                    WriteMask = 1 << (d - 1),
                    PassOp = StencilOp.Replace,
                },
                ColorWrite = mask.ShowMaskGraphic,
                ClipOwner = clipOwner,
            });
            maskDepth = d;
        }
        else if (graphic != null)
        {
            graphic.depth = depth++;
            var entry = new CanvasDrawEntry { Graphic = graphic, Kind = CanvasDrawKind.Graphic, GroupAlpha = alpha, ColorWrite = true };
            // A graphic that isn't maskable escapes both the clip rectangle and the stencil test.
            if (graphic.Maskable)
            {
                entry.ClipOwner = clipOwner;
                if (maskDepth > 0)
                    entry.Stencil = TestState(maskDepth);
            }
            if (graphic.TryGetStencilWrite(out var write))
            {
                // Replaces the mask test set above, and the graphic then writes stencil without
                // colour.
                entry.Stencil = write;
                entry.ColorWrite = false;
            }
            SetStencil(graphic, entry.Stencil);
            entries.Add(entry);
        }
        var t = obj.Transform;
        // Children follow their parent in the list and so draw over it. Only depth is shared by
        // reference; alpha, mask and clip changes stay within the subtree.
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, false, alpha, maskDepth, clipOwner, entries, ref depth);
        if (pushed && !mask!.KeepStencil)
        {
            // Draws the mask's shape again to clear its bit, so later siblings aren't tested
            // against it. For d = 3, reference 3 with write mask 4 writes 0 to bit 2.
            entries.Add(new CanvasDrawEntry
            {
                Graphic = graphic!,
                Kind = CanvasDrawKind.MaskPop,
                GroupAlpha = alpha,
                Stencil = new StencilState
                {
                    Enabled = true,
                    Compare = d == 1 ? StencilCompare.Always : StencilCompare.Equal,
                    Reference = (1 << (d - 1)) - 1,
                    ReadMask = (1 << (d - 1)) - 1,
                    WriteMask = 1 << (d - 1),
                    PassOp = StencilOp.Replace,
                },
                ColorWrite = false,
                ClipOwner = clipOwner,
            });
        }
    }

    // A graphic whose stencil changed rebuilds, so that what follows the stencil (an effect's materials) sees it.
    static void SetStencil(Graphic g, StencilState s)
    {
        // Without this check every walk would mark every listed graphic's material dirty.
        if (g.stencil.Equals(s))
            return;
        g.stencil = s;
        g.SetMaterialDirty();
    }

    /// <summary>
    /// Passes only where every enclosing mask has written: depth 2 compares bits 0 and 1 with 3.
    /// </summary>
    static StencilState TestState(int depth) => new()
    {
        Enabled = true,
        Compare = StencilCompare.Equal,
        Reference = (1 << depth) - 1,
        ReadMask = (1 << depth) - 1,
        WriteMask = 0,
        PassOp = StencilOp.Keep,
    };

    /// <summary>Recomputes clip rectangles in canvas space and culls graphics entirely outside them.</summary>
    public static void RefreshClipCulling(List<CanvasDrawEntry> entries, in Matrix4x4 worldToCanvas)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var g = e.Graphic;
            e.Clip = e.ClipOwner != null;
            e.Culled = false;
            if (e.Clip)
                e.ClipRect = e.ClipOwner!.GetCanvasClipRect(worldToCanvas);
            if (g.HasClipRect && g.Maskable && e.Kind == CanvasDrawKind.Graphic)
            {
                var r = FromRootCanvas(g, g.ClipRect, worldToCanvas);
                e.ClipRect = e.Clip ? Intersect(e.ClipRect, r) : r;
                e.Clip = true;
            }
            if (e.Clip && e.Kind == CanvasDrawKind.Graphic && g.CullsOutsideClip)
            {
                var bounds = CanvasRect(g.RectTransform, worldToCanvas);
                // Touching edges count as visible. The negated test also culls bounds holding NaN,
                // since each comparison with NaN is false.
                e.Culled = !(bounds.XMax >= e.ClipRect.XMin && bounds.XMin <= e.ClipRect.XMax && bounds.YMax >= e.ClipRect.YMin && bounds.YMin <= e.ClipRect.YMax)
                    || e.ClipRect.Width <= 0 || e.ClipRect.Height <= 0;
            }
            entries[i] = e;
            // The callback runs only on a change, after the entry and flag are stored.
            if (e.Kind == CanvasDrawKind.Graphic && e.Culled != g.clipCulled)
            {
                g.clipCulled = e.Culled;
                g.OnCullStateChanged?.Invoke(e.Culled);
            }
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that don't meet give zero size, not a negative one: 0..10 and 20..30 become
        // 20..20, which the caller culls.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>A rectangle of the graphic's root canvas space, as the bounding rectangle in a sorting root's space.</summary>
    static Rect FromRootCanvas(Graphic g, Rect r, in Matrix4x4 worldToCanvas)
    {
        var root = g.Canvas?.RootCanvas;
        if (root == null)
            return r;
        // Row-vector order: root canvas to world first, then world to the target canvas.
        var m = root.Transform.LocalToWorld * worldToCanvas;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Visits all four corners, since under rotation any of them can be the extreme one.
            var p = Vector3.Transform(new Vector3(i < 2 ? r.XMin : r.XMax, (i & 1) == 0 ? r.YMin : r.YMax, 0), m);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Bounding rectangle of an element in canvas space.</summary>
    public static Rect CanvasRect(RectTransform rt, in Matrix4x4 worldToCanvas)
    {
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], worldToCanvas);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
