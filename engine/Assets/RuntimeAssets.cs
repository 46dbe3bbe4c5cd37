/*
 * Builds meshes, materials and textures from loaded assets and caches them. MeshOf, MaterialOf and
 * TextureOf share one pattern: return the cached object if it is still alive, otherwise build it,
 * store it and return it. MaterialOf calls TextureOf for its images, so materials that use the
 * same image share a texture, and MeshOf calls Skin when there are joints and weights. Callers get
 * the shared object, so a change made to it shows wherever that object is used.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vexa.Assets;
using Vexa.Rendering;

namespace Vexa;

/// <summary>
/// The drawable forms of loaded assets, made at first use and shared while the asset lives: a mesh asset's mesh, a
/// material asset's material, an image's texture. Renderers built from templates use them.
/// </summary>
public static class RuntimeAssets
{
    /// <summary>
    /// The tables hold their keys weakly, so caching alone does not keep an asset in memory.
    /// </summary>
    static readonly ConditionalWeakTable<MeshAsset, Mesh> meshes = new();
    static readonly ConditionalWeakTable<MaterialAsset, Material> materials = new();
    static readonly ConditionalWeakTable<ImageAsset, Texture2D> textures = new();
    /// <summary>
    /// Shader names already warned about, so that many materials with the same missing shader log
    /// it once.
    /// </summary>
    static readonly HashSet<string> missingShaders = new(StringComparer.Ordinal);

    /// <summary>The mesh of a mesh asset. Skin indices beyond its bind poses are dropped (they would read past the bone rows).</summary>
    public static Mesh MeshOf(MeshAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // A mesh that is no longer alive may still be in the table; a new one is then built and
        // AddOrUpdate replaces it.
        if (meshes.TryGetValue(asset, out var cached) && cached.IsAlive)
            return cached;
        var m = new Mesh { Name = asset.Name };
        m.Vertices = asset.Positions;
        if (asset.Normals != null) m.Normals = asset.Normals;
        if (asset.Tangents != null) m.Tangents = asset.Tangents;
        if (asset.Uv0 != null) m.Uv = asset.Uv0;
        if (asset.Uv1 != null) m.Uv2 = asset.Uv1;
        if (asset.Colors != null) m.Colors = asset.Colors;
        if (asset.Joints != null && asset.Weights != null)
            Skin(m, asset);
        // A mesh without sub-meshes gets one that spans all its indices.
        var subs = asset.SubMeshes.Length > 0 ? asset.SubMeshes : [new SubMeshData(0, asset.Indices.Length)];
        m.SubMeshCount = subs.Length;
        for (int s = 0; s < subs.Length; s++)
        {
            // An incomplete last triangle is cut off: a count of 8 gives 8 - 2 = 6 indices.
            var tris = new int[subs[s].IndexCount - subs[s].IndexCount % 3];
            for (int i = 0; i < tris.Length; i++)
                tris[i] = (int)asset.Indices[subs[s].IndexStart + i];
            m.SetTriangles(tris, s);
        }
        m.Bounds = Bounds.FromMinMax(asset.BoundsMin, asset.BoundsMax);
        meshes.AddOrUpdate(asset, m);
        return m;
    }

    static void Skin(Mesh m, MeshAsset asset)
    {
        int n = asset.VertexCount;
        var bind = asset.BindPoses ?? [];
        int bones = bind.Length;
        var indices = new Vector4[n];
        var weights = new Vector4[n];
        bool dropped = false;
        Span<float> ws = stackalloc float[4];
        Span<float> js = stackalloc float[4];
        for (int v = 0; v < n; v++)
        {
            var w = asset.Weights![v];
            ws[0] = w.X; ws[1] = w.Y; ws[2] = w.Z; ws[3] = w.W;
            float sum = 0;
            for (int k = 0; k < 4; k++)
            {
                int j = asset.Joints![v * 4 + k];
                // Negative, infinite and NaN weights count as 0, which keeps them out of the sum.
                float x = float.IsFinite(ws[k]) && ws[k] > 0 ? ws[k] : 0;
                if (j >= bones && x > 0)
                {
                    dropped = true;
                    x = 0;
                }
                // The index is brought into range even when its weight is 0, because it is still
                // stored.
                js[k] = j < bones ? j : 0;
                ws[k] = x;
                sum += x;
            }
            // Scaling makes up for what was removed: 0.5, 0.25, 0.25, 0 with the third dropped
            // sums to 0.75 and becomes about 0.667, 0.333, 0, 0. If nothing is left, the first
            // joint takes the full weight.
            if (sum > 0)
                for (int k = 0; k < 4; k++)
                    ws[k] /= sum;
            else
                ws[0] = 1;
            indices[v] = new Vector4(js[0], js[1], js[2], js[3]);
            weights[v] = new Vector4(ws[0], ws[1], ws[2], ws[3]);
        }
        if (dropped)
            Log.Warning($"[RuntimeAssets] mesh {asset.Name}: skin names bones past its {bones} bind poses; those weights are dropped");
        m.BoneIndices = indices;
        m.BoneWeights = weights;
        m.BindPoses = bind;
    }

    /// <summary>The material of a material asset; a shader not loaded here falls back to the engine's unlit one.</summary>
    public static Material MaterialOf(MaterialAsset asset, SerializationContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The cache key is the asset alone, so the context matters only for the call that builds
        // the material; later calls get the textures resolved then.
        if (materials.TryGetValue(asset, out var cached) && cached.IsAlive)
            return cached;
        var shader = Shader.Find(asset.Shader);
        if (shader == null)
        {
            if (missingShaders.Add(asset.Shader))
                Log.Warning($"[RuntimeAssets] material {asset.Name}: shader {asset.Shader} is not loaded; drawing it unlit");
            shader = EngineShaders.Unlit;
        }
        var m = new Material(shader) { Name = asset.Name };
        // A negative queue, such as the default -1, leaves the shader's own in place.
        if (asset.RenderQueue >= 0)
            m.RenderQueue = asset.RenderQueue;
        foreach (var k in asset.Keywords)
            m.EnableKeyword(k);
        foreach (var p in asset.Properties)
        {
            int id = ShaderProperties.ToId(p.Name);
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float:
                case MaterialPropertyKind.Int:
                    m.SetFloat(id, p.Value.X);
                    break;
                case MaterialPropertyKind.Color:
                case MaterialPropertyKind.Vector:
                    m.SetVector(id, p.Value);
                    break;
                case MaterialPropertyKind.Texture:
                    var image = context?.ResolveAsset(FieldValue.Of(p.Texture), typeof(ImageAsset)) as ImageAsset;
                    // Without a context or a matching image the texture is set to null, yet its
                    // tiling and offset are still set under the name plus _ST.
                    m.SetTexture(id, image != null ? TextureOf(image) : null);
                    m.SetVector(p.Name + "_ST", p.Value);
                    break;
            }
        }
        materials.AddOrUpdate(asset, m);
        return m;
    }

    /// <summary>The texture of an image (rows bottom-up in both, so the pixels go over as they are).</summary>
    public static Texture2D TextureOf(ImageAsset image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (textures.TryGetValue(image, out var cached) && cached.IsAlive)
            return cached;
        var t = new Texture2D(image.Width, image.Height) { Name = image.Name };
        image.Pixels.Span.CopyTo(t.PixelData);
        // Point wins over MipMaps when both flags are set.
        t.FilterMode = image.Options.Point ? FilterMode.Point : image.Options.MipMaps ? FilterMode.Trilinear : FilterMode.Bilinear;
        t.WrapMode = image.Options.Repeat ? WrapMode.Repeat : WrapMode.Clamp;
        t.Apply();
        textures.AddOrUpdate(image, t);
        return t;
    }
}
