using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Culling primitive of one shadow cascade: the sphere around its slice of the view (centre xyz, radius w).</summary>
public struct ShadowSplitData
{
    public Vector4 CullingSphere;
}
