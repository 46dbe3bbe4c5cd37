/*
 * Narrows the inherited rectangle hit test to a collider's outline: Raycast runs the base test
 * first, then checks the point against the cached PolygonCollider2D, and misses when there is
 * none.
 */
using System.Numerics;
using Vexa.Physics;
using Vexa.UI;

namespace Corvane;

/// <summary>An invisible graphic that catches rays only inside the 2D polygon collider on its object.</summary>
public sealed class UIBlockPolygon : UIBlock
{
    PolygonCollider2D? polygon;

    /// <summary>
    /// Looked up again when the cached collider was destroyed or never found.
    /// </summary>
    PolygonCollider2D? Polygon => polygon is { IsAlive: true } p ? p : polygon = SceneObject.GetComponent<PolygonCollider2D>();

    public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera))
            return false;
        var shape = Polygon;
        if (shape == null)
            return false;
        // With no event camera the screen point is used as a world point unchanged.
        if (eventCamera == null)
            return shape.OverlapPoint(screenPoint);
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, screenPoint, eventCamera, out var world) && shape.OverlapPoint(world);
    }
}
