using System.Numerics;

namespace Vexa.Particles;

/// <summary>The points a <see cref="RibbonMesh"/> is filled from (a struct, so filling calls it without boxing).</summary>
internal interface IRibbonSource
{
    void Get(int index, out Vector3 position, out float u, out float width, out Color color);
}
