using System.Numerics;
using Vexa.UI;

namespace Corvane;

/// <summary>World-space centres of UI rectangles: the midpoint of their bottom-left and top-right world corners. Main thread only.</summary>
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

    public static float GetWorldCenterX(this RectTransform rect) => GetWorldCenter(rect).X;

    public static float GetWorldCenterY(this RectTransform rect) => GetWorldCenter(rect).Y;
}
