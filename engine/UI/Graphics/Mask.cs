using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Stencil mask: the graphic on its object writes the stencil, and maskable graphics below it draw only where it did.
/// Pointer hits below it count only inside its rectangle.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    bool showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn too, or only writes the stencil.</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            if (showMaskGraphic == value)
                return;
            showMaskGraphic = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnEnabled() => CanvasUpdateRegistry.StructureChanged();

    protected override void OnDisabled() => CanvasUpdateRegistry.StructureChanged();

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
