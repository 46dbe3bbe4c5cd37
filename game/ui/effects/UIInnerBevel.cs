/*
 * Feeds a bevel through two channels: colours, modes and offset go into the key held by the
 * element's UIMaterialEffect, while per-quad texture directions go into the vertices. Property
 * setters and the lifecycle methods all end in Refresh, which rewrites the bevel's part of that
 * key. Modify works on the vertex stream alone and does not touch the key. The key is shared with
 * the other material effects on the element, so only the bevel's fields may be changed.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// An inner bevel with highlight and shadow colours through the shared effect material; each quad's vertices get the
/// two texture directions the shader samples along (in the tangent) and a default second channel of (1, 1).
/// </summary>
public sealed class UIInnerBevel : UIVertexEffect
{
    [AuthoredField]
    Color highlightColor = Color.White;
    [AuthoredField]
    ColorModeEnum highlightColorMode = ColorModeEnum.Blend;
    [AuthoredField]
    Color shadowColor = Color.Black;
    [AuthoredField]
    ColorModeEnum shadowColorMode = ColorModeEnum.Blend;
    [AuthoredField]
    Vector2 bevelDirectionAndDepth = Vector2.One;
    UIMaterialEffect? materialEffect;

    public Color HighlightColor
    {
        get => highlightColor;
        set
        {
            // A value that Near counts as equal is dropped, and the stored colour stays as it was.
            if (Near(highlightColor, value))
                return;
            highlightColor = value;
            Refresh();
        }
    }

    public ColorModeEnum HighlightColorMode
    {
        get => highlightColorMode;
        set
        {
            if (highlightColorMode == value)
                return;
            highlightColorMode = value;
            Refresh();
        }
    }

    public Color ShadowColor
    {
        get => shadowColor;
        set
        {
            if (Near(shadowColor, value))
                return;
            shadowColor = value;
            Refresh();
        }
    }

    public ColorModeEnum ShadowColorMode
    {
        get => shadowColorMode;
        set
        {
            if (shadowColorMode == value)
                return;
            shadowColorMode = value;
            Refresh();
        }
    }

    public Vector2 BevelDirectionAndDepth
    {
        get => bevelDirectionAndDepth;
        set
        {
            if (Near(bevelDirectionAndDepth, value))
                return;
            bevelDirectionAndDepth = value;
            Refresh();
        }
    }

    protected override void OnCreated() => Refresh();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Refresh would add a new holder if the old one were gone, so a dead or missing holder is
        // left alone.
        if (materialEffect != null && materialEffect.IsAlive)
            Refresh();
    }

    /// <summary>Writes the bevel's part of the key; the bevel is on while the component is.</summary>
    public void Refresh()
    {
        var holder = UIMaterialKeyWriter.Holder(this, ref materialEffect);
        // Starting from the current key keeps the fields other effects have written.
        var key = holder.MaterialKey;
        key.EnableInnerBevel = IsActiveAndEnabled;
        key.HighlightColor = highlightColor;
        key.HighlightColorMode = highlightColorMode;
        key.ShadowColor = shadowColor;
        key.ShadowColorMode = shadowColorMode;
        // A direction of (1, 1) is stored as (0.002, 0.002).
        key.HighlightOffset = bevelDirectionAndDepth / 500f;
        // Assigning a changed key makes the holder free its old material, so this comes before
        // MarkDirty asks for a new one.
        holder.MaterialKey = key;
        holder.MarkDirty();
    }

    public override List<UIVertex>? Modify(List<UIVertex> verts)
    {
        // Whole quads only: a trailing part of one is left as it is.
        for (int q = 0; q + 5 < verts.Count; q += 6)
        {
            // The two directions follow the quad's edges in texture space, from record 0 to 1 and
            // from record 2 to 1. Texture points (0.2, 0.1) and (0.2, 0.5) give (0, 1), whatever
            // the edge's length.
            var d1 = Direction(verts[q + 1].Uv0 - verts[q].Uv0);
            var d2 = Direction(verts[q + 1].Uv0 - verts[q + 2].Uv0);
            var tangent = new Vector4(d1.X, d1.Y, d2.X, d2.Y);
            for (int k = 0; k < 6; k++)
            {
                var v = verts[q + k];
                // The test is on the squared length, so it catches lengths below 0.00001.
                // Second-channel coordinates longer than that are kept.
                if (v.Uv1.LengthSquared() < 1e-10f)
                    v.Uv1 = new Vector4(1, 1, 0, 0);
                v.Tangent = tangent;
                verts[q + k] = v;
            }
        }
        return verts;
    }

    /// <summary>
    /// An edge with almost no length gives zero, which avoids dividing by zero.
    /// </summary>
    static Vector4 Direction(Vector4 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector4.Zero;
    }
}
