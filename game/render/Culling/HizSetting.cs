using Vexa.Rendering;

namespace Glimr.Culling;

/// <summary>How the Hi-Z pyramid is built: compute or raster path, size of level 0 and the level count.</summary>
public sealed class HizSetting
{
    public enum HizResolution
    {
        SIZE_1024_512 = 0,
        SIZE_512_256 = 1,
        SIZE_256_128 = 2,
    }

    public bool useHiz;
    public bool isGPUDriven = true;
    public ComputeShader? genHizMipmapCS;
    public Shader? genHizMipmap;
    public HizResolution hizResolution = HizResolution.SIZE_512_256;
    public int maxMipmapCount = 9;
}
