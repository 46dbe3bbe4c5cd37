/*
 * Draws a texture, or the part a UV rectangle selects, as one quad over the graphic's rectangle.
 * The setters only flag what went stale: a new texture dirties vertices and material, a new UV
 * rectangle just the vertices. OnPopulateMesh builds the quad from the values current at that
 * time.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Draws a whole texture (or a part of it through <see cref="UVRect"/>), with no sprite.</summary>
public class RawImage : Graphic
{
    IUITexture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public IUITexture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value))
                return;
            texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect UVRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value)
                return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override IUITexture? MainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture == null)
            return;
        var rt = RectTransform;
        // Joined anchors make SizeDelta the element's full size; a 256 by 128 texture with a UV
        // rectangle 0.5 wide and 1 high gives 128 by 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        var u = uvRect;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(u.XMin, u.YMin));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(u.XMin, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(u.XMax, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(u.XMax, u.YMin));
        // The indices are absolute, so the four corners must be the first vertices in the helper.
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
