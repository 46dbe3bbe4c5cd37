/*
 * Groups on/off choices and sort flags as plain data with no logic; the pipeline asset hands the
 * object itself to the frame context, so a changed field shows up there without being copied
 * again.
 */
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Optimisation switches of the pipeline: render-buffer actions, mid-LOD passes, depth pre-pass, sort override.</summary>
public sealed class PipelineOptimizeSetting : VexaObject
{
    public sealed class PreZSetting
    {
        public bool usePreZ;
        public bool onlyAlphaTest = true;
    }

    public sealed class SortSetting
    {
        public bool useSortOptimize;
        public SortFlags opaqueSortingCriteria = (SortFlags)18;
        public SortFlags transparentSortingCriteria = SortFlags.Transparent;
    }

    public string desc = "该优化文件配置得当将带来不少的性能提升，其他不影响品质效果，但却可能是各种奇奇怪怪的渲染Bug之源，使用该文件优化的人应该相当理解其优化原理和可能导致的渲染问题。因此出现渲染问题可以尝试关掉优化";
    public bool useRenderBuffAction;
    public bool useForwardMidLod;
    /// <summary>
    /// Built together with the owner, so the nested switches can be set without creating them
    /// first.
    /// </summary>
    public PreZSetting preZSetting = new();
    public SortSetting sortSettting = new();
}
