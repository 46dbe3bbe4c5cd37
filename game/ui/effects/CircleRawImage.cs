using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>A raw image drawn as a filled disc (or a slice of one) with the whole texture stretched over its rectangle. Bound with no members of its own.</summary>
[LuaBind]
public class CircleRawImage : RawImage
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

    // The whole texture, whatever the uv rectangle says.
    protected override void OnPopulateMesh(VertexHelper vh) =>
        CircleMesh.Populate(vh, RectTransform, Color, segmentCount, fillPercent, new Vector4(0, 0, 1, 1));
}
