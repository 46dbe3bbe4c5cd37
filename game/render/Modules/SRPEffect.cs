using System.Numerics;
using Glimr;
using Glimr.Modules;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// The effect of one object and its renderers, kept cheap by rules that switch single renderers off: the quality
/// rule (renderers tagged for better levels hide at worse ones), screen-size culling, the quality LOD by distance,
/// the particle-size rule and a forced switch-off. Every step returns the work units it cost, so the registry's
/// per-frame pass can stay inside its budget. Scripts see "Start", "OnDestroy" and "SetQualityLevel"; the UI's
/// 3D model view shows an effect at its best with <see cref="DisableOptimizeInUI"/>.
/// </summary>
[LuaBind]
public sealed class SRPEffect : Behaviour, IBoundsCullingObserver
{
    [Flags]
    public enum CullingFlag
    {
        ScreenSize = 1,
        QualityLod = 2,
        ParticleAvageSize = 4,
    }

    [Flags]
    public enum CalcRenderingFlag
    {
        Quality = 1,
        ScreenSize = 2,
        QualityLod = 4,
        ForceRenderingOff = 8,
        ParticleSize = 16,
    }

    public struct RenderCullingItem
    {
        public Renderer? renderer;
        public float size;
    }

    const float unchangedSq = 9.99999944E-11f;

    [LuaHide]
    public AssetMaskFlag assetMask = AssetMaskFlag.Default;
    [LuaHide]
    public CullingFlag cullingFlag = CullingFlag.ScreenSize | CullingFlag.QualityLod | CullingFlag.ParticleAvageSize;
    [LuaHide]
    public float cullingNear;
    [LuaHide]
    public float screenSizeCulling;
    [LuaHide]
    public float defaultCullingNear;
    [LuaHide]
    public float defaultCullingSize;
    [LuaHide]
    public List<RenderCullingItem> cullingRendererList = new();
    [LuaHide]
    public List<int>? cullingIds;
    [LuaHide]
    public bool isActive;
    [LuaHide]
    public bool isDirtyCulling;
    [LuaHide]
    public Vector3 oldPositionWS;
    [LuaHide]
    public Vector3 oldScaleWS;
    [LuaHide]
    public bool isRenderOrdered;
    [LuaHide]
    public SRPQualityLevel qualityLevel = SRPQualityLevel.Perfect;
    [LuaHide]
    public int overrideQualityLevel = -1;
    [LuaHide]
    public SRPQualityLevel qualityLodLevel = SRPQualityLevel.Perfect;
    [LuaHide]
    public List<int>? renderingFlags;
    [LuaHide]
    public CalcRenderingFlag usingCalcRenderingFlag;
    [LuaHide]
    public int overrideCalcRenderingFlag = -1;

    [LuaHide]
    public SRPEffect()
    {
    }

    protected override void OnCreated()
    {
        var modules = Effects.ActiveModulesSetting;
        var asset = global::Glimr.Glimr.GetPipelineAsset() as ZefRenderPipelineAsset;
        SetQualityLevel((int)(asset?.quality.qualityLevel ?? SRPQualityLevel.Perfect), modules.webGLEffect);
        ApplyParticleSizeRule(modules.webGLEffect);
        if ((assetMask & AssetMaskFlag.UI) == 0)
            Effects.Instance.AddEffect(this);
    }

    protected override void OnEnabled()
    {
        isActive = true;
        isDirtyCulling = true;
        Effects.Instance.OnEffectEnable(this);
    }

    protected override void OnDisabled()
    {
        isActive = false;
        isDirtyCulling = true;
        Effects.Instance.OnEffectDisable(this);
    }

    protected override void OnDestroyed() => OnDestroy();

    /// <summary>Scripts call it; it does nothing.</summary>
    public void Start()
    {
    }

    /// <summary>
    /// The destroy clean-up, also callable from the scripts: unregistered, culling slots freed without touching the
    /// renderers, flags returned to the pool. A second call finds nothing left to give back.
    /// </summary>
    public void OnDestroy()
    {
        if (Effects.Exists)
            Effects.Instance.RemoveEffect(this);
        SwitchCullingOff(false);
        if (renderingFlags != null)
        {
            ListPool<int>.Release(renderingFlags);
            renderingFlags = null;
        }
    }

    // --- quality -----------------------------------------------------------------------------

    /// <summary>The pipeline quality level (plus the bias, at most 3) this effect shows at; returns the work units.</summary>
    public int SetQualityLevel(int level) => SetQualityLevel(level, Effects.ActiveModulesSetting.webGLEffect);

    internal int SetQualityLevel(int level, ModulesSetting.WebGLEffectSetting web)
    {
        level += web.qualityLodBias;
        if (level > 3)
            level = 3;
        if (level == (int)qualityLevel)
            return 0;
        qualityLevel = (SRPQualityLevel)level;
        if (overrideQualityLevel >= 0)
            return 0;
        EnsureFlags();
        usingCalcRenderingFlag |= CalcRenderingFlag.Quality;
        return CalcQuality(level, CalcRenderingFlag.Quality);
    }

    [LuaHide]
    public void SetOverrideQualityLevel(int level)
    {
        if (level == overrideQualityLevel)
            return;
        overrideQualityLevel = level;
        EnsureFlags();
        usingCalcRenderingFlag |= CalcRenderingFlag.Quality;
        CalcQuality(level >= 0 ? level : (int)qualityLevel, CalcRenderingFlag.Quality);
    }

    [LuaHide]
    public void SetOverrideCalcRenderingFlag(int flags)
    {
        overrideCalcRenderingFlag = flags;
        EnsureFlags();
        UpdateAllRendering();
    }

    [LuaHide]
    public void SetForceRendereringOff(bool off)
    {
        if (off)
            usingCalcRenderingFlag |= CalcRenderingFlag.ForceRenderingOff;
        else
            usingCalcRenderingFlag &= ~CalcRenderingFlag.ForceRenderingOff;
        if (!isActive)
            return;
        EnsureFlags();
        UpdateAllRendering();
    }

    /// <summary>Shown inside the UI: every renderer at the best level until <see cref="ResumeOptimizeInUI"/>.</summary>
    [LuaHide]
    public void DisableOptimizeInUI()
    {
        SetForceRendereringOff(false);
        SetOverrideQualityLevel(0);
        SetOverrideCalcRenderingFlag(0);
    }

    [LuaHide]
    public void ResumeOptimizeInUI()
    {
        SetOverrideQualityLevel(-1);
        SetOverrideCalcRenderingFlag(-1);
    }

    [LuaHide]
    public void SetDirtyCulling() => isDirtyCulling = true;

    /// <summary>Renderers tagged with a level limit in their rendering-layer mask show only at that level or better.</summary>
    int CalcQuality(int level, CalcRenderingFlag bit)
    {
        int units = 0;
        var flags = renderingFlags!;
        for (int i = 0; i < cullingRendererList.Count; i++)
        {
            var r = cullingRendererList[i].renderer;
            if (!Alive(r))
                continue;
            if (IsVisibleAtLevel(r!.RenderingLayerMask, level))
                flags[i] |= (int)bit;
            else
                flags[i] &= ~(int)bit;
            UpdateRendering(i);
            units += 10;
        }
        return units;
    }

    internal static bool IsVisibleAtLevel(uint mask, int level)
    {
        if ((mask & (uint)RenderingLayerMask.DefaultLimitInPQ) != 0)
            return level <= 0;
        if ((mask & (uint)RenderingLayerMask.DefaultLimitInGQ) != 0)
            return level <= 1;
        if ((mask & (uint)RenderingLayerMask.DefaultLimitInNQ) != 0)
            return level <= 2;
        return true;
    }

    // --- screen-size culling -----------------------------------------------------------------

    bool CanCullingOn => isActive && (cullingFlag & CullingFlag.ScreenSize) != 0 && cullingRendererList.Count > 0;

    /// <summary>Sets culling up again after an enable, a disable or a settings change.</summary>
    internal int UpdateCulling(ModulesSetting.EffectSetting setting)
    {
        if (!isDirtyCulling)
            return 0;
        isDirtyCulling = false;
        bool can = CanCullingOn;
        int units = SwitchCullingOff(!can) + 1;
        if (!can)
            return units;
        RefreshCullingDefaults(setting);
        EnsureFlags();
        var slots = ListPool<int>.Get();
        bool any = false;
        var culler = WebGLBoundsCullings.Instance;
        for (int i = 0; i < cullingRendererList.Count; i++)
        {
            renderingFlags![i] |= (int)CalcRenderingFlag.ScreenSize;
            var r = cullingRendererList[i].renderer;
            // One slot per entry, -1 for a missing renderer, so slot k always belongs to entry k.
            if (!Alive(r))
            {
                slots.Add(-1);
                units += 1;
                continue;
            }
            GetCullingBounds(i, out var center, out var extents);
            slots.Add(culler.AddCullingBounds(center.X, center.Y, center.Z, extents.X, extents.Y, extents.Z, CullingNear, CullingSize, this, i));
            any = true;
            units += 100;
        }
        cullingIds = slots;
        if (any)
            usingCalcRenderingFlag |= CalcRenderingFlag.ScreenSize;
        return units;
    }

    float CullingNear => cullingNear > 0 ? cullingNear : defaultCullingNear;

    float CullingSize => screenSizeCulling > 0 ? screenSizeCulling : defaultCullingSize;

    void RefreshCullingDefaults(ModulesSetting.EffectSetting setting)
    {
        var items = setting.cullings;
        for (int i = 0; i < items.Count; i++)
        {
            if ((items[i].assetMask & (int)assetMask) == 0)
                continue;
            defaultCullingNear = items[i].cullingNear;
            defaultCullingSize = items[i].screenSizeCulling;
            return;
        }
    }

    void GetCullingBounds(int entry, out Vector3 center, out Vector3 extents)
    {
        var item = cullingRendererList[entry];
        var r = item.renderer!;
        center = r.Bounds.Center;
        extents = item.size * 0.5f * r.Transform.LossyScale;
    }

    /// <summary>Follows the effect's moves: unchanged position and scale cost 5 units.</summary>
    internal int UpdateCullingBounds(ModulesSetting.EffectSetting setting)
    {
        if (cullingIds == null || !CanCullingOn)
            return 0;
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        if (Vector3.DistanceSquared(position, oldPositionWS) < unchangedSq && Vector3.DistanceSquared(scale, oldScaleWS) < unchangedSq)
            return 5;
        oldPositionWS = position;
        oldScaleWS = scale;
        RefreshCullingDefaults(setting);
        int units = 10;
        var culler = WebGLBoundsCullings.Instance;
        for (int k = 0; k < cullingIds.Count && k < cullingRendererList.Count; k++)
        {
            if (!Alive(cullingRendererList[k].renderer))
                continue;
            GetCullingBounds(k, out var center, out var extents);
            culler.UpdateCullingBounds(cullingIds[k], center.X, center.Y, center.Z, extents.X, extents.Y, extents.Z, CullingNear, CullingSize);
            units += 100;
        }
        return units;
    }

    /// <summary>Frees the culling slots; with <paramref name="resetRenderers"/> every renderer counts as on screen again.</summary>
    internal int SwitchCullingOff(bool resetRenderers)
    {
        usingCalcRenderingFlag &= ~CalcRenderingFlag.ScreenSize;
        var slots = cullingIds;
        if (slots == null)
            return 0;
        cullingIds = null;
        int units = 1;
        var culler = WebGLBoundsCullings.Instance;
        for (int k = 0; k < slots.Count; k++)
        {
            culler.RemoveCullingBounds(slots[k]);
            if (!resetRenderers || k >= cullingRendererList.Count)
                continue;
            if (!Alive(cullingRendererList[k].renderer))
            {
                units += 1;
                continue;
            }
            renderingFlags![k] |= (int)CalcRenderingFlag.ScreenSize;
            UpdateRendering(k);
            units += 10;
        }
        ListPool<int>.Release(slots);
        return units;
    }

    /// <summary>The bounds culler's answer for one renderer entry.</summary>
    [LuaHide]
    public int SetRendererCullingState(int index, bool active)
    {
        if ((uint)index >= (uint)cullingRendererList.Count || !Alive(cullingRendererList[index].renderer))
            return 1;
        EnsureFlags();
        if (active)
            renderingFlags![index] |= (int)CalcRenderingFlag.ScreenSize;
        else
            renderingFlags![index] &= ~(int)CalcRenderingFlag.ScreenSize;
        UpdateRendering(index);
        return 10;
    }

    [LuaHide]
    public void OnCullingInvoke(bool active, int param) => SetRendererCullingState(param, active);

    // --- quality LOD -------------------------------------------------------------------------

    /// <summary>A far effect shows as if the quality were worse: the first matching item beyond its distance decides.</summary>
    internal int UpdateQualityLod(ModulesSetting.EffectSetting setting, Vector3 cameraPosition, SRPQualityLevel frameLevel)
    {
        if ((cullingFlag & CullingFlag.QualityLod) == 0 || !isActive || cullingRendererList.Count == 0)
            return 0;
        float d = Vector3.Distance(cameraPosition, Transform.Position);
        var level = frameLevel;
        var lods = setting.qualityLods;
        for (int i = 0; i < lods.Count; i++)
        {
            var item = lods[i];
            if ((item.assetMask & (int)assetMask) != 0 && item.distance < d && item.QualityLevel > frameLevel)
            {
                level = item.QualityLevel;
                break;
            }
        }
        if (level == qualityLodLevel)
            return 1;
        EnsureFlags();
        usingCalcRenderingFlag |= CalcRenderingFlag.QualityLod;
        qualityLodLevel = level;
        return CalcQuality((int)level, CalcRenderingFlag.QualityLod) + 1;
    }

    internal void SwitchQualityLodOff()
    {
        qualityLodLevel = SRPQualityLevel.Perfect;
        usingCalcRenderingFlag &= ~CalcRenderingFlag.QualityLod;
        if (renderingFlags == null)
            return;
        for (int i = 0; i < renderingFlags.Count; i++)
        {
            renderingFlags[i] |= (int)CalcRenderingFlag.QualityLod;
            UpdateRendering(i);
        }
    }

    // --- particle size -----------------------------------------------------------------------

    /// <summary>In a crowded effect, renderers drawing much less than the average small entry hide.</summary>
    void ApplyParticleSizeRule(ModulesSetting.WebGLEffectSetting web)
    {
        if ((cullingFlag & CullingFlag.ParticleAvageSize) == 0 || !web.useParticleAvageSizeCulling || cullingRendererList.Count <= web.avageSizeCountLimit)
            return;
        float sum = 0;
        int n = 0;
        for (int i = 0; i < cullingRendererList.Count; i++)
        {
            float s = cullingRendererList[i].size;
            if (s < web.avageSizeCalceSizeLimit)
            {
                sum += s;
                n++;
            }
        }
        if (n == 0)
            return;
        float threshold = sum / n * web.avageSizePercent;
        EnsureFlags();
        usingCalcRenderingFlag |= CalcRenderingFlag.ParticleSize;
        for (int i = 0; i < cullingRendererList.Count; i++)
        {
            if (cullingRendererList[i].size < threshold)
                renderingFlags![i] &= ~(int)CalcRenderingFlag.ParticleSize;
            else
                renderingFlags![i] |= (int)CalcRenderingFlag.ParticleSize;
        }
        UpdateAllRendering();
    }

    // --- sorting -----------------------------------------------------------------------------

    /// <summary>Adds the offset to every renderer's sorting order once; returns how many renderers it changed.</summary>
    internal int ApplySortingOffset(int offset)
    {
        if (isRenderOrdered || cullingRendererList.Count == 0)
            return 0;
        int count = 0;
        for (int i = 0; i < cullingRendererList.Count; i++)
        {
            var r = cullingRendererList[i].renderer;
            if (!Alive(r))
                continue;
            r!.SortingOrder += offset;
            count++;
        }
        isRenderOrdered = true;
        return count;
    }

    // --- deciding ----------------------------------------------------------------------------

    void EnsureFlags()
    {
        var flags = renderingFlags ??= ListPool<int>.Get();
        while (flags.Count < cullingRendererList.Count)
            flags.Add(-1);
    }

    void UpdateAllRendering()
    {
        for (int i = 0; i < cullingRendererList.Count; i++)
            UpdateRendering(i);
    }

    /// <summary>
    /// Whether renderer <paramref name="index"/> draws, from the rules in use and the rules it passed; a hidden one
    /// pauses its particle system, or stops it when quality, the forced switch-off or the particle size hid it.
    /// </summary>
    int UpdateRendering(int index)
    {
        var r = cullingRendererList[index].renderer;
        if (!Alive(r))
            return 0;
        int use = overrideCalcRenderingFlag >= 0 ? overrideCalcRenderingFlag : (int)usingCalcRenderingFlag;
        int passed = renderingFlags != null && index < renderingFlags.Count ? renderingFlags[index] : -1;
        bool screen = Passes(use, passed, CalcRenderingFlag.ScreenSize);
        bool lod = Passes(use, passed, CalcRenderingFlag.QualityLod);
        bool quality = Passes(use, passed, CalcRenderingFlag.Quality);
        bool size = Passes(use, passed, CalcRenderingFlag.ParticleSize);
        bool forced = (use & (int)CalcRenderingFlag.ForceRenderingOff) != 0;
        bool shown = screen && lod && quality && !forced && size;
        bool stop = screen && lod && (!quality || (forced && quality) || (!size && quality && !forced));
        if (r!.ForceRenderingOff == !shown)
            return 10;
        r.ForceRenderingOff = !shown;
        var ps = r.GetComponent<ParticleSystem>();
        if (ps == null)
            return 10;
        if (!stop)
        {
            if ((ps.Looping && ps.Culling == ParticleCulling.Automatic) || ps.Culling == ParticleCulling.Pause)
            {
                if (shown)
                    ps.Play(false);
                else
                    ps.Pause(false);
            }
        }
        else if (!shown)
            ps.Stop(false);
        return 10;
    }

    static bool Passes(int use, int passed, CalcRenderingFlag bit) => (use & (int)bit) == 0 || (passed & (int)bit) != 0;
}
