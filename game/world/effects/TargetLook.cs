using System.Numerics;
using Vexa;

/// <summary>Base of the look-at constraints: each late frame the object turns to look at its target, with world up.</summary>
public abstract class TargetLook : Behaviour, ILateFrameHandler
{
    [AuthoredField]
    internal Transform? target;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public void OnLateFrame()
    {
        var t = target;
        if (t == null || !Alive(t))
            return;
        var d = t.Position - Transform.Position;
        if (d.LengthSquared() > 0)
            Transform.Rotation = Mathf.LookRotation(d, Vector3.UnitY);
    }
}
