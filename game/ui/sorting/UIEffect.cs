/*
 * Records the renderers below a UI node once, at creation, and from then on applies panel state to
 * them: sorting orders, clip rectangle, stencil values, fade and depth test. Material state is
 * written into copies from MaterialMgr, while the fields isCliped, isMasked, isStenicl,
 * canvasGroupAlpha and isOffZTest remember what is in force. TryResumeSharedMaterials reads those
 * fields and gives the shared materials back when none applies, so a caller must update its field
 * before calling it. Enabling, disabling and reparenting reset the clip and stencil flags. For
 * stencil masks, effects below one mask share a ClearMaskGraphic, which AddClearMask creates or
 * adopts and RemoveClearMaskIfUnneeded destroys.
 */
using Corvane;
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Puts a particle effect (renderers made for the 3D world) inside a UI panel: its renderers draw at orders of the
/// panel's band, fade with the canvas groups above, are cut by the enclosing rect mask (a screen rectangle on their
/// material copies) and stencil masks, can draw without depth test, and keep moving while the time scale is 0. A
/// maskable graphic that draws nothing itself; material changes go to per-renderer copies, and the renderers get their
/// shared materials back as soon as no change is in force. Script surface: isOffZTest.
/// </summary>
[LuaBind]
public sealed class UIEffect : Graphic, IOverrideOrder, IClippable, IFrameHandler
{
    /// <summary>
    /// Events are reused between effects, so listeners are stripped to keep a former user's
    /// callback from firing for the next one.
    /// </summary>
    static readonly ObjectPool<UIEvent<bool>> s_CullstateChangeEventPool = new(static e => e.RemoveAllListeners());
    /// <summary>
    /// The three arrays and stencilValues run in parallel: index k means the same property in each.
    /// Change the order or length in all of them together.
    /// </summary>
    static readonly string[] StencilPropertyName = ["_StencilComp", "_Stencil", "_StencilOp", "_StencilWriteMask", "_StencilReadMask", "_ColorMask"];
    /// <summary>
    /// Written when the graphic's stencil state is not enabled, and put back by ResumeClipMaskState
    /// when masking ends.
    /// </summary>
    static readonly int[] StencilPropertyValue = [8, 0, 0, 255, 255, 15];
    static readonly int[] StencilPropertyValue2 = [7, 1, 2, 255, 255, 15];
    static readonly int[] stencilIds = Ids(StencilPropertyName);
    static readonly int clipRectId = ShaderProperties.ToId("_ClipRect");
    static readonly int alphaId = ShaderProperties.ToId("_AlphaMultiplier");
    static readonly int zTestId = ShaderProperties.ToId("_ZTest");
    static readonly List<Renderer> rendererScratch = new();
    static readonly List<UIEffect> effectScratch = new();
    readonly int[] stencilValues = new int[6];
    readonly Action<bool> onCullChanged;

    Transform? rootCanvasTransform;
    Canvas? groupCanvas;
    /// <summary>
    /// Sorting order of each renderer as read in OnCreated, before any order of the band was
    /// assigned.
    /// </summary>
    [LuaHide]
    public readonly Dictionary<Renderer, int> renderDic = new();
    readonly List<RendererItem> sortOrderList = new();
    [LuaHide]
    public bool IsIgnoreTimeScale;
    /// <summary>
    /// Applied to the copies when the effect is enabled. While it is true, TryResumeSharedMaterials
    /// gives nothing back.
    /// </summary>
    public bool isOffZTest;
    [LuaHide]
    public int orderOffset;
    /// <summary>
    /// Gathered at first need and then kept; particle systems added below later are not in it.
    /// </summary>
    ParticleSystem[]? particleSystems;
    float deltaTime;
    float timeAtLastFrame;
    /// <summary>
    /// Set by SetClipRect for a valid rectangle; keeps the material copies in use.
    /// </summary>
    bool isCliped;
    readonly List<CanvasGroup> canvasGroupList = new();
    /// <summary>
    /// The product last written into the copies; 1 means no fading.
    /// </summary>
    float canvasGroupAlpha = 1f;
    [LuaHide]
    public bool isSupportMask;
    /// <summary>
    /// Set once GraphicUpdateComplete has written stencil values; ResumeClipMaskState uses it to
    /// know that they must be undone.
    /// </summary>
    bool isMasked;
    /// <summary>
    /// Set by ResumeSteniclOp and cleared on enabling, disabling and reparenting.
    /// </summary>
    bool isStenicl;
    /// <summary>
    /// May have been created by another effect below the same mask, so it is destroyed only after a
    /// check for other users.
    /// </summary>
    ClearMaskGraphic? clearMaskGraphic;
    Camera? rootCamera;
    readonly ClipMaskLink lastMask;

    public UIEffect()
    {
        onCullChanged = OnCullChanged;
        lastMask = new ClipMaskLink(this);
    }

    static int[] Ids(string[] names)
    {
        var ids = new int[names.Length];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = ShaderProperties.ToId(names[i]);
        return ids;
    }

    [LuaHide]
    public Canvas? GroupCanvas => groupCanvas;

    [LuaHide]
    public bool IsCliped => isCliped;

    [LuaHide]
    public bool IsMasked => isMasked;

    [LuaHide]
    public float CanvasGroupAlpha => canvasGroupAlpha;

    [LuaHide]
    public ClearMaskGraphic? ClearMask => clearMaskGraphic;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        // The renderers' own orders are read here, before an ordering can overwrite them; they
        // become the sort keys in SetOverrideOrder.
        base.OnCreated();
        if (Application.IsPlaying)
            JoinGroup();
        rendererScratch.Clear();
        SceneObject.GetComponentsInChildren(rendererScratch, includeInactive: true);
        int layer = GameLayers.UIEffect1;
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var r = rendererScratch[i];
            if (layer >= 0)
                r.SceneObject.Layer = layer;
            renderDic[r] = r.SortingOrder;
        }
        rendererScratch.Clear();
        if (OnCullStateChanged == null)
        {
            OnCullStateChanged = s_CullstateChangeEventPool.Get();
            OnCullStateChanged.AddListener(onCullChanged);
        }
        rootCamera = FindRootCamera(Transform);
    }

    /// <summary>
    /// Earlier clip and stencil values are taken out first, while the flags still tell which ones
    /// are in the copies. The canvas groups must be collected before UpdateAlpha multiplies them.
    /// The mask is followed last, so that a clip rectangle arriving from it is not wiped by the
    /// flag reset.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        ResumeClipMaskState();
        CollectCanvasGroups();
        UpdateAlpha();
        TrySetZTestOff();
        AddClearMask();
        isMasked = isStenicl = isCliped = false;
        RemoveClearMaskIfUnneeded();
        TryResumeSharedMaterials();
        RegisterMask();
    }

    /// <summary>
    /// The flags are cleared before TryResumeSharedMaterials, which would otherwise return at once.
    /// A fade below 1 or isOffZTest still keeps the copies.
    /// </summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        isMasked = isStenicl = isCliped = false;
        RemoveClearMaskIfUnneeded();
        TryResumeSharedMaterials();
        UnregisterMask();
    }

    /// <summary>
    /// Undoes the state of the old place before taking on that of the new one, and does nothing
    /// outside play mode.
    /// </summary>
    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        if (!Application.IsPlaying)
            return;
        ResumeClipMaskState();
        JoinGroup();
        rootCamera = FindRootCamera(Transform);
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        CollectCanvasGroups();
        // The held clear graphic still hangs below the old mask here. If no effect there needs it,
        // it goes before AddClearMask looks at the new place.
        RemoveClearMaskIfUnneeded();
        AddClearMask();
        isMasked = isStenicl = isCliped = false;
        RemoveClearMaskIfUnneeded();
        TryResumeSharedMaterials();
        RegisterMask();
    }

    /// <summary>
    /// Leaves the group while groupCanvas still names it, then returns the cull event to the pool
    /// and drops the reference, so the event is not released twice.
    /// </summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterMask();
        if (Application.IsPlaying)
        {
            OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
            groupCanvas = null;
            rootCanvasTransform = null;
        }
        if (OnCullStateChanged != null)
        {
            s_CullstateChangeEventPool.Release(OnCullStateChanged);
            OnCullStateChanged = null;
        }
        canvasGroupList.Clear();
    }

    /// <summary>
    /// The old group is left first, because RemoveFromGroup needs the canvas that groupCanvas still
    /// holds.
    /// </summary>
    void JoinGroup()
    {
        var mgr = OverrideOrderGroupMgr.Instance;
        mgr.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        var scaler = OverrideOrderGroupMgr.FindScaler(Transform);
        if (scaler != null)
        {
            groupCanvas = mgr.AddToGroup(this);
            rootCanvasTransform = scaler.Transform;
        }
    }

    /// <summary>
    /// Gives null when there is no canvas above or its world camera is not a Camera; SetClipRect
    /// then ignores rectangles. UI3DModel uses it too.
    /// </summary>
    internal static Camera? FindRootCamera(Transform from) => OverrideOrderGroupMgr.FindCanvas(from)?.WorldCamera as Camera;

    // ---- drawing: nothing of its own ----

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    // ---- sorting orders ----

    [LuaHide]
    public SceneObject? GetTarget() => IsAlive ? SceneObject : null;

    /// <summary>
    /// Recorded orders 3, 3 and 7 with order 50, orderOffset 2 and a high maxOrder give 52, 52 and
    /// 53, with incOrder 1.
    /// </summary>
    [LuaHide]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder)
    {
        // The list is made at the first ordering; renderers recorded later are not added to it.
        bool made = false;
        if (sortOrderList.Count == 0 && renderDic.Count > 0)
        {
            foreach (var pair in renderDic)
                sortOrderList.Add(new RendererItem { renderer = pair.Key, order = pair.Value });
            // Sorting is needed only after filling: the keys in the list do not change afterwards,
            // so later calls reuse its order.
            made = true;
        }
        RendererItem.Assign(sortOrderList, made, order, maxOrder, orderOffset, out incOrder);
    }

    // ---- clip rectangle of the enclosing rect mask ----

    void RegisterMask() => lastMask.Follow(Transform, IsActiveAndEnabled);

    void UnregisterMask() => lastMask.Drop();

    [LuaHide]
    public void RecalculateClipping()
    {
        lastMask.Forget();
        RegisterMask();
    }

    /// <summary>
    /// The rectangle is converted to screen space once and written to the copies of all recorded
    /// renderers. Without a camera or root canvas no conversion is possible, and the call is
    /// ignored.
    /// </summary>
    [LuaHide]
    public override void SetClipRect(Rect clipRect, bool validRect)
    {
        if (rootCamera == null || rootCanvasTransform == null)
            return;
        base.SetClipRect(clipRect, validRect);
        var mgr = MaterialMgr.Instance;
        if (validRect)
        {
            // Set before the closing TryResumeSharedMaterials, which would otherwise discard the
            // copies just written.
            isCliped = true;
            var screen = ClipMaskLink.ToScreen(rootCamera, rootCanvasTransform, clipRect);
            foreach (var r in renderDic.Keys)
            {
                var clones = mgr.GetClonedMaterials(r);
                for (int i = 0; i < clones.Length; i++)
                {
                    OptimizeShaderKeywordAsset.EnableKeyword(clones[i], "Mask_ClipRect", true);
                    clones[i]?.SetVector(clipRectId, screen);
                }
            }
        }
        else
        {
            foreach (var r in renderDic.Keys)
            {
                var clones = mgr.GetClonedMaterials(r);
                for (int i = 0; i < clones.Length; i++)
                    OptimizeShaderKeywordAsset.DisableKeyword(clones[i], "Mask_ClipRect");
            }
        }
        TryResumeSharedMaterials();
    }

    /// <summary>
    /// Covers two sets that may differ: renderers of active particle systems found below, and the
    /// renderers recorded in renderDic. Culling switches the renderers off and leaves the particle
    /// systems themselves alone.
    /// </summary>
    void OnCullChanged(bool culled)
    {
        if (particleSystems == null)
            GatherParticleSystems();
        for (int i = 0; i < particleSystems!.Length; i++)
        {
            var ps = particleSystems[i];
            if (ps != null && ps.IsAlive && ps.SceneObject.ActiveInHierarchy && ps.GetComponent<ParticleSystemRenderer>() is { } pr)
                pr.Enabled = !culled;
        }
        foreach (var r in renderDic.Keys)
        {
            if (r.IsAlive)
                r.Enabled = !culled;
        }
    }

    // ---- fading, depth test, time scale ----

    void CollectCanvasGroups()
    {
        // Walks from this object upwards and stops at the first inactive one, so groups above that
        // do not count. The list is a snapshot, renewed on enabling and reparenting.
        canvasGroupList.Clear();
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy)
                break;
            var g = o.GetComponent<CanvasGroup>();
            if (g != null)
                canvasGroupList.Add(g);
        }
    }

    /// <summary>
    /// Multiplies the alphas of the living groups: 0.5 and 0.8 give 0.4. Copies are touched only
    /// when the product differs from the last one, which keeps the call from OnFrame cheap. Back at
    /// 1, the value is written and the shared materials may return.
    /// </summary>
    [LuaHide]
    public void UpdateAlpha()
    {
        float alpha = 1f;
        for (int i = 0; i < canvasGroupList.Count; i++)
        {
            var g = canvasGroupList[i];
            if (g != null && g.IsAlive)
                alpha *= g.Alpha;
        }
        if (alpha == canvasGroupAlpha)
            return;
        canvasGroupAlpha = alpha;
        var mgr = MaterialMgr.Instance;
        foreach (var r in renderDic.Keys)
        {
            var clones = mgr.GetClonedMaterials(r);
            for (int i = 0; i < clones.Length; i++)
                clones[i]?.SetFloat(alphaId, alpha);
        }
        TryResumeSharedMaterials();
    }

    /// <summary>
    /// Called on enabling, so a change of isOffZTest reaches the depth test of the copies at the
    /// next enable.
    /// </summary>
    void TrySetZTestOff()
    {
        if (!isOffZTest)
            return;
        var mgr = MaterialMgr.Instance;
        foreach (var r in renderDic.Keys)
        {
            var clones = mgr.GetClonedMaterials(r);
            for (int i = 0; i < clones.Length; i++)
                clones[i]?.SetFloat(zTestId, (float)CompareOp.Always);
        }
    }

    /// <summary>
    /// Inactive systems are included because the array is not gathered again when they become
    /// active.
    /// </summary>
    void GatherParticleSystems()
    {
        var list = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        particleSystems = list.ToArray();
    }

    [LuaHide]
    public void OnFrame()
    {
        // Canvas groups above report no change of their own: their product is checked every frame.
        UpdateAlpha();
        if (!IsIgnoreTimeScale)
            return;
        if (particleSystems == null)
            GatherParticleSystems();
        float now = Glimr.SRPTime.GetFrameTime();
        // The time is noted even while the game runs normally, so the first frame at time scale 0
        // advances by one frame and not by the whole time since the last stop.
        deltaTime = now - timeAtLastFrame;
        timeAtLastFrame = now;
        // At any other time scale the systems are not stepped here, as that would add to their
        // normal movement. A difference of 0 or less, such as a second call at the same frame
        // time, is skipped.
        if (MathF.Abs(Time.TimeScale) >= 0.000001f || deltaTime <= 0f)
            return;
        for (int i = 0; i < particleSystems!.Length; i++)
        {
            var ps = particleSystems[i];
            if (ps == null || !ps.IsAlive)
                continue;
            // The array already holds the systems of child objects, so each one is stepped by
            // itself.
            ps.Simulate(deltaTime, false, false);
            ps.Play(false);
        }
    }

    // ---- stencil masks ----

    protected override void GraphicUpdateComplete()
    {
        // Copies the stencil state of this graphic into the material copies, because the recorded
        // renderers do not draw through the graphic's own material. It needs play mode,
        // isSupportMask and an active mask with a graphic.
        if (!Application.IsPlaying || !isSupportMask)
            return;
        var mask = FindStencilMask(Transform, activeOnly: true);
        var maskGraphic = mask?.Graphic;
        if (mask == null || maskGraphic == null)
            return;
        mask.KeepStencil = true;
        var s = StencilState;
        if (s.Enabled)
        {
            // Only Equal is carried over; any other comparison becomes Always.
            stencilValues[0] = s.Compare == StencilCompare.Equal ? (int)CompareOp.Equal : (int)CompareOp.Always;
            stencilValues[1] = s.Reference;
            // Operations other than Replace and Zero become 0.
            stencilValues[2] = s.PassOp switch { StencilOp.Replace => (int)StencilAction.Replace, StencilOp.Zero => (int)StencilAction.Zero, _ => 0 };
            stencilValues[3] = s.WriteMask;
            stencilValues[4] = s.ReadMask;
            stencilValues[5] = 15;
        }
        else
        {
            StencilPropertyValue.CopyTo(stencilValues, 0);
        }
        var mgr = MaterialMgr.Instance;
        foreach (var r in renderDic.Keys)
        {
            var clones = mgr.GetClonedMaterials(r);
            for (int i = 0; i < clones.Length; i++)
            {
                var clone = clones[i];
                // A missing copy is logged and skipped, so the remaining copies still get their
                // values.
                if (clone == null || !clone.IsAlive)
                {
                    Log.Error("特效丢失材质球" + Name);
                    continue;
                }
                for (int k = 0; k < stencilIds.Length; k++)
                {
                    // Shaders may lack some of the stencil properties; those are passed over one
                    // by one.
                    if (clone.HasProperty(stencilIds[k]))
                        clone.SetFloat(stencilIds[k], stencilValues[k]);
                }
            }
        }
        isMasked = true;
    }

    /// <summary>Writes explicit stencil values (six, in the order of the stencil properties) into the copies.</summary>
    [LuaHide]
    public void ResumeSteniclOp(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Raised first so that the TryResumeSharedMaterials at the end keeps the copies.
        isStenicl = true;
        var mgr = MaterialMgr.Instance;
        foreach (var r in renderDic.Keys)
        {
            var clones = mgr.GetClonedMaterials(r);
            for (int i = 0; i < clones.Length; i++)
            {
                var clone = clones[i];
                // A shorter array sets just the leading properties, and surplus values are
                // ignored.
                for (int k = 0; k < stencilIds.Length && k < values.Length; k++)
                {
                    if (clone != null && clone.HasProperty(stencilIds[k]))
                        clone.SetFloat(stencilIds[k], values[k]);
                }
            }
        }
        TryResumeSharedMaterials();
    }

    /// <summary>The stencil values that make a copy draw only where a mask wrote 1.</summary>
    [LuaHide]
    public static IReadOnlyList<int> MaskedStencilValues => StencilPropertyValue2;

    [LuaHide]
    public void SetIsSupportMask(bool b)
    {
        if (b == isSupportMask)
            return;
        RemoveClearMaskIfUnneeded();
        isSupportMask = b;
        // Returns at once unless isSupportMask is true, so the field has to be set before this
        // call.
        AddClearMask();
        SetMaterialDirty();
    }

    /// <summary>
    /// Starts at the given transform itself and returns the nearest mask, or null. With activeOnly,
    /// inactive objects are passed over and the search goes on above them, unlike in
    /// CollectCanvasGroups, which stops there. Whether the mask is enabled is left to the caller.
    /// </summary>
    internal static Mask? FindStencilMask(Transform? from, bool activeOnly)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            if (activeOnly && !t.SceneObject.ActiveInHierarchy)
                continue;
            var m = t.SceneObject.GetComponent<Mask>();
            if (m != null)
                return m;
        }
        return null;
    }

    /// <summary>
    /// Makes sure the nearest active mask has one ClearMaskGraphic below it. The search under the
    /// mask comes before creation, so a second effect adopts the graphic of the first.
    /// </summary>
    void AddClearMask()
    {
        if (!Application.IsPlaying || !isSupportMask)
            return;
        var mask = FindStencilMask(Transform, activeOnly: true);
        if (mask == null || !mask.IsActiveAndEnabled)
            return;
        var existing = mask.SceneObject.GetComponentInChildren<ClearMaskGraphic>(includeInactive: true);
        // A graphic that is not the one found under the current mask belongs to an earlier place
        // and is destroyed before it is replaced.
        if (clearMaskGraphic != null && !ReferenceEquals(clearMaskGraphic, existing))
        {
            if (clearMaskGraphic.IsAlive)
                Destroy(clearMaskGraphic.SceneObject);
            clearMaskGraphic = null;
        }
        if (existing != null)
        {
            clearMaskGraphic = existing;
            return;
        }
        var obj = new SceneObject("ClearMask") { Layer = mask.SceneObject.Layer };
        var rt = RectTransform.Of(obj);
        obj.Transform.SetParent(mask.Transform, false);
        rt.Stretch();
        // Last among the mask's children, so that it comes after its siblings.
        obj.Transform.SetAsLastSibling();
        // A canvas of its own, placed by its order member after the effects it lets through: cleared in the canvas
        // batch, the stencil would be gone before the effects draw.
        obj.AddComponent<Canvas>();
        clearMaskGraphic = obj.AddComponent<ClearMaskGraphic>();
        obj.AddComponent<UIOverrideOrder>();
        obj.AddComponent<CanvasRenderer>();
        // Switching off and on makes the mask go through disabling and enabling again with the new
        // child in place. It was enabled before, so its state ends up the same.
        mask.Enabled = false;
        mask.Enabled = true;
    }

    /// <summary>
    /// Destroys the held clear graphic when no effect below its mask uses stencil masking any more.
    /// </summary>
    void RemoveClearMaskIfUnneeded()
    {
        var held = clearMaskGraphic;
        if (held == null || !held.IsAlive || held.Transform.Parent == null)
            return;
        // The search starts at the graphic's parent, not at this effect: after reparenting, the
        // effect may already sit below a different mask.
        var mask = FindStencilMask(held.Transform.Parent, activeOnly: true);
        if (mask == null)
            return;
        effectScratch.Clear();
        mask.SceneObject.GetComponentsInChildren(effectScratch);
        bool needed = false;
        // This effect counts only while active and enabled, so one that is being switched off does
        // not keep the graphic alive for itself. One other effect with isSupportMask is enough to
        // keep it.
        for (int i = 0; i < effectScratch.Count && !needed; i++)
            needed = effectScratch[i].isSupportMask && (effectScratch[i] != this || IsActiveAndEnabled);
        effectScratch.Clear();
        if (needed)
            return;
        Destroy(held.SceneObject);
        clearMaskGraphic = null;
        mask.Enabled = false;
        mask.Enabled = true;
    }

    // ---- back to the shared materials ----

    [LuaHide]
    public void TryResumeSharedMaterials()
    {
        // One reason is enough to keep the copies: with a fade of 0.5 they stay even when clipping
        // and masking have ended.
        if (isOffZTest || isCliped || isMasked || isStenicl || canvasGroupAlpha != 1f)
            return;
        var mgr = MaterialMgr.Instance;
        foreach (var r in renderDic.Keys)
            mgr.ResumeSharedMaterials(r);
    }

    /// <summary>
    /// Takes clip keyword and stencil values out of the copies as far as the flags say they are in.
    /// Call it before clearing the flags elsewhere, or the values stay behind in copies that are
    /// kept for another reason.
    /// </summary>
    [LuaHide]
    public void ResumeClipMaskState()
    {
        if (!isCliped && !isMasked)
            return;
        var mgr = MaterialMgr.Instance;
        if (isCliped)
        {
            isCliped = false;
            foreach (var r in renderDic.Keys)
            {
                var clones = mgr.GetClonedMaterials(r);
                for (int i = 0; i < clones.Length; i++)
                    OptimizeShaderKeywordAsset.DisableKeyword(clones[i], "Mask_ClipRect");
            }
        }
        if (isMasked)
        {
            isMasked = false;
            foreach (var r in renderDic.Keys)
            {
                var clones = mgr.GetClonedMaterials(r);
                for (int i = 0; i < clones.Length; i++)
                {
                    for (int k = 0; k < stencilIds.Length; k++)
                    {
                        if (clones[i] != null && clones[i].HasProperty(stencilIds[k]))
                            clones[i].SetFloat(stencilIds[k], StencilPropertyValue[k]);
                    }
                }
            }
        }
        TryResumeSharedMaterials();
    }

    /// <summary>
    /// A negative layer index leaves the renderer where it is, as in OnCreated.
    /// </summary>
    [LuaHide]
    public static void SetUILayer(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        int layer = GameLayers.UIEffect1;
        if (layer >= 0)
            renderer.SceneObject.Layer = layer;
    }

    /// <summary>
    /// Sets layer 0 and not the layer the renderer had before SetUILayer.
    /// </summary>
    [LuaHide]
    public static void RevertLayer(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.SceneObject.Layer = 0;
    }

    /// <summary>
    /// Appends one entry per recorded renderer, possibly null, and does not clear the list; a
    /// caller that reuses a list must empty it first.
    /// </summary>
    [LuaHide]
    public void GetCloneMaterialList(List<Material?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var r in renderDic.Keys)
            list.Add(MaterialMgr.Instance.GetClonedMaterial(r));
    }
}
