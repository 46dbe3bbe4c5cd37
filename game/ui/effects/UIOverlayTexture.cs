/*
 * Splits an overlay between the material and the mesh: texture, colour mode and speed go into the
 * key of the shared UIMaterialEffect, and coordinates go into each vertex's Uv1. Setters of key
 * values call Refresh, whereas TextureMode affects only the vertices and goes through
 * SetVertexProperty. Enabling writes the overlay into the key and disabling takes its texture out.
 * Modify overwrites whatever Uv1 held before.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Lays a texture over its element through the shared effect material, still or scrolling, and gives every vertex
/// its overlay coordinates in the second texture channel: over each quad, the vertices' area or the rectangle.
/// </summary>
public sealed class UIOverlayTexture : UIVertexEffect
{
    public enum TextureModeEnum
    {
        Local = 0,
        GlobalTextArea = 1,
        GlobalFullRect = 2,
    }

    /// <summary>
    /// Read together by a record's place in its quad: record 0 is (0, 1), records 2 and 3 share (1,
    /// 0), and record 5 repeats record 0.
    /// </summary>
    static readonly float[] localX = [0, 1, 1, 1, 0, 0];
    static readonly float[] localY = [1, 1, 0, 0, 0, 1];

    [AuthoredField]
    Texture2D? overlayTexture;
    [AuthoredField]
    ColorModeEnum colorMode = ColorModeEnum.Blend;
    [AuthoredField]
    TextureModeEnum textureMode = TextureModeEnum.Local;
    [AuthoredField]
    float speed;
    UIMaterialEffect? materialEffect;

    public Texture2D? OverlayTexture
    {
        get => overlayTexture;
        set
        {
            if (ReferenceEquals(overlayTexture, value))
                return;
            overlayTexture = value;
            Refresh();
        }
    }

    public ColorModeEnum ColorMode
    {
        get => colorMode;
        set
        {
            if (colorMode == value)
                return;
            colorMode = value;
            Refresh();
        }
    }

    public float Speed
    {
        get => speed;
        set
        {
            if (speed == value)
                return;
            speed = value;
            Refresh();
        }
    }

    public TextureModeEnum TextureMode { get => textureMode; set => SetVertexProperty(ref textureMode, value); }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Uses the held component directly, because Holder would add a new one when it is missing.
        if (materialEffect == null || !materialEffect.IsAlive)
            return;
        var key = materialEffect.MaterialKey;
        // Only the texture is cleared. The colour mode and speed stay in the key, and Refresh
        // writes all three again on enabling.
        key.OverlayTexture = null;
        materialEffect.MaterialKey = key;
        materialEffect.MarkDirty();
    }

    public void Refresh()
    {
        var holder = UIMaterialKeyWriter.Holder(this, ref materialEffect);
        // The whole key is read and written back, so the fields of other effects survive.
        var key = holder.MaterialKey;
        key.OverlayTexture = overlayTexture;
        key.OverlayColorMode = colorMode;
        key.OverlaySpeed = speed;
        holder.MaterialKey = key;
        holder.MarkDirty();
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        if (textureMode == TextureModeEnum.Local)
        {
            for (int i = 0; i < verts.Count; i++)
            {
                var v = verts[i];
                // The place comes from the index, so the stream must start on a quad boundary.
                int p = i % 6;
                v.Uv1 = new Vector4(localX[p], localY[p], 0, 0);
                verts[i] = v;
            }
            return verts;
        }
        float xMin, xMax, yMin, yMax;
        if (textureMode == TextureModeEnum.GlobalTextArea)
        {
            (xMin, xMax, yMin, yMax) = StreamBounds(verts);
        }
        else
        {
            var r = GraphicRect;
            (xMin, xMax, yMin, yMax) = (r.XMin, r.XMax, r.YMin, r.YMax);
        }
        float w = xMax - xMin, h = yMax - yMin;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            // Coordinates are not clamped: a vertex outside the rectangle gets a value below 0 or
            // above 1. An area of no width or height gives 0 on that axis.
            float u = w > 0 ? (v.Position.X - xMin) / w : 0;
            // Runs upwards: with y from 0 to 100, a vertex at 25 gets 1 - 0.75 = 0.25.
            float t = h > 0 ? 1 - (yMax - v.Position.Y) / h : 0;
            v.Uv1 = new Vector4(u, t, 0, 0);
            verts[i] = v;
        }
        return verts;
    }
}
