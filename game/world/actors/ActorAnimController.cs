using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Animation;

/// <summary>
/// On each actor: holds a reference on its animation-clip setting while enabled, activates the clips its animator
/// plays or is about to play, pre-activates clips by name with a completion callback, and keeps the actor's renderers
/// hidden while it has nothing valid to show. Active only when assets come from bundles; otherwise the clips are in
/// the controllers already. The download priority of its requests is its own (the main role's clips come first), so
/// one actor's role does not change another's.
/// </summary>
public sealed class ActorAnimController : Behaviour, IFrameHandler
{
    public Animator? animator;
    public ActorAnimControllerSetting? setting;
    bool isInitialized;
    ActorRender? actorRender;
    Action? preActiveAction;
    List<AnimationClip>? preActiveClipActiveList;
    List<AnimationClip>? onlyPreActiveClipList;
    WebGLLoadUtility.LoadPriority loadPriority = WebGLLoadUtility.LoadPriority.ActorAnimationClip;
    bool loggedNoSetting;

    public bool IsInitialized => isInitialized;

    public WebGLLoadUtility.LoadPriority LoadPriority => loadPriority;

    public int PendingPreActiveCount => (preActiveClipActiveList?.Count ?? 0) + (onlyPreActiveClipList?.Count ?? 0);

    protected override void OnEnabled() => TryInitialize();

    protected override void OnDisabled() => TryDestroy();

    public void OnFrame() => UpdateActorAnimationClip();

    public void SetIsMainRole(bool isMainRole)
    {
        if (setting == null)
            return;
        loadPriority = isMainRole ? WebGLLoadUtility.LoadPriority.MainRoleAnimationClip : WebGLLoadUtility.LoadPriority.ActorAnimationClip;
    }

    void TryInitialize()
    {
        if (!SystemInfos.GetIsAssetBundle() || setting == null || isInitialized)
            return;
        isInitialized = true;
        ActorAnimControllers.AddController(this);
        setting.IncRef();
        if (animator != null && animator.IsAlive && animator.IsInitialized)
        {
            var clips = ListPool<AnimatorClipInfo>.Get();
            for (int layer = 0; layer < animator.LayerCount; layer++)
            {
                animator.GetCurrentAnimatorClipInfo(layer, clips);
                for (int i = 0; i < clips.Count; i++)
                    setting.TryActiveClip(clips[i].Clip, loadPriority);
            }
            ListPool<AnimatorClipInfo>.Release(clips);
        }
        actorRender = GetComponent<ActorRender>();
        UpdateRenderingOff();
    }

    void TryDestroy()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        ActorAnimControllers.RemoveController(this);
        setting?.DecRef();
        if (SystemInfos.GetIsAssetBundle() && actorRender != null && actorRender.IsAlive)
            actorRender.TrySetForceRenderingOff(false);
    }

    /// <summary>
    /// Activates the placeholders named in <paramref name="clipNameStr"/> (comma-separated) and calls
    /// <paramref name="preActiveAction"/> once all are in place; with <paramref name="isForceRenderingOff"/> the actor
    /// stays hidden until then.
    /// </summary>
    public void PreActiveClip(string clipNameStr, bool isForceRenderingOff, Action? preActiveAction)
    {
        if (!SystemInfos.GetIsAssetBundle())
        {
            Callbacks.Call(preActiveAction, nameof(ActorAnimController), "the pre-activation");
            return;
        }
        if (setting != null && clipNameStr != null)
        {
            foreach (var name in clipNameStr.Split(','))
            {
                var clip = setting.GetActiveClipInName(name);
                if (clip == null)
                    continue;
                if (isForceRenderingOff)
                    (preActiveClipActiveList ??= new List<AnimationClip>()).Add(clip);
                else
                    (onlyPreActiveClipList ??= new List<AnimationClip>()).Add(clip);
            }
        }
        this.preActiveAction = preActiveAction;
        UpdateActorAnimationClip();
    }

    public float GetAnimationClipLength(AnimationClip? clip)
    {
        if (clip == null)
            return 0;
        if (SystemInfos.GetIsAssetBundle() && setting != null)
            return setting.GetAnimationClipLength(clip);
        return clip.Length;
    }

    /// <summary>A state entered or left: the clips the layer plays now, and those it fades to, are requested.</summary>
    public void OnStateChange(int layerIndex, AnimatorControllerPlayable playable)
    {
        if (!isInitialized || setting == null || setting.IsAllOVerrided())
            return;
        var clips = ListPool<AnimatorClipInfo>.Get();
        playable.GetCurrentAnimatorClipInfo(layerIndex, clips);
        for (int i = 0; i < clips.Count; i++)
            setting.TryActiveClip(clips[i].Clip, loadPriority);
        playable.GetNextAnimatorClipInfo(layerIndex, clips);
        for (int i = 0; i < clips.Count; i++)
            setting.TryActiveClip(clips[i].Clip, loadPriority);
        ListPool<AnimatorClipInfo>.Release(clips);
    }

    void UpdateRenderingOff()
    {
        if (!SystemInfos.GetIsAssetBundle() || actorRender == null || !actorRender.IsAlive || setting == null)
            return;
        if (setting.overrideClipItems == null || setting.overrideClipItems.Count == 0)
            return;
        bool off = !setting.IsHaveDefaultClip() || (preActiveClipActiveList != null && preActiveClipActiveList.Count > 0);
        actorRender.TrySetForceRenderingOff(off);
    }

    public void UpdateActorAnimationClip()
    {
        if (setting == null)
        {
            // Once per actor: a template without a setting stays broken, and the log must not flood every frame.
            if (!loggedNoSetting)
            {
                loggedNoSetting = true;
                Log.Error($"ActorAnimControllerSetting为空 {Name}");
            }
            return;
        }
        setting.TryUpdateCheckClipLoad();
        bool done = ProcessPreActive(preActiveClipActiveList);
        if (done)
            done = ProcessPreActive(onlyPreActiveClipList);
        if (done && preActiveAction != null)
        {
            var action = preActiveAction;
            preActiveAction = null;
            Callbacks.Call(action, nameof(ActorAnimController), "the pre-activation");
        }
        UpdateRenderingOff();
    }

    bool ProcessPreActive(List<AnimationClip>? list)
    {
        if (list == null)
            return true;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var clip = list[i];
            if (setting!.IsActiveClip(clip))
                list.RemoveAt(i);
            else
                setting.TryActiveClip(clip, loadPriority);
        }
        return list.Count == 0;
    }
}
