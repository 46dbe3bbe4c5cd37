using System.Numerics;

namespace Vexa.UI;

/// <summary>What the UI needs of a camera: canvases in camera mode sit in front of it and pointer rays start at it.</summary>
public interface IUICamera
{
    Transform Transform { get; }

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    float FieldOfView { get; }

    bool Orthographic { get; }

    float OrthographicSize { get; }

    /// <summary>The camera's viewport on the screen, in pixels from the bottom-left corner.</summary>
    Rect PixelRect { get; }

    Ray ScreenPointToRay(Vector2 screenPoint);

    /// <summary>Screen pixels (x, y) and distance along the view (z).</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
}
