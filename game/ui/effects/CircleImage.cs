using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>An image drawn as a filled disc (or a slice of one) with the sprite's texture area mapped onto it. Bound with no members of its own.</summary>
[LuaBind]
public class CircleImage : Image
{
    [AuthoredField]
    int segmentCount = 36;

    /// <summary>Share of the full turn drawn, in percent.</summary>
    [AuthoredField]
    [LuaHide]
    public int fillPercent = 100;

    [LuaHide]
    public int SegmentCount
    {
        get => segmentCount;
        set
        {
            if (segmentCount == value)
                return;
            segmentCount = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rt = RectTransform;
        float w = rt.Rect.Width, h = rt.Rect.Height;
        var s = OverrideSprite;
        var uv = s?.OuterUV ?? Vector4.Zero;
        var centre = new Vector2((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        var scale = new Vector2(w != 0 ? (uv.Z - uv.X) / w : 0, h != 0 ? (uv.W - uv.Y) / h : 0);
        CircleMesh.Populate(vh, rt, Color, segmentCount, fillPercent, centre, scale);
    }
}
