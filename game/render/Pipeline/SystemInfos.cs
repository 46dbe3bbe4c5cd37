/*
 * Holds start-up flags and answers questions about the graphics device. Each capability is queried
 * on first use through Ask and then served from its static tuple, while the compute group limits
 * are cached in the same way with -1 as the unasked mark. Several answers are also forced to false
 * when s_isSimulator is set.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>Process-wide facts set once at start-up, and device capabilities asked once and cached.</summary>
public static class SystemInfos
{
    public static bool s_isAssetBundle;
    public static bool s_isLowMem;
    public static bool s_isSimulator;
    /// <summary>
    /// The asked flag tells a cached "no" apart from a question not put yet.
    /// </summary>
    public static (bool asked, bool answer) s_IsSupportComputeShader;
    public static (bool asked, bool answer) s_supportsAsyncCompute;
    public static (int x, int y, int z, int total) s_maxComputeGroupSize = (-1, -1, -1, -1);
    public static (bool asked, bool answer) s_useLoadStoreActions;
    public static (bool asked, bool answer) s_supportsInstancing;

    public static void SetIsAssetBundle(bool value) => s_isAssetBundle = value;

    public static bool GetIsAssetBundle() => s_isAssetBundle;

    public static void SetIsLowMem(bool value) => s_isLowMem = value;

    public static bool IsLowMem() => s_isLowMem;

    /// <summary>
    /// The simulator flag is tested outside the cache, so changing it takes effect even after the
    /// device was asked.
    /// </summary>
    public static bool IsSupportComputeShader() => Ask(ref s_IsSupportComputeShader, static () => SystemCapabilities.SupportsComputeShaders) && !s_isSimulator;

    public static bool IsSupportsAsyncCompute() => Ask(ref s_supportsAsyncCompute, static () => SystemCapabilities.SupportsAsyncCompute) && !s_isSimulator;

    public static (int x, int y, int z, int total) GetMaxComputeGroup()
    {
        if (s_maxComputeGroupSize.total == -1)
            s_maxComputeGroupSize = (SystemCapabilities.MaxComputeWorkGroupSizeX, SystemCapabilities.MaxComputeWorkGroupSizeY,
                SystemCapabilities.MaxComputeWorkGroupSizeZ, SystemCapabilities.MaxComputeWorkGroupInvocations);
        return s_maxComputeGroupSize;
    }

    /// <summary>
    /// Each axis and the product must fit. With limits of 1024 per axis and 1024 in total, 8x8x8
    /// (512) passes, but 32x32x2 (2048) fails on the total.
    /// </summary>
    public static bool IsSupportComputeGroupSize(int groupX, int groupY, int groupZ)
    {
        var m = GetMaxComputeGroup();
        return m.z >= groupZ && m.x >= groupX && m.y >= groupY && m.total >= groupX * groupY * groupZ;
    }

    public static bool IsUseLoadSoreActions() => Ask(ref s_useLoadStoreActions, static () => SystemCapabilities.UsesLoadStoreActions) && !s_isSimulator;

    public static bool IsSupportsInstancing() => Ask(ref s_supportsInstancing, static () => SystemCapabilities.SupportsInstancing);

    public static bool IsSupportsDynamicScale() => false;

    /// <summary>
    /// Takes the tuple by reference so that the answer is written to the caller's static field; a
    /// copy would ask the device again each time.
    /// </summary>
    static bool Ask(ref (bool asked, bool answer) cache, Func<bool> query)
    {
        if (!cache.asked)
            cache = (true, query());
        return cache.answer;
    }

    /// <summary>Forgets the cached answers (tests switch devices).</summary>
    internal static void ResetCapabilitiesForTests()
    {
        // The default tuple is (false, false), which means not asked yet.
        s_IsSupportComputeShader = s_supportsAsyncCompute = s_useLoadStoreActions = s_supportsInstancing = default;
        s_maxComputeGroupSize = (-1, -1, -1, -1);
    }
}
