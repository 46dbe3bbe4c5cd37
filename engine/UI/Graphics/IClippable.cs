namespace Vexa.UI;

/// <summary>
/// Something that takes the clip rectangle of a rectangular clip mask it registered with (<see cref="RectMask.AddClippable"/>):
/// what the mask does not clip by itself, such as a nested canvas sorting on its own or renderers drawn outside the
/// canvas. The rectangle is in the space of the mask's root canvas.
/// </summary>
public interface IClippable
{
    /// <summary>The mask or the hierarchy above changed: the clippable may look for its mask again.</summary>
    void RecalculateClipping();

    /// <summary>The mask's rectangle; <paramref name="validRect"/> false when the mask no longer clips (disabled, gone).</summary>
    void SetClipRect(Rect clipRect, bool validRect);
}
