/*
 * Adds a settable move vector and direction to the base event; the direction starts at None.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>A navigation move from the keyboard.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
