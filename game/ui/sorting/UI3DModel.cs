/*
 * Keeps two records of the content below a panel node: renderers with the sorting order they came
 * with, and effect placeholders with the child count they had. Enabling, a script announcement or
 * the timed check in OnFrame fills them, then marks the group canvas dirty so that orders are
 * handed out again through SetOverrideOrder. Clip rectangle and grey state are held as fields, and
 * RefreshCopies writes both into a renderer's material copies, so late renderers get the same
 * state as early ones. Rejoin has to run before anything that needs groupCanvas or
 * rootCanvasTransform. Clear undoes the whole setup and runs on disabling as well as at the start
 * of enabling.
 */
using Game;
using Corvane;
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Animation;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Shows 3D content inside a UI panel: the scripts load models below it and announce them with
/// <see cref="OnAddGameobject"/>. Their renderers go to the UI's 3D layers, take orders of the panel's band (meshes
/// first, particle effects after), and draw through material copies in the UI's queue, clipped by the enclosing rect
/// mask and optionally grey; the panel's depth-clearing canvas rises to the top of the band. Effect placeholders
/// below it are watched until their effect arrives. Script surface: SetIsGrey, OnAddGameobject, OnRemoveGameObject.
/// </summary>
[LuaBind]
public sealed class UI3DModel : Behaviour, IOverrideOrder, IClippable, IFrameHandler
{
    const string ClearZDepthName = "UIClearZDepth";
    /// <summary>
    /// Least time between two runs of the checks in OnFrame, in the unit of Time.TimeSinceStart.
    /// </summary>
    const float CheckInterval = 0.1f;
    static readonly int clipRectId = ShaderProperties.ToId("_ClipRect");
    /// <summary>
    /// The scratch lists are static, so all instances share them; a method clears its list before
    /// filling it and again when done, which also lets go of the references. OnFrame walks
    /// attachScratch while RefreshRendersInGameObject fills rendererScratch, so these two must stay
    /// separate lists.
    /// </summary>
    static readonly List<Renderer> rendererScratch = new();
    static readonly List<GameObjectAttach> attachScratch = new();
    static readonly List<Renderer> dropScratch = new();

    [LuaHide]
    public Vector3 virtualLightDir;
    Transform? rootCanvasTransform;
    Canvas? groupCanvas;
    /// <summary>
    /// Holds the sorting order a renderer had when first recorded. It is the sort key for later
    /// orderings, so it must not be replaced by an order that SetOverrideOrder assigned.
    /// </summary>
    [LuaHide]
    public readonly Dictionary<Renderer, int> renderOrignalOrderDic = new();
    /// <summary>
    /// Child count of a placeholder at the time it was recorded; OnFrame takes a higher count as
    /// the sign that the effect has arrived.
    /// </summary>
    [LuaHide]
    public readonly Dictionary<GameObjectAttach, int> gameObjectAttaches = new();
    /// <summary>
    /// Culling modes to put back, keyed by the object passed to OnAddGameobject and not by the
    /// object that carries the animator.
    /// </summary>
    [LuaHide]
    public readonly Dictionary<SceneObject, AnimatorCullingMode> animatorCullModeDic = new();
    /// <summary>
    /// Zero means no check has run since the last Clear, so the next OnFrame checks without
    /// waiting.
    /// </summary>
    float lastCheckChildTime;
    bool isGray;
    [LuaHide]
    public bool isSupportClip;
    /// <summary>
    /// All zeros stands for no clipping; RefreshCopies then switches the clip keyword off.
    /// </summary>
    Vector4 curClipRect;
    Canvas? clearZDepthCanvas;
    readonly ClipMaskLink lastMask;
    RectTransform? m_RectTransform;
    Camera? rootCamera;

    public UI3DModel() => lastMask = new ClipMaskLink(this);

    [LuaHide]
    public RectTransform RectTransform => m_RectTransform ??= RectTransform.Of(SceneObject);

    [LuaHide]
    public Canvas? GroupCanvas => groupCanvas;

    [LuaHide]
    public Vector4 CurClipRect => curClipRect;

    [LuaHide]
    public bool IsGray => isGray;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        // A direction set beforehand wins: the scene light is looked up only when the vector is
        // practically zero (shorter than 0.00001).
        if (virtualLightDir.LengthSquared() < 1e-10f && SceneObject.Find("GameRoot/UI3DModelLight") is { } light)
            virtualLightDir = light.Transform.Forward;
        rootCamera = UIEffect.FindRootCamera(Transform);
    }

    /// <summary>
    /// Starts from a clean record, joins the group, then scans everything below. The group is
    /// marked dirty after the scan so that the new renderers take part in the ordering, and the
    /// mask is followed last because SetClipRect ignores a rectangle while rootCanvasTransform is
    /// null.
    /// </summary>
    protected override void OnEnabled()
    {
        Clear();
        animatorCullModeDic.Clear();
        Rejoin();
        renderOrignalOrderDic.Clear();
        RefreshRendersInGameObject(SceneObject);
        gameObjectAttaches.Clear();
        RefreshAttachObjectInGameObject(SceneObject);
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        RegisterMask();
    }

    protected override void OnDisabled()
    {
        Clear();
        UnregisterMask();
    }

    /// <summary>
    /// Rejoin comes first so that the dirty mark goes to the canvas of the new place. The recorded
    /// renderers and their sort keys stay as they are.
    /// </summary>
    protected override void OnParentChanged()
    {
        Rejoin();
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        RegisterMask();
    }

    /// <summary>
    /// Leaves the old group while groupCanvas still names it, then looks for a scaler above.
    /// Without one both fields stay null, and SetClipRect and PlaceClearZDepth do nothing.
    /// </summary>
    void Rejoin()
    {
        var mgr = OverrideOrderGroupMgr.Instance;
        mgr.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        rootCanvasTransform = null;
        var scaler = OverrideOrderGroupMgr.FindScaler(Transform);
        if (scaler != null)
        {
            groupCanvas = mgr.AddToGroup(this);
            rootCanvasTransform = scaler.Transform;
        }
    }

    /// <summary>
    /// Content that moved below another UI3DModel is dropped from the records first; otherwise the
    /// loops below would reset layers and materials that the other model now looks after. Grey and
    /// clip state are forgotten too, so they do not survive a disable.
    /// </summary>
    void Clear()
    {
        DropForeignRenderers();
        DropForeignPlaceholders();
        foreach (var attach in gameObjectAttaches.Keys)
        {
            if (attach != null && attach.IsAlive)
                attach.SceneObject.GetComponentInChildren<SRPEffect>()?.ResumeOptimizeInUI();
        }
        gameObjectAttaches.Clear();
        foreach (var r in renderOrignalOrderDic.Keys)
        {
            if (r != null && r.IsAlive)
                GiveBack(r);
        }
        renderOrignalOrderDic.Clear();
        OverrideOrderGroupMgr.Instance.RemoveFromGroup(groupCanvas, this);
        groupCanvas = null;
        rootCanvasTransform = null;
        lastCheckChildTime = 0;
        isGray = false;
        curClipRect = Vector4.Zero;
    }

    // ---- what the scripts announce ----

    public void OnAddGameobject(SceneObject? targetObj)
    {
        // A null or destroyed object is ignored, so scripts need not check it before the call.
        if (targetObj == null || !targetObj.IsAlive)
            return;
        RefreshRendersInGameObject(targetObj);
        RefreshAttachObjectInGameObject(targetObj);
        OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        // Models in the UI animate whether or not a camera sees them.
        var animator = targetObj.GetComponentInChildren<Animator>();
        if (animator != null)
        {
            // TryAdd keeps the first mode. If the same object is announced twice, the second call
            // reads AlwaysAnimate, which must not replace the mode to be restored.
            animatorCullModeDic.TryAdd(targetObj, animator.CullingMode);
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }
        targetObj.GetComponent<SRPEffect>()?.DisableOptimizeInUI();
    }

    /// <summary>
    /// Undoes OnAddGameobject and has to be called while the object is still alive. Inactive
    /// children are searched as well, because they were recorded with the rest.
    /// </summary>
    public void OnRemoveGameObject(SceneObject? targetObj)
    {
        if (targetObj == null || !targetObj.IsAlive)
            return;
        rendererScratch.Clear();
        targetObj.GetComponentsInChildren(rendererScratch, includeInactive: true);
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var r = rendererScratch[i];
            // Remove doubles as the test for ownership: a renderer that was not recorded here
            // keeps its layer and materials.
            if (renderOrignalOrderDic.Remove(r))
                GiveBack(r);
        }
        rendererScratch.Clear();
        attachScratch.Clear();
        targetObj.GetComponentsInChildren(attachScratch, includeInactive: true);
        for (int i = 0; i < attachScratch.Count; i++)
            gameObjectAttaches.Remove(attachScratch[i]);
        attachScratch.Clear();
        var animator = targetObj.GetComponentInChildren<Animator>(includeInactive: true);
        // An object with no recorded mode falls back to CullUpdateTransforms.
        if (animator != null)
            animator.CullingMode = animatorCullModeDic.Remove(targetObj, out var mode) ? mode : AnimatorCullingMode.CullUpdateTransforms;
        targetObj.GetComponent<SRPEffect>()?.ResumeOptimizeInUI();
    }

    /// <summary>
    /// An unchanged value returns early and spares a pass over all copies. Renderers recorded later
    /// pick the state up in RefreshCopies.
    /// </summary>
    public void SetIsGrey(bool isGray)
    {
        if (this.isGray == isGray)
            return;
        this.isGray = isGray;
        RefreshAllCopies();
    }

    [LuaHide]
    public void SetIsSupportClip(bool b)
    {
        if (isSupportClip == b)
            return;
        isSupportClip = b;
        RegisterMask();
    }

    /// <summary>
    /// The layer goes to 0, not to the one the renderer had before it was recorded. Objects on the
    /// terrain layer keep it, matching RefreshRendersInGameObject, which does not move them either;
    /// a negative index counts as no such layer.
    /// </summary>
    static void GiveBack(Renderer r)
    {
        int terrain = GameLayers.UI3DTerrain;
        if (r.SceneObject.Layer != terrain || terrain < 0)
            r.SceneObject.Layer = 0;
        MaterialMgr.Instance.ResumeMaterialsKeywordsAndRenderQueue(r);
    }

    /// <summary>
    /// Can be repeated on the same object: layers are set again, known renderers keep their
    /// recorded order, and the copies are refreshed to the current clip and grey state.
    /// </summary>
    void RefreshRendersInGameObject(SceneObject obj)
    {
        rendererScratch.Clear();
        obj.GetComponentsInChildren(rendererScratch, includeInactive: true);
        int terrain = GameLayers.UI3DTerrain;
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var r = rendererScratch[i];
            int layer = r.SceneObject.Layer;
            if (terrain < 0 || layer != terrain)
            {
                // Particle and trail renderers go to the effect layer, the rest to the model
                // layer; a negative target index leaves the layer alone.
                int to = r is ParticleSystemRenderer or TrailRenderer ? GameLayers.UI3DEffect : GameLayers.UI3D;
                if (to >= 0)
                    r.SceneObject.Layer = to;
            }
            // After an ordering, SortingOrder holds a value from the panel's band, so a second
            // scan must not overwrite the first reading.
            renderOrignalOrderDic.TryAdd(r, r.SortingOrder);
            RefreshCopies(r);
        }
        rendererScratch.Clear();
    }

    void RefreshAttachObjectInGameObject(SceneObject obj)
    {
        attachScratch.Clear();
        obj.GetComponentsInChildren(attachScratch, includeInactive: true);
        for (int i = 0; i < attachScratch.Count; i++)
            gameObjectAttaches.TryAdd(attachScratch[i], attachScratch[i].Transform.ChildCount);
        attachScratch.Clear();
    }

    void RefreshAllCopies()
    {
        foreach (var r in renderOrignalOrderDic.Keys)
        {
            if (r != null && r.IsAlive)
                RefreshCopies(r);
        }
    }

    /// <summary>
    /// Writes the whole current state into the copies of one renderer, whatever changed. While
    /// isSupportClip is false the clip keyword is left untouched.
    /// </summary>
    void RefreshCopies(Renderer r)
    {
        var copies = MaterialMgr.Instance.GetClonedMaterials(r);
        for (int i = 0; i < copies.Length; i++)
        {
            var m = copies[i];
            if (m == null)
                continue;
            m.RenderQueue = 3000;
            bool clipping = false;
            if (isSupportClip)
            {
                if (curClipRect.LengthSquared() < 1e-10f)
                    OptimizeShaderKeywordAsset.DisableKeyword(m, "Mask_ClipRect");
                else
                {
                    // The clip keyword is set in single mode, which drops other keywords, so grey
                    // has to be decided after it. With both in force the calls are clip with true,
                    // then grey with false; with grey alone it is grey with true.
                    OptimizeShaderKeywordAsset.EnableKeyword(m, "Mask_ClipRect", true);
                    m.SetVector(clipRectId, curClipRect);
                    clipping = true;
                }
            }
            // Grey goes in beside a clip in force (single mode would drop the clip bit).
            if (isGray)
                OptimizeShaderKeywordAsset.EnableKeyword(m, "NormalGray", !clipping);
            else
                OptimizeShaderKeywordAsset.DisableKeyword(m, "NormalGray");
        }
    }

    // ---- sorting orders ----

    [LuaHide]
    public SceneObject? GetTarget() => IsAlive ? SceneObject : null;

    /// <summary>
    /// Builds the list anew from the recorded orders at each call. With meshes recorded at 0 and 5,
    /// a particle system at 0, order 100 and a high maxOrder, the keys are 0, 5 and 60000, the
    /// renderers get 100, 101 and 102, and incOrder is 2.
    /// </summary>
    [LuaHide]
    public void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder)
    {
        incOrder = 0;
        var items = ListPool<RendererItem>.Get();
        try
        {
            foreach (var pair in renderOrignalOrderDic)
            {
                var r = pair.Key;
                int o = pair.Value;
                // The shift puts particle systems behind meshes as long as recorded orders lie
                // less than 60000 apart. A trail without a particle system on its object is sorted
                // with the meshes.
                if (r != null && r.IsAlive && r.SceneObject.GetComponent<ParticleSystem>() != null)
                    o += 60000;
                items.Add(new RendererItem { renderer = r!, order = o });
            }
            // No renderer: the depth-clearing canvas is not touched either.
            if (items.Count == 0)
                return;
            RendererItem.Assign(items, true, order, maxOrder, 0, out incOrder);
        }
        finally
        {
            // Runs on the early return as well, so the pooled list goes back on every path.
            ListPool<RendererItem>.Release(items);
        }
        PlaceClearZDepth();
    }

    /// <summary>
    /// Looks at direct children of the group canvas and stops at the first one with the name.
    /// Models of one group write the same value, so their order of calls does not matter.
    /// </summary>
    void PlaceClearZDepth()
    {
        if (groupCanvas == null || !groupCanvas.IsAlive)
            return;
        var t = groupCanvas.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name != ClearZDepthName)
                continue;
            child.SetActive(true);
            var canvas = child.GetComponent<Canvas>();
            if (canvas != null)
            {
                clearZDepthCanvas = canvas;
                canvas.OverrideSorting = true;
                // The last order of the band: a group canvas at 200 with an interval of 100 gives
                // 299.
                canvas.SortingOrder = groupCanvas.SortingOrder + OverrideOrderGroupMgr.Instance.GroupCanvasOrderInterval - 1;
            }
            return;
        }
    }

    // ---- clipping ----

    void RegisterMask() => lastMask.Follow(Transform, isSupportClip && IsActiveAndEnabled);

    // Unregistering forgets the rectangle without refreshing the copies.
    void UnregisterMask()
    {
        lastMask.Drop();
        curClipRect = Vector4.Zero;
    }

    [LuaHide]
    public void RecalculateClipping()
    {
        lastMask.Forget();
        RegisterMask();
    }

    /// <summary>
    /// An invalid rectangle becomes all zeros, which makes RefreshCopies switch clipping off. A
    /// rectangle practically equal to the current one is skipped, since a refresh touches the
    /// copies of all recorded renderers.
    /// </summary>
    [LuaHide]
    public void SetClipRect(Rect clipRect, bool validRect)
    {
        if (rootCanvasTransform == null || rootCamera == null || !isSupportClip)
            return;
        var rect = validRect ? ClipMaskLink.ToScreen(rootCamera, rootCanvasTransform, clipRect) : Vector4.Zero;
        if (Vector4.DistanceSquared(rect, curClipRect) < 1e-10f)
            return;
        curClipRect = rect;
        RefreshAllCopies();
    }

    // ---- periodic checks ----

    [LuaHide]
    public void OnFrame()
    {
        float now = Time.TimeSinceStart;
        if (lastCheckChildTime != 0 && now - lastCheckChildTime < CheckInterval)
            return;
        lastCheckChildTime = now;
        if (gameObjectAttaches.Count > 0)
        {
            bool handled = false;
            attachScratch.Clear();
            // Grown placeholders are collected first and handled in a second loop, because
            // handling removes them from the dictionary being walked. One recorded with 0 children
            // qualifies as soon as it has 1.
            foreach (var pair in gameObjectAttaches)
            {
                if (pair.Key != null && pair.Key.IsAlive && pair.Key.Transform.ChildCount > pair.Value)
                    attachScratch.Add(pair.Key);
            }
            for (int i = 0; i < attachScratch.Count; i++)
            {
                var attach = attachScratch[i];
                // Once removed, the placeholder is not watched any more, so its effect is taken in
                // a single time.
                gameObjectAttaches.Remove(attach);
                attach.SceneObject.GetComponentInChildren<SRPEffect>()?.DisableOptimizeInUI();
                RefreshRendersInGameObject(attach.SceneObject);
                handled = true;
            }
            attachScratch.Clear();
            if (handled)
                OverrideOrderGroupMgr.Instance.SetGroupCanvasDirty(groupCanvas);
        }
        DropForeignRenderers();
        DropForeignPlaceholders();
    }

    /// <summary>
    /// Forgets renderers whose nearest UI3DModel is another one, without GiveBack, since that model
    /// has charge of their layer and copies. A renderer with no UI3DModel above stays recorded.
    /// </summary>
    void DropForeignRenderers()
    {
        dropScratch.Clear();
        foreach (var r in renderOrignalOrderDic.Keys)
        {
            if (r == null || !r.IsAlive)
                continue;
            var owner = r.SceneObject.GetComponentInParent<UI3DModel>(includeInactive: true);
            if (owner != null && owner != this)
                dropScratch.Add(r);
        }
        for (int i = 0; i < dropScratch.Count; i++)
            renderOrignalOrderDic.Remove(dropScratch[i]);
        dropScratch.Clear();
    }

    /// <summary>
    /// Stricter than the renderer check: a placeholder with no UI3DModel found above it is dropped
    /// too, because null also differs from this.
    /// </summary>
    void DropForeignPlaceholders()
    {
        attachScratch.Clear();
        foreach (var attach in gameObjectAttaches.Keys)
        {
            if (attach == null || !attach.IsAlive)
                continue;
            if (attach.SceneObject.GetComponentInParent<UI3DModel>() != this)
                attachScratch.Add(attach);
        }
        for (int i = 0; i < attachScratch.Count; i++)
            gameObjectAttaches.Remove(attachScratch[i]);
        attachScratch.Clear();
    }
}
