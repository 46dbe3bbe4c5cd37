/*
 * Carries mesh loading and GPU-driven LOD values together with a flag that MarkDirty raises and
 * nothing in this class lowers.
 */
using Vexa;

namespace Glimr;

/// <summary>LOD settings; only the dirty mark is used.</summary>
public sealed class LodSetting : VexaObject
{
    public sealed class LoadSetting
    {
        public int loadMeshPerFrame = 5;
        public int asyncLoadThreadCount = 5;
        public int cacheTime = 120;
    }

    public LoadSetting loadSetting = new();
    public bool useGPUDriven = true;
    public bool isDirty;

    public void MarkDirty() => isDirty = true;
}
