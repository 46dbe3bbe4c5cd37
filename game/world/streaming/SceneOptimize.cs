using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

/// <summary>
/// The distance culler of a scene, on its root "Main": collects the models below "Main/Models" and "Main/Waters"
/// when the scene wakes, then, once <see cref="StartLoadVexaMeshs"/> has created the mesh streamer, checks a window
/// of them each frame against their distance from the centre point and switches their renderers' force-rendering-off
/// flag (renderers stay enabled and keep their bounds). A renderer that comes back into view asks the streamer for
/// its mesh. The scenery is static: positions are taken once. Main thread only.
/// </summary>
public sealed class SceneOptimize : Behaviour, IFrameHandler
{
    public const string RootName = "Main";
    public const string ModelsGroup = "Models";
    public const string WatersGroup = "Waters";

    /// <summary>Models checked per frame (plus the one the window ends on).</summary>
    const int CheckPerFrame = 200;

    /// <summary>One collected model and its renderers.</summary>
    public sealed class CullingItem
    {
        public Transform? transform;
        public CameraCullingDisType cullingDisType;
        public readonly List<CullingRenderItem> cullingRenderers = new();
        public bool isActive = true;
        public Vector3 postion;

        /// <summary>One renderer of a model.</summary>
        public sealed class CullingRenderItem
        {
            public CameraCullingDisType cullingDisType;
            public Renderer? renderer;
            public bool isActive = true;
            public Vector3 postion;
        }
    }

    // Baked with the scene: one class per collected model and renderer, in collection order, and the streamed
    // meshes' size types and ids in mesh-filter order.
    [AuthoredField]
    public CameraCullingDisType[] cullingDisTypes = [];
    [AuthoredField]
    public int[] meshSizeTypes = [];
    [AuthoredField]
    public int[] meshIds = [];
    [AuthoredField]
    public bool isOffCull;

    internal readonly List<CullingItem> cullingList = new();
    internal float[] cullingDistance = [30, 50, 70, 90, 120, 150, 180, 220, 260, 300];
    internal float cullingDistanceFactor = 1;
    internal int curCheckCullingIndex;
    internal bool isCullEnable = true;
    internal Transform? centerPoint;
    internal readonly SceneOptimizeHelper sceneHelper = new();
    internal SceneMeshLoader? sceneMeshLoader;

    readonly List<Renderer> rendererScratch = new();

    internal SceneMeshLoader? MeshLoader => sceneMeshLoader;

    protected override void OnCreated() => Collect();

    protected override void OnDestroyed()
    {
        sceneMeshLoader?.OnDestroy();
        sceneMeshLoader = null;
    }

    void IFrameHandler.OnFrame()
    {
        if (sceneMeshLoader != null)
            UpdateCull(CheckPerFrame);
    }

    public void SetCenterPoint(Transform? node) => centerPoint = node;

    public void SetCullingDistances(float[] distances) => cullingDistance = distances ?? throw new ArgumentNullException(nameof(distances));

    public void SetCullingDistanceFactor(float factor) => cullingDistanceFactor = factor;

    public void SetCullEnable(bool enable, bool immediately)
    {
        isCullEnable = enable;
        if (enable || !immediately || sceneMeshLoader == null)
            return;
        for (int i = 0; i < cullingList.Count; i++)
        {
            var item = cullingList[i];
            if (item.cullingDisType == CameraCullingDisType.CullNone || (int)item.cullingDisType >= cullingDistance.Length
                || !Alive(item.transform))
                continue;
            SetCullingObActive(item, default, false, true);
        }
    }

    // ---- collection ----

    void Collect()
    {
        cullingList.Clear();
        if (SceneObject.Name != RootName)
        {
            Log.Error("请将SceneOptimize脚本挂在Main节点上，当前节点名称：" + SceneObject.Name);
            return;
        }
        int k = 0;
        CollectGroup(Transform.Find(ModelsGroup), ref k);
        CollectGroup(Transform.Find(WatersGroup), ref k);
    }

    void CollectGroup(Transform? group, ref int k)
    {
        if (group == null || group.ChildCount == 0)
            return;
        for (int c = 0; c < group.ChildCount; c++)
        {
            var child = group.GetChild(c);
            if (!ActiveBelowRoot(child))
                continue;
            rendererScratch.Clear();
            child.SceneObject.GetComponentsInChildren(rendererScratch, true);
            for (int i = rendererScratch.Count - 1; i >= 0; i--)
                if (!ActiveBelowRoot(rendererScratch[i].Transform))
                    rendererScratch.RemoveAt(i);
            var item = new CullingItem
            {
                transform = child,
                postion = child.Position,
                cullingDisType = GetCullingDistance(child.SceneObject, CombinedSize(child, rendererScratch), k),
            };
            k++;
            for (int i = 0; i < rendererScratch.Count; i++)
            {
                var r = rendererScratch[i];
                if (!r.Enabled)
                    continue;
                item.cullingRenderers.Add(new CullingItem.CullingRenderItem
                {
                    renderer = r,
                    postion = r.Transform.Position,
                    cullingDisType = GetCullingDistance(r.SceneObject, r.Bounds.Size, k),
                });
                k++;
            }
            cullingList.Add(item);
        }
        rendererScratch.Clear();
    }

    /// <summary>
    /// Active in the hierarchy as far as this root: while a loaded tree is switched on, the root wakes before its
    /// children are marked active, so their own flags are read instead.
    /// </summary>
    bool ActiveBelowRoot(Transform t)
    {
        for (var p = t; p != null && p != Transform; p = p.Parent)
            if (!p.SceneObject.ActiveSelf)
                return false;
        return true;
    }

    static Vector3 CombinedSize(Transform child, List<Renderer> renderers)
    {
        if (renderers.Count == 0)
            return Vector3.Zero;
        if (renderers.Count == 1)
            return renderers[0].Bounds.Size;
        var box = new Bounds(child.Position, Vector3.Zero);
        for (int i = 0; i < renderers.Count; i++)
            box.Encapsulate(renderers[i].Bounds);
        return box.Size;
    }

    /// <summary>The baked class at index <paramref name="k"/> in bundle mode; otherwise the size rule.</summary>
    internal CameraCullingDisType GetCullingDistance(SceneObject o, Vector3 size, int k)
    {
        if (SystemInfos.GetIsAssetBundle())
        {
            if (cullingDisTypes == null || cullingDisTypes.Length == 0)
                return CameraCullingDisType.CullNone;
            if (k >= 0 && k < cullingDisTypes.Length)
                return cullingDisTypes[k];
            Log.Error($"[SceneOptimize] CalcCullDistance失败, {o.Name}  {k} {cullingDisTypes.Length}");
            return CameraCullingDisType.CullNone;
        }
        return ClassOfSize(size, o.Layer);
    }

    /// <summary>The editor's rule: by the squared diagonal, one class down when low, then the layer's shift.</summary>
    internal static CameraCullingDisType ClassOfSize(Vector3 size, int layer)
    {
        float s = size.X * size.X + size.Y * size.Y + size.Z * size.Z;
        int c = s < 100 ? 0 : s < 625 ? 1 : s < 900 ? 2 : s < 1225 ? 3 : s < 1600 ? 4 : s < 2500 ? 5
            : s < 3600 ? 6 : s < 10000 ? 7 : s < 40000 ? 8 : s < 90000 ? 9 : 10;
        if (size.Y < 8)
            c -= 1;
        if (layer == GameLayers.ImportantCullingDec1)
            c -= 1;
        else if (layer == GameLayers.ImportantCullingDec2)
            c -= 2;
        if (layer == GameLayers.ImportantCulling1)
            c += 1;
        else if (layer == GameLayers.ImportantCulling2)
            c += 2;
        else if (layer == GameLayers.ImportantCullingMax)
            c = 11;
        return (CameraCullingDisType)Math.Clamp(c, 0, 10);
    }

    // ---- culling passes ----

    public void UpdateCull(int maxCheckCount)
    {
        if (isOffCull)
            return;
        if (!Alive(centerPoint))
        {
            centerPoint = null;
            if (Camera.MainCamera is { } main)
                centerPoint = main.Transform;
            return;
        }
        int n = cullingList.Count;
        if (n == 0)
            return;
        int first = Math.Min(curCheckCullingIndex, n - 1);
        int last = Math.Min(first + maxCheckCount, n - 1);
        curCheckCullingIndex = last < n - 1 ? first + maxCheckCount : 0;
        var centre = centerPoint!.Position;
        for (int i = first; i <= last; i++)
        {
            var item = cullingList[i];
            if (!Alive(item.transform))
                continue;
            if (isCullEnable)
                SetCullingObActive(item, centre, true, CalcDistanceVisible(item.cullingDisType, item.postion, centre, 0));
            else
                SetCullingObActive(item, centre, false, true);
        }
    }

    void SetCullingObActive(CullingItem item, Vector3 centre, bool calcChildren, bool active)
    {
        item.isActive = active;
        var renderers = item.cullingRenderers;
        bool perRenderer = calcChildren && active && renderers.Count != 1;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool visible = active;
            if (perRenderer)
            {
                visible = (int)r.cullingDisType >= (int)CameraCullingDisType.Cull220
                    || (int)r.cullingDisType >= (int)item.cullingDisType - 3
                    || CalcDistanceVisible(r.cullingDisType, r.postion, centre, 100);
            }
            SetRendererVisible(r.renderer, visible);
        }
    }

    internal bool CalcDistanceVisible(CameraCullingDisType type, Vector3 p, Vector3 centre, int limit)
    {
        int c = (int)type;
        float l;
        if (c < cullingDistance.Length)
        {
            float d = cullingDistance[c] * cullingDistanceFactor;
            if (d <= 0)
                return true;
            l = d * d;
        }
        else
        {
            l = 1e11f;
        }
        float dist = Vector3.DistanceSquared(p, centre);
        return dist <= l || dist <= (float)limit * limit;
    }

    void SetRendererVisible(Renderer? r, bool visible)
    {
        if (r == null || !Alive(r) || r.ForceRenderingOff == !visible)
            return;
        r.ForceRenderingOff = !visible;
        if (visible && sceneMeshLoader != null && r is MeshRenderer mr)
            sceneMeshLoader.TryLoadMesh(mr);
    }

    // ---- mesh streaming ----

    public void StartLoadVexaMeshs(string bundleName, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!isOffCull && !Alive(centerPoint))
            Log.Error($"[SceneOptimize] StartLoadVexaMeshs, centerPoint还没值将会导致分块加载效果很差！{bundleName}");
        sceneMeshLoader ??= new SceneMeshLoader();
        if (!SystemInfos.GetIsAssetBundle())
        {
            callback?.Invoke(true);
            return;
        }
        string folder = MeshFolderOf(bundleName);
        if (!sceneMeshLoader.InitializeMeshRenderers(this, folder, callback))
        {
            callback?.Invoke(false);
            return;
        }
        if (isOffCull)
        {
            for (int i = 0; i < cullingList.Count; i++)
                if (Alive(cullingList[i].transform))
                    SetCullingObActive(cullingList[i], default, false, true);
        }
        else
        {
            UpdateCull(99999);
        }
        sceneMeshLoader.Update();
    }

    /// <summary>The folder of a scene's mesh bundles: the scene bundle's name with "_main" read as "/scenemeshs".</summary>
    public static string MeshFolderOf(string sceneBundleName) => sceneBundleName.Replace("_main", "/scenemeshs", StringComparison.Ordinal);

    public void UpdateMeshLoader() => sceneMeshLoader?.Update();

    /// <summary>Every mesh filter below "Main/Models" (inactive ones too), then below "Main/Waters": the order the baked mesh ids follow.</summary>
    public void GetCullingMeshFilters(List<MeshFilter> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var models = Transform.Find(ModelsGroup);
        if (models == null)
        {
            Log.Error($"提取场景Mesh异常！modelRoot is null! {SceneManager.ActiveScene?.Name}");
            return;
        }
        models.SceneObject.GetComponentsInChildren(list, true);
        Transform.Find(WatersGroup)?.SceneObject.GetComponentsInChildren(list, true);
    }
}
