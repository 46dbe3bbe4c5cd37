using System.Numerics;
using Vexa;

/// <summary>
/// Base of the followers that glue their object to another object's pose each late frame: the target's pose plus an
/// offset and an Euler turn, both in the target's frame.
/// </summary>
public abstract class TargetPose : Behaviour, ILateFrameHandler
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

    public void OnLateFrame()
    {
        var t = target;
        if (t == null || !Alive(t))
            return;
        var r = t.Rotation;
        Transform.SetPositionAndRotation(t.Position + Vector3.Transform(offset, r), r * Mathf.FromEuler(rotation));
    }
}
