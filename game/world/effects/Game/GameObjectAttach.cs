using Corvane;
using Glimr;
using Vexa;
using Vexa.Script;

namespace Game;

/// <summary>
/// A placeholder authored into models and scenes that names an effect; it loads nothing itself. Its enable, disable
/// and destroy reach the scripts in the event dispatcher's batches, and the scripts load the effect below it, release
/// it or forget it. The enable report waits <c>delayTime</c> real seconds, is never sent on the mini-game host when
/// <c>hideInWx</c> is set, and is held back while scene optimisation or the actor's renderer switches the effect off.
/// Script surface: OnLoadComplete, IsSceneOptimize, BundleName, AssetName, Asset.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class GameObjectAttach : Behaviour
{
    [AuthoredField]
    internal float delayTime;
    bool isDisableEffect;
    int effectOverrideQualityLevel = -1;
    [AuthoredField]
    internal bool hideInWx;
    AssetID asset = AssetID.Empty;
    [LuaHide]
    public bool IsSyncLayer = true;
    bool m_disable;

    // One report task at a time: a later request moves its due time instead of queueing another, so an enable,
    // disable and enable inside the delay reports the placeholder once.
    bool reportPending;
    float reportDue;
    Action? reportTask;

    public string BundleName
    {
        get => asset.BundleName;
        set => asset.BundleName = value;
    }

    public string AssetName
    {
        get => asset.AssetName;
        set => asset.AssetName = value;
    }

    public AssetID Asset
    {
        get => asset;
        set
        {
            if (!asset.Equals(value))
                asset = value;
        }
    }

    [LuaHide]
    public float DelayTime
    {
        get => delayTime;
        set => delayTime = value;
    }

    [LuaHide]
    public bool HideInWx
    {
        get => hideInWx;
        set => hideInWx = value;
    }

    [LuaHide]
    public int EffectOverrideQualityLevel => effectOverrideQualityLevel;

    /// <summary>Whether an enable report is waiting for its delay.</summary>
    [LuaHide]
    public bool IsReportPending => reportPending;

    protected override void OnEnabled()
    {
        RequestEnableReport();
        m_disable = false;
    }

    protected override void OnDisabled()
    {
        EventDispatcher.Instance?.OnGameObjAttachDisable(this);
        m_disable = true;
    }

    protected override void OnDestroyed() => EventDispatcher.Instance?.OnGameObjAttachDestroyed(this);

    /// <summary>The scripts hand over the effect they loaded below the placeholder; its quality follows the placeholder's.</summary>
    public void OnLoadComplete(SceneObject? effect)
    {
        if (effect == null || !effect.IsAlive)
            return;
        effect.GetComponent<SRPEffect>()?.SetOverrideQualityLevel(effectOverrideQualityLevel);
    }

    [LuaHide]
    public void SetIsDisableEffect(bool isDisableEffect)
    {
        this.isDisableEffect = isDisableEffect;
        var dispatcher = EventDispatcher.Instance;
        if (dispatcher == null)
            return;
        if (isDisableEffect)
            dispatcher.OnGameObjAttachDisable(this);
        else
            RequestEnableReport();
    }

    [LuaHide]
    public void SetIsSceneOptimize(bool isDisableEffect, int effectOverrideQualityLevel = -1)
    {
        this.effectOverrideQualityLevel = effectOverrideQualityLevel;
        SetIsDisableEffect(isDisableEffect);
    }

    public bool IsSceneOptimize() => isDisableEffect;

    void RequestEnableReport()
    {
        if (isDisableEffect || (hideInWx && WebGLChannelAgent.IsWeixin()))
            return;
        reportDue = SRPTime.GetFrameTime() + delayTime;
        if (reportPending)
            return;
        reportPending = true;
        SRPScheduler.Instance.Delay(reportTask ??= RunReport, delayTime);
    }

    void RunReport()
    {
        reportPending = false;
        if (!IsAlive)
            return;
        // Re-requested while waiting: wait out the rest of the newer delay.
        float left = reportDue - Time.RealtimeSinceStartup;
        if (left > 0)
        {
            reportPending = true;
            SRPScheduler.Instance.Delay(reportTask!, left);
            return;
        }
        var dispatcher = EventDispatcher.Instance;
        if (!Enabled || isDisableEffect || m_disable || dispatcher == null || !SceneObject.ActiveSelf)
            return;
        dispatcher.OnGameObjAttachEnable(this);
    }
}
