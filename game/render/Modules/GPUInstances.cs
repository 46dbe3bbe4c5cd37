using System.Numerics;
using Vexa.Rendering;

namespace Glimr.Modules;

/// <summary>
/// The registry of baked instancing batches, each drawn with one instanced call in the opaque part of the main
/// camera's draw pass, with its lightmap and light probes in a per-batch property block and constant buffer.
/// </summary>
public sealed class GPUInstances
{
    static GPUInstances? impl;

    public bool isInitialized;
    public readonly ObjectPool<GPUInstancing> pool = new(static b => b.Clear());
    public readonly Dictionary<int, GPUInstancing> instancingInfoDic = new();
    public int incKey;
    public LightmapData[]? lightmaps;
    int lightmapsVersion = -1;

    public static GPUInstances Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new GPUInstances();
                impl.isInitialized = true;
            }
            return impl;
        }
    }

    public void Initialize() => isInitialized = true;

    public void Dispose() => isInitialized = false;

    public int Count => instancingInfoDic.Count;

    public int AddInstancing(Mesh mesh, Material material, Matrix4x4[] matrices, bool oddNegativeScaling, int lightmapIndex, List<Vector4>? lightmapScaleOffsets)
    {
        var b = pool.Get();
        b.mesh = mesh;
        b.material = material;
        b.matrices = matrices ?? [];
        b.oddNegativeScaling = oddNegativeScaling;
        b.lightmapIndex = lightmapIndex;
        b.lightmapScaleOffset = lightmapScaleOffsets;
        b.isDirty = true;
        instancingInfoDic[++incKey] = b;
        return incKey;
    }

    public void RemoveInstancing(int key)
    {
        if (!instancingInfoDic.Remove(key, out var b))
            return;
        pool.Release(b);
    }

    public void Draw(PipelineContext context)
    {
        if (!SystemInfos.IsSupportsInstancing() || !(context.isMainCamera || context.isEditModeCamera) || instancingInfoDic.Count == 0)
            return;
        // The table belongs to the scene loaded now: read again whenever the active scene's lighting changed.
        int version = LightmapSettings.Version;
        if (lightmaps == null || version != lightmapsVersion)
        {
            lightmaps = LightmapSettings.Lightmaps;
            if (lightmapsVersion != -1)
                foreach (var b in instancingInfoDic.Values)
                    b.isDirty = true;
            lightmapsVersion = version;
        }
        foreach (var b in instancingInfoDic.Values)
            b.TryUpdate(lightmaps);
        var cmd = CommandPool.Get("GPUInstances");
        foreach (var b in instancingInfoDic.Values)
            b.DrawForwardPass(context, cmd);
        cmd.DisableKeyword("LIGHTMAP_ON");
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }

    /// <summary>A fresh registry (tests).</summary>
    internal static void ResetForTests() => impl = null;
}
