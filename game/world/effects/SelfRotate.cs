using System.Numerics;
using Vexa;

/// <summary>Spins its object about its own axes at speeds read anew every frame (degrees per second).</summary>
public sealed class SelfRotate : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal float x;

    [AuthoredField]
    internal float y;

    [AuthoredField]
    internal float z;

    public void OnFrame() => Spin.About(Transform, new Vector3(x, y, z) * Time.DeltaTime);
}
