using System.Numerics;
using Vexa;

namespace Glimr;

/// <summary>Debug lists of the terrain tools; nothing in the runtime fills or draws them.</summary>
public sealed class TerrainDebugDraw : Behaviour
{
    public static readonly List<Bounds> drawBoundsList = new();
    public static readonly List<Vector3> drawNormalList = new();

    public float drawRadius;
}
