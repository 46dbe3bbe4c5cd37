using System.Numerics;
using Vexa;

/// <summary>Spins its object about its own axes at the authored speeds (degrees per second), taken at the first run.</summary>
public sealed class RotateThis : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal float rotationSpeedX = 90f;

    [AuthoredField]
    internal float rotationSpeedY;

    [AuthoredField]
    internal float rotationSpeedZ;

    Vector3 rotationVec;

    protected override void OnFirstRun() => rotationVec = new Vector3(rotationSpeedX, rotationSpeedY, rotationSpeedZ);

    public void OnFrame() => Spin.About(Transform, rotationVec * Time.DeltaTime);
}
