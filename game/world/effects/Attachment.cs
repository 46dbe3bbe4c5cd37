using System.Numerics;
using Vexa;

/// <summary>The pose an attached object takes: the target's pose with an offset and an Euler turn in the target's frame.</summary>
internal static class Attachment
{
    public static void Follow(Transform self, Transform? target, Vector3 offset, Vector3 rotation)
    {
        if (target == null || !VexaObject.Alive(target))
            return;
        var r = target.Rotation;
        self.SetPositionAndRotation(target.Position + Vector3.Transform(offset, r), r * Mathf.FromEuler(rotation));
    }

    public static void Look(Transform self, Transform? target)
    {
        if (target == null || !VexaObject.Alive(target))
            return;
        var d = target.Position - self.Position;
        if (d.LengthSquared() > 0)
            self.Rotation = Mathf.LookRotation(d, Vector3.UnitY);
    }
}
