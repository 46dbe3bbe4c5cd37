using Vexa;

namespace Glimr;

/// <summary>Culling and Hi-Z settings of the pipeline asset.</summary>
public sealed class CullingSetting : VexaObject
{
    public bool useHizCulling;
}
