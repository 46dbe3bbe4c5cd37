using System.Numerics;

namespace Vexa.UI;

/// <summary>The state of one pointer (a mouse button or a finger) as the event system tracks it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>Finger id for touches; -1, -2, -3 for the left, right and middle mouse buttons.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The element under the pointer that took the enter event.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The element that took the press.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The element the pointer went down on, whether or not it handled the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? LastPress { get; set; }

    /// <summary>The element being dragged.</summary>
    public SceneObject? PointerDrag { get; set; }

    public SceneObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Elements the pointer is over, outermost first, that took enter events.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public IUICamera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public IUICamera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name} drag {PointerDrag?.Name} over {PointerEnter?.Name}";
}
