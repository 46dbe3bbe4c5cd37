/*
 * Folds an image's quads into one half or quarter of its rectangle and appends flipped copies for
 * the rest. ModifyMesh stores the rectangle's size in xy, Modify lets only simple images through,
 * and ModifySimple turns the mirror mode into passes of ApplyMirrorDouble. Each pass moves one
 * block of records and, except the last, first leaves an unmoved copy for the next pass. The
 * layout properties separately report the image's preferred size, doubled along the mirrored axes.
 */
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Makes a simple image symmetric: the sprite on one half (or quarter) and mirrored copies on the rest, reporting the
/// doubled size to layouts. Scripts reach minHeight, preferredHeight and preferredWidth.
/// </summary>
// The toolkit calls the mesh modification; the scripts read the reported sizes.
[LuaBind(Exclude = ["Modify", "ModifyMesh"])]
public sealed class UIImageMirror : UIVertexEffect, ILayoutElement
{
    public enum MirrorModeType
    {
        Horizontal = 0,
        Vertical = 1,
        Quad = 2,
    }

    [AuthoredField]
    MirrorModeType mirrorMode = MirrorModeType.Horizontal;
    Image? image;
    Vector2 xy;

    [LuaHide]
    public MirrorModeType MirrorMode { get => mirrorMode; set => SetVertexProperty(ref mirrorMode, value); }

    /// <summary>
    /// The found image is kept until it is no longer alive. A failed search is not remembered, so
    /// the next call searches again.
    /// </summary>
    [LuaHide]
    public Image? GetImage() => image != null && image.IsAlive ? image : image = SceneObject.GetComponent<Image>();

    /// <summary>
    /// Nothing is prepared here or in the vertical call: the size properties work out their values
    /// when read.
    /// </summary>
    [LuaHide]
    public void CalculateLayoutInputHorizontal()
    {
    }

    [LuaHide]
    public void CalculateLayoutInputVertical()
    {
    }

    [LuaHide]
    public float MinWidth => 0;

    [LuaName("preferredWidth")]
    public float PreferredWidth
    {
        get
        {
            var img = GetImage();
            if (img == null)
                return 0;
            // Horizontal and Quad both place two copies side by side, so a preferred width of 60
            // is reported as 120.
            return mirrorMode == MirrorModeType.Vertical ? img.PreferredWidth : img.PreferredWidth * 2;
        }
    }

    [LuaHide]
    public float FlexibleWidth => -1;

    [LuaName("minHeight")]
    public float MinHeight => 0;

    [LuaName("preferredHeight")]
    public float PreferredHeight
    {
        get
        {
            var img = GetImage();
            if (img == null)
                return 0;
            return mirrorMode == MirrorModeType.Horizontal ? img.PreferredHeight : img.PreferredHeight * 2;
        }
    }

    [LuaHide]
    public float FlexibleHeight => -1;

    [LuaHide]
    public int LayoutPriority => 0;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Graphic?.SetVerticesDirty();
    }

    [LuaHide]
    public override void ModifyMesh(VertexHelper vh)
    {
        // Must be set before the base call, because ModifySimple takes its offsets from xy.
        xy = GraphicRect.Size;
        base.ModifyMesh(vh);
    }

    [LuaHide]
    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        var img = GetImage();
        if (img == null || img.Type != Image.ImageType.Simple)
            return verts;
        ModifySimple(verts);
        return verts;
    }

    void ModifySimple(List<UIVertex> verts)
    {
        int n = verts.Count;
        float w = xy.X, h = xy.Y;
        switch (mirrorMode)
        {
            case MirrorModeType.Horizontal:
                // With w = 100 and a quad from 0 to 100, this pass moves the right corners by -50,
                // giving 0 to 50. The next moves the copy's left corners to 100 and its right
                // corners to 50, which flips it.
                ApplyMirrorDouble(verts, 2 * n, 0, n, 0, 0, -w / 2, 0, false);
                ApplyMirrorDouble(verts, 2 * n, n, 2 * n, w, 0, -w / 2, 0, true);
                break;
            case MirrorModeType.Vertical:
                ApplyMirrorDouble(verts, 2 * n, 0, n, 0, 0, 0, h / 2, false);
                ApplyMirrorDouble(verts, 2 * n, n, 2 * n, 0, -h, 0, h / 2, true);
                break;
            default:
                // Passes run in the order upper left, upper right, lower left, lower right. Each
                // of the first three appends n untouched records, which are the block the
                // following pass works on.
                ApplyMirrorDouble(verts, 4 * n, 0, n, 0, 0, -w / 2, h / 2, false);
                ApplyMirrorDouble(verts, 4 * n, n, 2 * n, w, 0, -w / 2, h / 2, false);
                ApplyMirrorDouble(verts, 4 * n, 2 * n, 3 * n, 0, -h, -w / 2, h / 2, false);
                ApplyMirrorDouble(verts, 4 * n, 3 * n, 4 * n, w, -h, -w / 2, h / 2, true);
                break;
        }
    }

    /// <summary>
    /// Moves the records from start up to end by corner (image quad order: left corners by x1 else x2, top corners by
    /// y1 else y2), first appending an unmoved copy of each unless <paramref name="self"/>.
    /// </summary>
    [LuaHide]
    public static void ApplyMirrorDouble(List<UIVertex> verts, int capacity, int start, int end, float x1, float y1, float x2, float y2, bool self)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Capacity < capacity)
            verts.Capacity = capacity;
        // The bound is fixed on entry, so records appended in the loop are not visited in this
        // pass.
        for (int i = start; i < end; i++)
        {
            var r = verts[i];
            if (!self)
                verts.Add(r);
            // The place in the quad comes from the absolute index, so start must be a multiple of
            // six.
            int p = i % 6;
            float dx = p is 2 or 3 or 4 ? x2 : x1;
            float dy = p is 1 or 2 or 3 ? y1 : y2;
            r.Position = new Vector3(r.Position.X + dx, r.Position.Y + dy, r.Position.Z);
            verts[i] = r;
        }
    }
}
