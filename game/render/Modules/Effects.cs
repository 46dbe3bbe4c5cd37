using Vexa;

namespace Glimr.Modules;

/// <summary>
/// The registry of the scene's effects (UI effects are never registered). Once per frame, at the main camera's
/// render begin, it walks the effects under a work budget, resuming next frame at a saved slot, and decides
/// renderer by renderer whether each draws. It also hands out sorting-order bands per effect name and counts
/// enabled soft-particle effects, for which every camera then asks for the depth map.
/// </summary>
public sealed class Effects : IExecute
{
    static Effects? impl;
    static readonly ModulesSetting fallbackSetting = new();

    public bool isInitialized;
    public readonly Dictionary<SRPEffect, int> effectDic = new();
    public readonly List<SRPEffect?> effectList = new();
    public readonly List<int> freeSlotIndices = new();
    public int cullingUpdateOffset;
    public int maxStrideCost = 10000;
    public int softParticleEffect;
    public readonly Dictionary<string, int> offsetOrderDic = new(StringComparer.Ordinal);
    public int curOrderOffset;

    public static Effects Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new Effects();
                impl.Initialize();
            }
            return impl;
        }
    }

    /// <summary>Whether the registry exists (checked where touching it must not create it).</summary>
    internal static bool Exists => impl != null;

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        Executers.Instance.AddExecuter(this, true);
    }

    /// <summary>Unregisters the executer; the effects and counters stay.</summary>
    public void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        Executers.Instance.RemoveExectuter(this);
    }

    /// <summary>The module settings of the active pipeline asset, or defaults when it has none.</summary>
    internal static ModulesSetting ActiveModulesSetting =>
        (global::Glimr.Glimr.GetPipelineAsset() as ZefRenderPipelineAsset)?.modulesSetting ?? fallbackSetting;

    public void AddEffect(SRPEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!effectDic.ContainsKey(effect))
        {
            int slot;
            if (freeSlotIndices.Count > 0)
            {
                slot = freeSlotIndices[^1];
                freeSlotIndices.RemoveAt(freeSlotIndices.Count - 1);
            }
            else
                slot = effectList.Count;
            effectDic.Add(effect, slot);
            if (slot == effectList.Count)
                effectList.Add(effect);
            else
                effectList[slot] = effect;
        }
        ApplyRenderOrder(effect, ActiveModulesSetting.effect);
    }

    public void RemoveEffect(SRPEffect effect)
    {
        if (effect == null || !effectDic.Remove(effect, out int slot))
            return;
        if ((uint)slot < (uint)effectList.Count)
        {
            effectList[slot] = null;
            freeSlotIndices.Add(slot);
        }
    }

    /// <summary>Effects of one object name share an offset; each newly ordered effect moves the next offset on by its renderer count.</summary>
    void ApplyRenderOrder(SRPEffect effect, ModulesSetting.EffectSetting setting)
    {
        if (!setting.useOrder || (effect.assetMask & AssetMaskFlag.Scene) != 0)
            return;
        string name = effect.SceneObject.Name;
        if (!offsetOrderDic.TryGetValue(name, out int offset))
        {
            offset = curOrderOffset;
            offsetOrderDic.Add(name, offset);
        }
        int count = effect.ApplySortingOffset(offset);
        int next = curOrderOffset + count;
        curOrderOffset = next > 29999 ? -30000 : next;
    }

    public void OnEffectEnable(SRPEffect effect)
    {
        if ((effect.assetMask & AssetMaskFlag.SoftParticle) != 0)
            softParticleEffect++;
    }

    public void OnEffectDisable(SRPEffect effect)
    {
        if ((effect.assetMask & AssetMaskFlag.SoftParticle) != 0)
            softParticleEffect--;
    }

    public AttributeFlag GetAttributeFlag(PipelineContext context) => softParticleEffect > 0 ? AttributeFlag.DepthMap : AttributeFlag.None;

    public void Execute(ProcessStep step, PipelineContext context)
    {
        if (step == ProcessStep.CameraRenderBegin && context.isMainCamera)
            UpdatePass(context);
    }

    void UpdatePass(PipelineContext context)
    {
        var modules = context.modulesSetting ?? fallbackSetting;
        var setting = modules.effect;
        var quality = context.quality.qualityLevel;
        if (setting.isDirty)
        {
            setting.isDirty = false;
            cullingUpdateOffset = 0;
            for (int i = 0; i < effectList.Count; i++)
            {
                var e = effectList[i];
                if (e == null)
                    continue;
                e.SetDirtyCulling();
                if (!setting.useCulling)
                    e.SwitchCullingOff(true);
                if (!setting.useQualityLod)
                    e.SwitchQualityLodOff();
            }
        }
        int budget = setting.budgetPerFrame;
        maxStrideCost = budget;
        var cameraPosition = Cameras.cameraCullingPosition;
        int count = effectList.Count;
        while (cullingUpdateOffset < count)
        {
            var e = effectList[cullingUpdateOffset++];
            if (e == null)
                continue;
            budget -= e.SetQualityLevel((int)quality, modules.webGLEffect);
            if (setting.useCulling)
                budget -= e.UpdateCullingBounds(setting) + e.UpdateCulling(setting);
            if (setting.useQualityLod)
                budget -= e.UpdateQualityLod(setting, cameraPosition, quality);
            if (budget < 1)
                break;
        }
        if (cullingUpdateOffset >= count)
            cullingUpdateOffset = 0;
    }

    /// <summary>A fresh registry (tests).</summary>
    internal static void ResetForTests() => impl = null;
}
