using Vexa;

namespace Corvane;

/// <summary>Each late frame turns its object to look at the target, with world up.</summary>
public sealed class LookAtConstraint : Behaviour, ILateFrameHandler
{
    [AuthoredField]
    internal Transform? target;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public void OnLateFrame() => Attachment.Look(Transform, target);
}
