using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Stencil mask: the graphic on its object writes the stencil, and maskable graphics below it draw only where it did.
/// Pointer hits below it count only inside its rectangle.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    bool showMaskGraphic = true;
    bool keepStencil;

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

    /// <summary>
    /// Leaves the stencil written after the mask's content instead of clearing it, for what draws after the canvas
    /// inside the mask (effects); something of the content then clears it over its own rectangle.
    /// </summary>
    public bool KeepStencil
    {
        get => keepStencil;
        set
        {
            if (keepStencil == value)
                return;
            keepStencil = value;
            CanvasUpdateRegistry.StructureChanged();
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnEnabled() => CanvasUpdateRegistry.StructureChanged();

    protected override void OnDisabled() => CanvasUpdateRegistry.StructureChanged();

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
