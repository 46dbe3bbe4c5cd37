/*
 * Applies an actor's look to a list of renderers: each setter stores its new state, then walks the
 * list and passes over renderers that are gone. Quality and override swap the shared material,
 * while keywords and post effects go to the clone that MaterialMgr hands out. Most setters return
 * early when the value is unchanged, and SetRenderList applies nothing by itself, so the list has
 * to be in place before the setters run; renderers that arrive later do not receive the stored
 * state.
 */
using System.Numerics;
using Game;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// How an actor is drawn: its authored renderers with their quality variants or a temporary override material, the
/// character shader's per-actor post effects (HD texture, grey, multi-colour tint), shadow casting by layer, the
/// effects attached below it, and hiding while its clips load. Scripts see only the setters they drive (the narrow
/// binding); the other members serve the actor components.
/// </summary>
[LuaBind]
public sealed class ActorRender : Behaviour
{
    const string HdTextureKey = "HDTexture";
    const string NormalGrayKey = "NormalGray";
    const string MultiColorKey = "MultiColor";
    static readonly int postEffectParamId = ShaderProperties.ToId("_PostEffectParam");
    /// <summary>
    /// One buffer serves all actors. It is emptied after use as well, so it does not keep the
    /// effects of the last actor referenced.
    /// </summary>
    static readonly List<GameObjectAttach> attachScratch = new();

    /// <summary>One authored renderer and its material per quality.</summary>
    public struct RenderItem
    {
        public Renderer? renderer;
        public Material? highMaterial;
        public Material? midMaterial;
        public Material? lowMaterial;
    }

    List<RenderItem> renderList = new();
    int materialQuality;
    bool isCastShadow;
    bool isDisableAllAttachEffect;
    bool isMultiColor;
    bool isGray;
    bool isHdTexture;
    Material? overrideMaterial;
    /// <summary>
    /// Filled by the first change of SetIsDisableAllAttachEffects and kept from then on, so effects
    /// attached later are not in it.
    /// </summary>
    GameObjectAttach[]? allAttachEffects;
    bool forceRenderingOff;

    [LuaHide]
    public List<RenderItem> RenderList => renderList;

    /// <summary>
    /// The list is held, not copied, so later edits by the caller show up here. Null becomes an
    /// empty list, which spares the loops a null check.
    /// </summary>
    [LuaHide]
    public void SetRenderList(List<RenderItem> list) => renderList = list ?? new List<RenderItem>();

    [LuaHide]
    public bool IsCastShadow => isCastShadow;

    [LuaHide]
    public bool IsDisableAllAttachEffect => isDisableAllAttachEffect;

    [LuaHide]
    public bool IsMultiColor => isMultiColor;

    [LuaHide]
    public bool IsGray => isGray;

    [LuaHide]
    public bool IsHdTexture => isHdTexture;

    [LuaHide]
    public bool ForceRenderingOff => forceRenderingOff;

    [LuaHide]
    public Material? OverrideMaterial => overrideMaterial;

    [LuaHide]
    public Renderer?[] GetRenderers()
    {
        // Indices match renderList: a renderer that is gone leaves a null in its place, whereas
        // the typed getters below close the gaps.
        var result = new Renderer?[renderList.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = Live(renderList[i].renderer);
        return result;
    }

    [LuaHide]
    public MeshRenderer[] GetMeshRenderers() => RenderersOf<MeshRenderer>();

    public SkinnedMeshRenderer[] GetSkinnedMeshRenderers() => RenderersOf<SkinnedMeshRenderer>();

    T[] RenderersOf<T>() where T : Renderer
    {
        // Counting first gives an array of the exact size; the second pass must use the same test
        // as this one, or the result would overflow or end in nulls.
        int n = 0;
        for (int i = 0; i < renderList.Count; i++)
            if (Live(renderList[i].renderer) is T)
                n++;
        if (n == 0)
            return [];
        var result = new T[n];
        n = 0;
        for (int i = 0; i < renderList.Count; i++)
            if (Live(renderList[i].renderer) is T r)
                result[n++] = r;
        return result;
    }

    /// <summary>
    /// A destroyed renderer can still be a non-null reference, so both tests are needed before it
    /// is touched.
    /// </summary>
    static Renderer? Live(Renderer? r) => r != null && r.IsAlive ? r : null;

    [LuaHide]
    public int GetMaterialQuality() => materialQuality;

    public void SetMaterialQuality(int q)
    {
        // Quality starts at 0, so a first call with 0 changes nothing and the renderers keep the
        // materials they were authored with.
        if (q < 0 || q > 2 || q == materialQuality)
            return;
        materialQuality = q;
        UpdateSharedMaterial();
    }

    public void SetRenderOverrideMaterial(Material? material)
    {
        if (ReferenceEquals(material, overrideMaterial))
            return;
        overrideMaterial = material;
        UpdateSharedMaterial();
    }

    /// <summary>
    /// The override wins over quality. A quality set meanwhile is only stored, and the variant is
    /// chosen again once the override is set back to null.
    /// </summary>
    void UpdateSharedMaterial()
    {
        var mgr = MaterialMgr.Instance;
        for (int i = 0; i < renderList.Count; i++)
        {
            var item = renderList[i];
            var r = Live(item.renderer);
            if (r == null)
                continue;
            if (overrideMaterial != null)
            {
                mgr.SetSharedMaterial(r, overrideMaterial);
                continue;
            }
            // Only the return to the actor's own materials switches the renderer on; under an
            // override its enabled state is left as it was.
            r.Enabled = true;
            // Every quality the setter lets in draws the high variant; only an out-of-range quality set another way falls to mid.
            mgr.SetSharedMaterial(r, materialQuality is >= 0 and <= 2 ? item.highMaterial : item.midMaterial);
        }
    }

    [LuaHide]
    public void SetMaterialKeyword(string keyword, bool isEnable)
    {
        var mgr = MaterialMgr.Instance;
        for (int i = 0; i < renderList.Count; i++)
        {
            // The keyword goes on the clone, so other renderers that share the source material do
            // not change with this actor.
            var m = mgr.GetClonedMaterial(Live(renderList[i].renderer));
            if (m == null)
                continue;
            if (isEnable)
                m.EnableKeyword(keyword);
            else
                m.DisableKeyword(keyword);
        }
    }

    [LuaHide]
    public void SetPostEffect(bool isEnable, string key, Vector4 postEffectParam)
    {
        var mgr = MaterialMgr.Instance;
        // A vector shorter than 0.00001 means leave the parameter alone. The effects share this
        // one shader parameter, so HD texture and grey pass zero and thereby keep a tint that was
        // set before.
        bool hasParam = postEffectParam.LengthSquared() >= 1e-10f;
        for (int i = 0; i < renderList.Count; i++)
        {
            var r = Live(renderList[i].renderer);
            if (r == null)
                continue;
            var m = mgr.GetClonedMaterial(r);
            if (m == null)
                continue;
            if (isEnable)
                OptimizeShaderKeywordAsset.EnableKeyword(m, key, true);
            else
                OptimizeShaderKeywordAsset.DisableKeyword(m, key);
            if (hasParam)
                m.SetVector(postEffectParamId, postEffectParam);
        }
    }

    public void SetIsHdTexture(bool value)
    {
        if (value == isHdTexture)
            return;
        isHdTexture = value;
        SetPostEffect(value, HdTextureKey, Vector4.Zero);
    }

    public void SetIsGray(bool value)
    {
        if (value == isGray)
            return;
        isGray = value;
        SetPostEffect(value, NormalGrayKey, Vector4.Zero);
    }

    public void SetIsMultiColor(bool value, Color color)
    {
        // Only switching on or off passes this point: while the tint is on, a call with another
        // colour returns here, so a new colour takes effect after switching off and on again.
        // Opaque black still counts as a parameter, because its alpha makes the vector nonzero.
        if (value == isMultiColor)
            return;
        isMultiColor = value;
        SetPostEffect(value, MultiColorKey, color.ToVector4());
    }

    /// <summary>Moves every listed renderer's object to the shadow-casting layer, or back to the default one, every call.</summary>
    public void SetIsCastShadow(bool value)
    {
        // There is no early return for an equal value, so calling again also moves renderers that
        // joined the list since. The flag is stored even if the layer turns out to be undefined,
        // in which case no object is moved.
        isCastShadow = value;
        int layer = value ? GameLayers.CastShadow : GameLayers.Default;
        if (layer < 0)
        {
            Log.Error("[ActorRender] the layer CastShadow is not defined");
            return;
        }
        for (int i = 0; i < renderList.Count; i++)
        {
            var r = Live(renderList[i].renderer);
            if (r != null)
                r.SceneObject.Layer = layer;
        }
    }

    public void SetIsDisableAllAttachEffects(bool value)
    {
        if (value == isDisableAllAttachEffect)
            return;
        isDisableAllAttachEffect = value;
        // The search runs once, on the first real change; a first call with false has already
        // returned above, as that is the starting state. Effects destroyed since then are passed
        // over in the loop.
        if (allAttachEffects == null)
        {
            attachScratch.Clear();
            SceneObject.GetComponentsInChildren(attachScratch);
            allAttachEffects = attachScratch.ToArray();
            attachScratch.Clear();
        }
        for (int i = 0; i < allAttachEffects.Length; i++)
        {
            var a = allAttachEffects[i];
            if (a != null && a.IsAlive)
                a.SetIsSceneOptimize(value, -1);
        }
    }

    /// <summary>Hides or shows every listed renderer (the clip activation keeps an actor hidden while it has nothing to show).</summary>
    [LuaHide]
    public void TrySetForceRenderingOff(bool value)
    {
        // This flag is apart from Enabled, which UpdateSharedMaterial turns on, so a material
        // change during loading does not undo the hiding.
        if (value == forceRenderingOff)
            return;
        forceRenderingOff = value;
        for (int i = 0; i < renderList.Count; i++)
        {
            var r = Live(renderList[i].renderer);
            if (r != null)
                r.ForceRenderingOff = value;
        }
    }
}
