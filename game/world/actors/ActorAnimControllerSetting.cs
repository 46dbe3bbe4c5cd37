using Vexa;
using Vexa.Animation;

namespace Glimr.WebGL;

/// <summary>
/// The shared override controller of one kind of actor and the loading state of its slots. Each slot holds a small
/// placeholder clip; the real clip is downloaded and put into the slot when an actor first needs it, and every loaded
/// clip is released when the last actor using the setting goes away. Main thread only.
/// </summary>
public sealed class ActorAnimControllerSetting : VexaObject
{
    public enum OverrideClipState
    {
        None = 0,
        Loading = 1,
        Override = 2,
    }

    /// <summary>One slot: its placeholder (the lookup key), where its real clip lives, and that clip's length.</summary>
    public struct OverrideClipItem
    {
        public AnimationClip? clip;
        public string overrideBundleName;
        public string overrideAssetName;
        public float length;
    }

    public AnimatorOverrideController? sourceController;
    public List<OverrideClipItem>? overrideClipItems = new();
    readonly List<int> loadedOverrideSlotList = new();
    readonly List<int> loadingSlotList = new();
    int refCount;
    AnimationClip? defaultClip;
    OverrideClipState[]? overrideClipStates;
    readonly Dictionary<AnimationClip, int> clipIndexDic = new(ReferenceEqualityComparer.Instance);
    bool isInitialized;
    int overridedCount;
    WebGLLoadUtility.LoadPriority loadPriority = WebGLLoadUtility.LoadPriority.ActorAnimationClip;
    int lastCheckFrameCount;

    public bool IsInitialized => isInitialized;

    public int RefCount => refCount;

    public AnimationClip? DefaultClip => defaultClip;

    public WebGLLoadUtility.LoadPriority LoadPriority => loadPriority;

    public OverrideClipState GetState(int slotIndex) =>
        overrideClipStates != null && (uint)slotIndex < (uint)overrideClipStates.Length ? overrideClipStates[slotIndex] : OverrideClipState.None;

    public int LoadingCount => loadingSlotList.Count;

    public int LoadedCount => loadedOverrideSlotList.Count;

    public void TryInitialize()
    {
        if (isInitialized)
            return;
        if (overrideClipItems == null || sourceController == null)
        {
            Log.Error($"[ActorAnimControllerSetting] 配置出错 {Name}");
            return;
        }
        isInitialized = true;
        if (overrideClipStates == null || overrideClipStates.Length != overrideClipItems.Count)
            overrideClipStates = new OverrideClipState[overrideClipItems.Count];
        // A re-initialisation after a release keeps the index and has no default clip until a real clip loads.
        if (clipIndexDic.Count > 0)
            return;
        for (int i = 0; i < overrideClipItems.Count; i++)
        {
            var item = overrideClipItems[i];
            if (item.clip == null)
            {
                Log.Error($"[ActorAnimControllerSetting:TryInitialize] Clip is null! {Name} {i} {item.overrideAssetName}");
                continue;
            }
            var current = sourceController[item.clip];
            if (defaultClip == null || current != null)
                defaultClip = current;
            clipIndexDic.TryAdd(item.clip, i);
        }
    }

    public void IncRef()
    {
        TryInitialize();
        refCount++;
    }

    /// <summary>Gives one actor's reference back; the last one releases every clip. A release too many is logged and releases nothing.</summary>
    public void DecRef()
    {
        if (refCount <= 0)
        {
            Log.Error($"[ActorAnimControllerSetting] BigBug!!! {Name}，引用小于0");
            return;
        }
        refCount--;
        if (refCount == 0)
            ReleaseAllClips();
    }

    public void ReleaseAllClips()
    {
        if (!isInitialized)
            return;
        defaultClip = null;
        isInitialized = false;
        overridedCount = 0;
        var items = overrideClipItems!;
        var pools = AnimationClipPools.Instance;
        for (int i = 0; i < loadedOverrideSlotList.Count; i++)
        {
            var item = items[loadedOverrideSlotList[i]];
            pools.ReleaseClip(item.overrideBundleName, item.overrideAssetName);
            ClearSlot(item);
        }
        loadedOverrideSlotList.Clear();
        for (int i = 0; i < loadingSlotList.Count; i++)
            ClearSlot(items[loadingSlotList[i]]);
        loadingSlotList.Clear();
        if (overrideClipStates != null)
            Array.Clear(overrideClipStates);
    }

    void ClearSlot(OverrideClipItem item)
    {
        if (item.clip != null && sourceController != null)
            sourceController[item.clip] = null;
    }

    /// <summary>Affects later requests only.</summary>
    public void SetLoadPriority(WebGLLoadUtility.LoadPriority priority) => loadPriority = priority;

    public bool IsAllOVerrided() => overridedCount >= (overrideClipItems?.Count ?? 0);

    public bool IsHaveDefaultClip() => defaultClip != null;

    public bool IsActiveClip(AnimationClip? clip) =>
        isInitialized && clip != null && clipIndexDic.TryGetValue(clip, out int slot) && overrideClipStates![slot] == OverrideClipState.Override;

    public void TryActiveClip(AnimationClip? clip) => TryActiveClip(clip, loadPriority);

    /// <summary>Requests a placeholder's real clip at the asking actor's priority (the main role's clips come first).</summary>
    public void TryActiveClip(AnimationClip? clip, WebGLLoadUtility.LoadPriority priority)
    {
        if (!isInitialized || clip == null || !clipIndexDic.TryGetValue(clip, out int slot) || overrideClipStates![slot] != OverrideClipState.None)
            return;
        TryGetOrLoadClip(slot, priority);
    }

    public bool TryGetOrLoadClip(int slotIndex) => TryGetOrLoadClip(slotIndex, loadPriority);

    public bool TryGetOrLoadClip(int slotIndex, WebGLLoadUtility.LoadPriority priority)
    {
        var states = overrideClipStates;
        var items = overrideClipItems;
        if (states == null || items == null || (uint)slotIndex >= (uint)states.Length || slotIndex >= items.Count)
            return false;
        if (states[slotIndex] == OverrideClipState.Override)
            return true;
        var item = items[slotIndex];
        var pools = AnimationClipPools.Instance;
        var asset = pools.TryGetClip(item.overrideBundleName ?? string.Empty, item.overrideAssetName ?? string.Empty);
        var clip = asset as AnimationClip;
        if (asset != null && clip == null)
        {
            // Something else under the clip's name: give the reference back and keep the slot waiting.
            pools.ReleaseClip(item.overrideBundleName!, item.overrideAssetName!);
            asset = null;
        }
        if (clip == null)
        {
            if (states[slotIndex] == OverrideClipState.Loading)
                return false;
            states[slotIndex] = OverrideClipState.Loading;
            if (item.clip != null && sourceController != null)
                sourceController[item.clip] = defaultClip;
            loadingSlotList.Add(slotIndex);
            pools.TryLoadClip(item.overrideBundleName ?? string.Empty, item.overrideAssetName ?? string.Empty, priority, true);
            return false;
        }
        defaultClip = clip;
        overridedCount++;
        if (item.clip != null && sourceController != null)
            sourceController[item.clip] = clip;
        loadedOverrideSlotList.Add(slotIndex);
        states[slotIndex] = OverrideClipState.Override;
        return true;
    }

    /// <summary>Checks the loading slots, once per engine frame however many actors share the setting.</summary>
    public void TryUpdateCheckClipLoad()
    {
        if (!isInitialized || loadingSlotList.Count == 0)
            return;
        int frame = SRPTime.GetFrameCount();
        if (frame == lastCheckFrameCount)
            return;
        lastCheckFrameCount = frame;
        for (int i = loadingSlotList.Count - 1; i >= 0; i--)
        {
            if (TryGetOrLoadClip(loadingSlotList[i]))
                loadingSlotList.RemoveAt(i);
        }
    }

    public AnimationClip? GetActiveClipInName(string clipName)
    {
        var items = overrideClipItems;
        if (items == null)
            return null;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].clip;
            if (c != null && string.Equals(c.Name, clipName, StringComparison.Ordinal))
                return c;
        }
        return null;
    }

    public float GetAnimationClipLength(AnimationClip? clip)
    {
        if (clip == null)
            return 0;
        TryInitialize();
        if (clipIndexDic.TryGetValue(clip, out int slot))
            return overrideClipItems![slot].length;
        return clip.Length;
    }
}
