using Vexa;
using Vexa.Rendering;

namespace Corvane;

/// <summary>The shared effect materials, one per distinct key, counted by their holders and destroyed with the last.</summary>
public static class UIEffectMaterials
{
    public sealed class MaterialRef
    {
        readonly Material material;

        public MaterialRef(Material material)
        {
            this.material = material;
            RefCount = 1;
        }

        public Material Material => material;

        public int RefCount { get; set; }
    }

    static readonly Dictionary<UIEffectMaterialKey, MaterialRef> materials = new();
    static readonly Dictionary<Material, UIEffectMaterialKey> lookup = new(ReferenceEqualityComparer.Instance);

    /// <summary>Distinct materials alive now.</summary>
    public static int Count => materials.Count;

    /// <summary>The holders of a material, 0 when the cache does not know it.</summary>
    public static int RefCountOf(Material material) =>
        lookup.TryGetValue(material, out var key) && materials.TryGetValue(key, out var r) ? r.RefCount : 0;

    /// <summary>The material of a key, one more holder counted; none for a key of no effect or when it cannot be made.</summary>
    public static Material? Get(UIEffectMaterialKey key)
    {
        if (materials.TryGetValue(key, out var r))
        {
            r.RefCount++;
            return r.Material;
        }
        var m = key.CreateMaterial();
        if (m == null)
            return null;
        materials[key] = new MaterialRef(m);
        lookup[m] = key;
        return m;
    }

    /// <summary>One holder less; the last one destroys the material.</summary>
    public static void Free(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!lookup.TryGetValue(material, out var key))
        {
            Log.Error("Can not find the material key.");
            return;
        }
        if (!materials.TryGetValue(key, out var r))
        {
            Log.Error("Can not find the material reference.");
            return;
        }
        r.RefCount--;
        if (r.RefCount >= 1)
            return;
        materials.Remove(key);
        lookup.Remove(material);
        if (Application.IsPlaying)
            VexaObject.Destroy(material);
        else
            VexaObject.DestroyImmediate(material);
    }
}
