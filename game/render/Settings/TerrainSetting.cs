/*
 * Groups the terrain switches for patches and details with a change flag; the pipeline asset's
 * MarkDirty raises that flag along with its own.
 */
using Vexa;

namespace Glimr;

/// <summary>Terrain settings; of them the quality controls use the detail synchronisation switch.</summary>
public sealed class TerrainSetting : VexaObject
{
    public sealed class CpuSetting
    {
        public int maxStrideCost;
        public bool isSync;
    }

    public sealed class DetailSetting
    {
        public CpuSetting cpuSetting = new();
        public bool useGPUDriven = true;
        public int gpuDrivenThresholdCount;
        public int instaningThresoldCount = 32;
        public bool usePreZPass;
    }

    public sealed class PatchSetting
    {
        public bool useMeshLod;
        public bool useShaderLod;
        public bool useBakeInfoInMobile;
        public bool useGPUDriven = true;
        public bool usePreZPass;
    }

    public PatchSetting patch = new();
    public DetailSetting detail = new();
    /// <summary>
    /// Starts lowered, unlike the asset's own flag, but CreatePipeline raises it through the
    /// asset's MarkDirty. This class does not lower it, so that is left to the code that reacts to
    /// it.
    /// </summary>
    public bool isDirty;

    public void MarkDirty() => isDirty = true;
}
