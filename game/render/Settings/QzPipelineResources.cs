namespace Glimr;

/// <summary>The user resources of this system: names of rendering-layer bits from bit 15 up.</summary>
public sealed class QzPipelineResources : BasePipelineResources
{
    public string[] renderingLayerMaskNames = [];

    public override void GetRenderingLayerMaskNames(string[] names)
    {
        for (int i = 0; i + 15 < names.Length; i++)
        {
            if (i < renderingLayerMaskNames.Length)
                names[i + 15] = renderingLayerMaskNames[i];
        }
    }
}
