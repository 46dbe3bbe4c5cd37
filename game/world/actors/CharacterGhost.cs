using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// Leaves afterimages behind a fast actor: at a fixed interval a frozen copy of the actor's skinned mesh is put at its
/// current pose and fades out by the material's "_Alpha". Copies are kept per ghost type and shown again, as they
/// were baked, the next time that type is shown. Runs on real time, so the game's time scale does not touch it.
/// Script-bound: <see cref="SetSpeedFactor"/>, <see cref="ShowGhost"/>, <see cref="Stop"/>, <see cref="Bind"/>,
/// <see cref="CloseCurGhostList"/>, <see cref="Material"/> and <see cref="Root"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class CharacterGhost : Behaviour, ILateFrameHandler
{
    /// <summary>One copy: its object, its own material (so copies fade apart) and when it was last shown.</summary>
    public sealed class GhostInfo
    {
        public SceneObject GhostObject;
        public Material? Material;
        public float ShowTime;

        public GhostInfo(SceneObject ghostObject, Material? material, float showTime)
        {
            GhostObject = ghostObject;
            Material = material;
            ShowTime = showTime;
        }
    }

    internal SkinnedMeshRenderer? skinnedMeshRenderer;
    internal Transform? skinnedMeshTransform;
    internal readonly Dictionary<int, List<GhostInfo>> ghostListDict = new();
    internal List<GhostInfo>? curGhostList;
    internal Transform? cachedTransform;
    internal Transform? root;
    internal int maxGhostTypeNum = 2;
    internal int curShowMinGhostIdx = -1;
    internal int curGhostIdx;
    internal int curMaxGhostNum = 5;
    internal int curMaxConcurrentGhostNum = 5;
    internal int curGhostType = -1;
    internal float ghostInterval = 0.2f;
    internal float ghostLastCreateTime;
    internal float hideGhostTime;
    internal int alphaNameId = -1;
    internal float speedFactor = 2.5f;

    [AuthoredField]
    internal Material? material;

    /// <summary>The object's afterimage component, added when it has none.</summary>
    public static CharacterGhost? Bind(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive)
            return null;
        return obj.GetComponent<CharacterGhost>() ?? obj.AddComponent<CharacterGhost>();
    }

    /// <summary>The material copies are made from; copies made before keep theirs.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            if (!ReferenceEquals(material, value))
                material = value;
        }
    }

    /// <summary>Parent of copies made from now on; none leaves them at the scene root.</summary>
    public Transform? Root
    {
        get => root;
        set => root = value;
    }

    /// <summary>Alpha a copy loses per second.</summary>
    public void SetSpeedFactor(float factor) => speedFactor = factor;

    [LuaHide]
    public void SetMaxGhostTypeNum(int max) => maxGhostTypeNum = max;

    /// <summary>Copies the mesh of another renderer from now on; every copy baked so far is destroyed.</summary>
    [LuaHide]
    public void SetSkinnedMeshRenderer(SkinnedMeshRenderer? renderer)
    {
        skinnedMeshRenderer = renderer;
        skinnedMeshTransform = renderer?.Transform;
        DestroyGhost();
    }

    /// <summary>
    /// Shows ghost type <paramref name="type"/>: up to <paramref name="maxGhostNum"/> copies, one every
    /// <paramref name="timeInterval"/> seconds, for (<paramref name="maxGhostNum"/> + 1) intervals.
    /// </summary>
    public void ShowGhost(int type, int maxGhostNum, int maxConcurrentGhostNum, float timeInterval)
    {
        if (type > maxGhostTypeNum)
        {
            Log.Error($"error ghost type, max:{maxGhostTypeNum} type:{type}");
            return;
        }
        CloseCurGhostList();
        if (!ghostListDict.TryGetValue(type, out var list))
        {
            list = new List<GhostInfo>();
            ghostListDict.Add(type, list);
        }
        curGhostIdx = 0;
        curGhostType = type;
        curGhostList = list;
        curMaxGhostNum = maxGhostNum;
        curMaxConcurrentGhostNum = maxConcurrentGhostNum;
        curShowMinGhostIdx = 0;
        ghostLastCreateTime = 0;
        ghostInterval = timeInterval;
        hideGhostTime = SRPTime.GetFrameTime() + (maxGhostNum + 1) * timeInterval;
    }

    /// <summary>Ends the showing no later than <paramref name="time"/> seconds from now.</summary>
    public void Stop(float time)
    {
        if (curGhostType < 0)
            return;
        float end = SRPTime.GetFrameTime() + time;
        if (end < hideGhostTime)
            hideGhostTime = end;
    }

    /// <summary>Hides every copy of the type being shown and forgets its list.</summary>
    public void CloseCurGhostList()
    {
        var list = curGhostList;
        if (list == null)
            return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GhostObject.IsAlive)
                list[i].GhostObject.SetActive(false);
        curGhostList = null;
    }

    /// <summary>Destroys every copy of every type, meshes and materials with them.</summary>
    [LuaHide]
    public void DestroyGhost()
    {
        foreach (var list in ghostListDict.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var info = list[i];
                if (info.GhostObject.IsAlive && info.GhostObject.GetComponent<MeshFilter>() is { SharedMesh: { } mesh })
                    DestroyImmediate(mesh);
                DestroyImmediate(info.Material);
                DestroyImmediate(info.GhostObject);
            }
            list.Clear();
        }
        ghostListDict.Clear();
        curGhostList = null;
    }

    protected override void OnFirstRun()
    {
        if (skinnedMeshRenderer == null)
        {
            skinnedMeshRenderer = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            skinnedMeshTransform = skinnedMeshRenderer?.Transform;
        }
        cachedTransform = Transform;
        alphaNameId = Shader.PropertyId("_Alpha");
    }

    protected override void OnDestroyed() => DestroyGhost();

    void ILateFrameHandler.OnLateFrame()
    {
        var list = curGhostList;
        if (curGhostType < 0 || list == null)
            return;
        float now = Time.RealtimeSinceStartup;
        if (now >= hideGhostTime)
        {
            curGhostType = -1;
            CloseCurGhostList();
            return;
        }
        if (curGhostIdx < curMaxGhostNum && now - ghostLastCreateTime >= ghostInterval)
        {
            ghostLastCreateTime = now;
            if (curGhostIdx < list.Count)
            {
                // Shown again as it was baked: no second bake for a type and index.
                var info = list[curGhostIdx];
                info.Material?.SetFloat(alphaNameId, 1);
                info.ShowTime = now;
                info.GhostObject.SetActive(true);
                Place(info.GhostObject);
                curGhostIdx++;
            }
            else if (MakeCopy(curGhostIdx, now) is { } made)
            {
                list.Add(made);
                curGhostIdx++;
            }
        }
        int shown = Math.Min(curGhostIdx, list.Count);
        for (int i = 0; i < shown; i++)
        {
            var info = list[i];
            float alpha = Math.Clamp(1 - (now - info.ShowTime) * speedFactor, 0, 1);
            info.Material?.SetFloat(alphaNameId, alpha);
        }
    }

    GhostInfo? MakeCopy(int index, float now)
    {
        var source = skinnedMeshRenderer;
        if (source == null || !Alive(source))
            return null;
        var copy = new SceneObject("ghost" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (root != null && Alive(root))
            copy.Transform.SetParent(root, false);
        var mesh = new Mesh { Name = copy.Name };
        source.BakeMesh(mesh);
        copy.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        // Without a template the copy looks like the actor it was made from.
        var template = material ?? source.SharedMaterial;
        Material? own = null;
        if (template != null)
        {
            own = new Material(template) { Name = template.Name + " (ghost)" };
            own.SetFloat(alphaNameId, 1);
            renderer.SharedMaterial = own;
        }
        Place(copy);
        return new GhostInfo(copy, own, now);
    }

    void Place(SceneObject copy)
    {
        var from = skinnedMeshTransform ?? cachedTransform ?? Transform;
        copy.Transform.SetPositionAndRotation(from.Position, from.Rotation);
    }
}
