using System.Numerics;
using Vexa.Script;
using Vexa.UI;

namespace Game;

/// <summary>Resetting a rectangle's scale and rotation. Offered to the scripts as a method of rectangles.</summary>
[LuaBind(Name = "RectTransformExtensions")]
public static class RectTransformExtensions
{
    /// <summary>Local scale one and no rotation; the position stays.</summary>
    public static void Reset(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Transform.LocalScale = Vector3.One;
        rect.Transform.LocalRotation = Quaternion.Identity;
    }
}
