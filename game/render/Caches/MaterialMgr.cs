/*
 * Records a renderer's shared materials the first time its clones are requested, and uses that
 * record to undo the cloning. An entry in sharedMaterialsDic marks a renderer as cloned through
 * here: GetClonedMaterials adds it, and SetSharedMaterials removes it and destroys the clones. The
 * Resume methods either go back to the recorded materials or keep the clones and reset some of
 * their settings. The Is methods stand apart and compare shader names only.
 */
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// Keeps the shared materials a renderer had before it was given its own copies, so that they can be restored and
/// the copies destroyed; also classifies materials by their shader's name.
/// </summary>
[LuaBind]
public sealed class MaterialMgr
{
    static readonly Material[] none = [];

    [LuaHide]
    public readonly Dictionary<Renderer, Material[]> sharedMaterialsDic = new();

    public static MaterialMgr Instance => Corvane.Singleton<MaterialMgr>.Instance;

    [LuaHide]
    public void OnGameStartup()
    {
    }

    /// <summary>Drops at most one destroyed renderer per frame.</summary>
    public void Update()
    {
        foreach (var r in sharedMaterialsDic.Keys)
        {
            if (!r.IsAlive)
            {
                // Returning right after the removal also means the changed dictionary is not
                // enumerated any further.
                sharedMaterialsDic.Remove(r);
                return;
            }
        }
    }

    public void OnGameStop() => sharedMaterialsDic.Clear();

    [LuaHide]
    public Material[] GetClonedMaterials(Renderer? renderer)
    {
        if (renderer == null)
            return none;
        // The record has to be taken before Materials is read, and only once: afterwards
        // SharedMaterials yields the clones, which would then pass for the originals.
        if (!sharedMaterialsDic.ContainsKey(renderer))
            sharedMaterialsDic[renderer] = renderer.SharedMaterials;
        return renderer.Materials;
    }

    [LuaHide]
    public Material? GetClonedMaterial(Renderer? renderer)
    {
        // Clones all of the renderer's materials, even though only the first is returned.
        var m = GetClonedMaterials(renderer);
        return m.Length > 0 ? m[0] : null;
    }

    [LuaHide]
    public Material[] GetSharedMaterials(Renderer? renderer)
    {
        if (renderer == null)
            return none;
        // This can be the recorded array itself, so callers must copy it before changing an
        // element.
        return sharedMaterialsDic.TryGetValue(renderer, out var recorded) ? recorded : renderer.SharedMaterials;
    }

    [LuaHide]
    public void SetSharedMaterials(Renderer? renderer, Material[] sharedMaterials)
    {
        if (renderer == null)
            return;
        // Without a record nothing is destroyed, since the current materials may then be shared
        // with other renderers. The clones must be fetched before the new array is assigned, and
        // that array must not contain any of them.
        if (sharedMaterialsDic.Remove(renderer) && renderer.HasMaterialInstances)
        {
            var clones = renderer.SharedMaterials;
            for (int i = 0; i < clones.Length; i++)
                VexaObject.DestroyImmediate(clones[i]);
        }
        renderer.SharedMaterials = sharedMaterials;
    }

    [LuaHide]
    public void SetSharedMaterial(Renderer? renderer, Material? material)
    {
        if (renderer == null || material == null)
            return;
        var current = GetSharedMaterials(renderer);
        // Copying protects the record. With A and B recorded, setting C gives C and B; a renderer
        // without materials gets a single slot.
        var mats = current.Length == 0 ? new Material[1] : (Material[])current.Clone();
        mats[0] = material;
        SetSharedMaterials(renderer, mats);
    }

    [LuaHide]
    public void ResumeSharedMaterials(Renderer? renderer)
    {
        // SetSharedMaterials drops the record, so a second call does nothing until the renderer is
        // cloned again.
        if (renderer != null && sharedMaterialsDic.TryGetValue(renderer, out var recorded))
            SetSharedMaterials(renderer, recorded);
    }

    [LuaHide]
    public void ResumeMaterialsKeywordsAndRenderQueue(Renderer? renderer)
    {
        if (renderer == null || !sharedMaterialsDic.TryGetValue(renderer, out var recorded))
            return;
        var instances = renderer.Materials;
        for (int i = 0; i < instances.Length; i++)
        {
            // The clones may have been replaced by an array of another length, so slots without a
            // counterpart are left alone.
            if (i >= recorded.Length || instances[i] == null || recorded[i] == null)
                continue;
            instances[i].RenderQueue = recorded[i].RenderQueue;
            instances[i].ShaderKeywords = recorded[i].ShaderKeywords;
        }
    }

    static string? ShaderName(Material? material)
    {
        if (material == null || !material.IsAlive)
            return null;
        var shader = material.Shader;
        // Goes through the name cache because reading an object's name directly makes a new string
        // each time.
        return shader == null ? null : ObjectNameMgr.Instance.GetObjectName(shader);
    }

    /// <summary>
    /// A null or destroyed material has no shader name and so matches none of these checks.
    /// </summary>
    public static bool IsRoleMaterial(Material? material) => ShaderName(material) is "QzSRP/Standard/QzRole_Phong" or "QzSRP/Standard/QzRole_Pbr";

    public static bool IsEffectMaterial(Material? material) => ShaderName(material) == "QzSRP/Standard/QzEffect";

    public static bool IsMapMaterial(Material? material) =>
        ShaderName(material) is "QzSRP/Standard/QzMap_Pbr" or "QzSRP/Standard/QzMap_Phong" or "QzSRP/Standard/QzT4M_Pbr";
}
