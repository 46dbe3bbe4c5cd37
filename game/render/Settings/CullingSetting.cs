using Vexa;

namespace Glimr.Culling;

/// <summary>Culling settings of the pipeline asset: the Hi-Z pyramid, the size culling and the frustum switch.</summary>
public sealed class CullingSetting : VexaObject
{
    public HizSetting hiz = new();
    public SizeSetting sizeCulling = new();
    public bool useFrustum = true;
}
