/*
 * Holds the settings for cluster, triangle and early-Z culling. MarkDirty flags a change and, when
 * size culling is on for both the main and the early-Z pass, brings the early-Z thresholds in line
 * with the main ones.
 */
using Vexa;

namespace Glimr;

/// <summary>Cluster culling settings; only its own size rule acts on it.</summary>
public sealed class ClusterSetting : VexaObject
{
    public sealed class SizeSetting
    {
        public float nearDistance = 200;
        public float nearSize = 25;
        public float farDistance = 1000;
        public float farSize = 50;
    }

    public sealed class CullingSize
    {
        public bool useSizeCulling;
        public SizeSetting sizeSetting = new();
    }

    public sealed class EarlyZ
    {
        public bool useEarlyZ;
        public bool includeAlphaTest;
        public bool useSizeCulling;
        public SizeSetting sizeSetting = new();
    }

    public bool useCluster;
    public object? cullingShader;
    public bool useTriangleCulling;
    public object? triangleCullingShader;
    public CullingSize cullingSize = new();
    public EarlyZ earlyZ = new();
    public bool isDirty;

    public void MarkDirty()
    {
        isDirty = true;
        // Distances are copied, but each size takes the larger of the two, so early-Z never ends
        // with a smaller threshold than the main culling. With a main near size of 40 and an
        // early-Z one of 25, early-Z gets 40; with 30 and 35 it keeps 35.
        if (cullingSize.useSizeCulling && earlyZ.useSizeCulling)
        {
            var e = earlyZ.sizeSetting;
            var c = cullingSize.sizeSetting;
            e.nearDistance = c.nearDistance;
            e.farDistance = c.farDistance;
            e.nearSize = Math.Max(e.nearSize, c.nearSize);
            e.farSize = Math.Max(e.farSize, c.farSize);
        }
    }
}
