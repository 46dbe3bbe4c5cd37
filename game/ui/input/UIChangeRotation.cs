using System.Numerics;
using Vexa;

/// <summary>Turns its object once, when it first runs, about y by half its world x position in degrees.</summary>
public sealed class UIChangeRotation : Behaviour
{
    protected override void OnFirstRun() => Transform.LocalEulerAngles = new Vector3(0, Transform.Position.X * 0.5f, 0);
}
