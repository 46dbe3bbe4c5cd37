using System.Numerics;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// World-space centres of UI rectangles: the midpoint of their bottom-left and top-right world corners. Main thread
/// only. GetWorldCenter is offered to the scripts as a method of rectangles.
/// </summary>
[LuaBind]
public static class RectTransformExtensions
{
    // Shared by every call: the rectangles are read on the main thread only.
    static readonly Vector3[] corners = new Vector3[4];

    public static Vector3 GetWorldCenter(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    [LuaHide]
    public static float GetWorldCenterX(this RectTransform rect) => GetWorldCenter(rect).X;

    [LuaHide]
    public static float GetWorldCenterY(this RectTransform rect) => GetWorldCenter(rect).Y;
}
