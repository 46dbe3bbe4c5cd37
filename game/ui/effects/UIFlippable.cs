/*
 * Mirrors the finished vertices of a graphic in place, leaving their count, order, colours and
 * texture coordinates as they were. The setters only mark the graphic's vertices dirty when a
 * value really changes; the flip itself happens in ModifyMesh when the mesh is rebuilt.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>Flips its graphic horizontally or vertically (or both: half a turn) about its rectangle's centre.</summary>
public sealed class UIFlippable : BaseMeshEffect
{
    [AuthoredField]
    bool horizontal;
    [AuthoredField]
    bool veritical;

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            if (horizontal == value)
                return;
            horizontal = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public bool Vertical
    {
        get => veritical;
        set
        {
            if (veritical == value)
                return;
            veritical = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || !horizontal && !veritical)
            return;
        var c = RectTransform.Of(SceneObject).Rect.Center;
        var v = new UIVertex();
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var p = v.Position;
            // Moving a point by twice its distance to the centre gives 2c - p: with the centre at
            // 50, x = 10 lands on 90.
            v.Position = new Vector3(horizontal ? p.X + 2 * (c.X - p.X) : p.X, veritical ? p.Y + 2 * (c.Y - p.Y) : p.Y, p.Z);
            vh.SetUIVertex(v, i);
        }
    }
}
