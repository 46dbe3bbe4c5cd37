using System.Numerics;

namespace Vexa.UI;

/// <summary>Rectangular clip mask: maskable graphics below it are clipped to its rectangle (no stencil), and hit only inside it.</summary>
public sealed class RectMask : Behaviour, ICanvasRaycastFilter
{
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnEnabled() => CanvasUpdateRegistry.StructureChanged();

    protected override void OnDisabled() => CanvasUpdateRegistry.StructureChanged();

    /// <summary>The clip rectangle in the space of a canvas: this mask's rectangle cut by every rect mask above it.</summary>
    public Rect GetCanvasClipRect(in Matrix4x4 worldToCanvas)
    {
        var r = CanvasWalker.CanvasRect(RectTransform, worldToCanvas);
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled)
            {
                var o = CanvasWalker.CanvasRect(m.RectTransform, worldToCanvas);
                float x0 = MathF.Max(r.XMin, o.XMin), y0 = MathF.Max(r.YMin, o.YMin);
                float x1 = MathF.Min(r.XMax, o.XMax), y1 = MathF.Min(r.YMax, o.YMax);
                r = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
            }
        }
        return r;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
