using Vexa.Script;
using Vexa.UI;

/// <summary>The UI toolkit's start-up hook: on a low-memory device it keeps fewer given-back meshes for reuse.</summary>
[LuaBind]
public static class FuiStartup
{
    public const int LowMemSkeletonMeshes = 128;
    public const int LowMemTextMeshes = 256;
    public const int LowMemMeshes = 256;

    public static void Initialize(bool lowMem)
    {
        // The UI's start-up point: from here on layouts can come out of bundles.
        UISerializers.Register();
        if (!lowMem)
            return;
        SkeletonMeshPool.Capacity = LowMemSkeletonMeshes;
        TextMeshPool.Capacity = LowMemTextMeshes;
        MeshPool.Capacity = LowMemMeshes;
    }
}
