using System.Numerics;
using Vexa;

/// <summary>Each late frame puts its object at the target's pose plus an offset and Euler turn in the target's frame.</summary>
public sealed class AttachTransform : Behaviour, ILateFrameHandler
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

    public Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    public Vector3 Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    public void OnLateFrame() => Attachment.Follow(Transform, target, offset, rotation);
}
