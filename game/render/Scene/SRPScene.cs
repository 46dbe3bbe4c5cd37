/*
 * Hands each usable batch to the shared GPUInstances registry and keeps the returned keys, which
 * are all that is needed to take the batches out again. Enabling registers, disabling unregisters,
 * and SetInstances does both around swapping the list.
 */
using System.Numerics;
using Glimr.Modules;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Holds a scene's baked instancing batches and registers them with the instancing registry while enabled.</summary>
public sealed class SRPScene : Behaviour
{
    [Serializable]
    public sealed class InstancingDrawItem
    {
        public Mesh? mesh;
        public Material? material;
        public bool oddNegativeScaling;
        public Matrix4x4[] matrices = [];
        public int lightmapIndex = -1;
        public List<Vector4> lightmapScaleOffsets = new();
    }

    public AssetMaskFlag assetMask = AssetMaskFlag.Scene;
    public SceneObject? instancingObjectsBake;
    public List<InstancingDrawItem> instances = new();
    /// <summary>
    /// Keys of the batches now registered. Skipped items add none, so positions here need not match
    /// those in instances: three items with the second lacking a material give two keys.
    /// </summary>
    public readonly List<int> instatncingKeys = new();

    protected override void OnEnabled() => Register();

    protected override void OnDisabled() => Unregister();

    public void SetInstances(List<InstancingDrawItem> items)
    {
        // Has to come before registering the new list, since Register only appends keys and would
        // leave the old batches in the registry beside the new ones.
        Unregister();
        instances = items ?? new List<InstancingDrawItem>();
        Register();
    }

    void Register()
    {
        var registry = GPUInstances.Instance;
        for (int i = 0; i < instances.Count; i++)
        {
            var item = instances[i];
            if (item.mesh == null || item.material == null)
                continue;
            // The item's mirrored flag goes with it: mirrored copies need their faces culled the other way.
            instatncingKeys.Add(registry.AddInstancing(item.mesh, item.material, item.matrices, item.oddNegativeScaling, item.lightmapIndex, item.lightmapScaleOffsets));
        }
    }

    void Unregister()
    {
        var registry = GPUInstances.Instance;
        for (int i = 0; i < instatncingKeys.Count; i++)
            registry.RemoveInstancing(instatncingKeys[i]);
        // Emptied so that a second Unregister, such as disabling after a swap, does not remove the
        // same keys twice.
        instatncingKeys.Clear();
    }
}
