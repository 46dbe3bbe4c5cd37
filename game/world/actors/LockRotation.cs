using System.Numerics;
using Vexa;
using Vexa.Script;

/// <summary>
/// Each frame turns its object, in the world, about the vertical only: by <see cref="offY"/> degrees less the yaw of a
/// parent transform. Without a parent transform the rotation is left alone.
/// Script-bound: <see cref="SetParentTransform"/> only.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class LockRotation : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal Transform? parentTransform;

    /// <summary>Degrees.</summary>
    [AuthoredField]
    internal float offY;

    public void SetParentTransform(Transform? parent) => parentTransform = parent;

    [LuaHide]
    public void SetOffY(float degrees) => offY = degrees;

    /// <summary>The locked rotation: a turn about the vertical by the offset less the parent's yaw, in degrees.</summary>
    [LuaHide]
    public Quaternion DoRotation(Quaternion rotation)
    {
        var parent = parentTransform;
        if (parent == null || !Alive(parent))
            return rotation;
        // The parent's yaw angle, not a component of its quaternion (which stays within -1..1 and barely turned it).
        return Mathf.FromEuler(0, offY - parent.EulerAngles.Y, 0);
    }

    void IFrameHandler.OnFrame()
    {
        var t = Transform;
        t.Rotation = DoRotation(t.Rotation);
    }
}
