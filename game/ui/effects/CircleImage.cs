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

    protected override void OnPopulateMesh(VertexHelper vh) =>
        CircleMesh.Populate(vh, RectTransform, Color, segmentCount, fillPercent, OverrideSprite?.OuterUV ?? Vector4.Zero);
}
