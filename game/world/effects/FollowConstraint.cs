using System.Numerics;
using Vexa;

namespace Corvane;

/// <summary>Each late frame puts its object at the target's pose plus an offset and Euler turn in the target's frame.</summary>
public sealed class FollowConstraint : Behaviour, ILateFrameHandler
{
    [AuthoredField]
    internal Transform? target;

    [AuthoredField]
    internal Vector3 offset;

    [AuthoredField]
    internal Vector3 rotation;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public void OnLateFrame() => Attachment.Follow(Transform, target, offset, rotation);
}
