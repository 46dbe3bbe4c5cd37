using System.Numerics;

namespace Vexa.UI;

/// <summary>Screen points against UI rectangles: overlay canvases are in screen pixels, others go through the camera's ray.</summary>
public static class RectTransformUtility
{
    /// <summary>The point on the rectangle's plane under a screen point, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = ScreenPointToRay(camera, screenPoint);
        var t = rect.Transform;
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, t.LocalToWorld));
        var plane = new Plane(normal, t.Position);
        float d = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(d) < 1e-8f)
        {
            worldPoint = default;
            return false;
        }
        float enter = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.Distance) / d;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUICamera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p))
            return false;
        var r = rect.Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>A ray into the screen: from the camera, or straight along +Z through the pixel for overlay canvases.</summary>
    public static Ray ScreenPointToRay(IUICamera? camera, Vector2 screenPoint)
    {
        if (camera != null)
            return camera.ScreenPointToRay(screenPoint);
        return new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100000f), Vector3.UnitZ);
    }

    public static Vector2 WorldToScreenPoint(IUICamera? camera, Vector3 world)
    {
        if (camera == null)
            return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
