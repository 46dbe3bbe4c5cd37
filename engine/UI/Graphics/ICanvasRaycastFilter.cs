using System.Numerics;

namespace Vexa.UI;

/// <summary>Components on a graphic's object or its ancestors that can refuse a pointer hit at a screen point.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera);
}
