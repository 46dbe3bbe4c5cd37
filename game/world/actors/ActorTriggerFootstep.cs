using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>A footstep: hands its sound and the foot (the event's source when no foot is set) to the sound system.</summary>
[Serializable]
public sealed class ActorTriggerFootstep : ActorTriggerBase
{
    [AuthoredField]
    internal Transform? footNode;

    // Authored with the footstep; footprints and dust are not made from here.
    [AuthoredField]
    internal Footprint? footprint;

    [AuthoredField]
    internal EffectControl? footsetpDust;

    [AuthoredField]
    internal AssetID audioAsset;

    /// <summary>The sound system's fire-and-forget entry; replaceable so a test can hear what is handed on.</summary>
    internal static Action<AssetID, Transform> PlayAndForget = AudioManager.PlayAndForget;

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
        if (audioAsset.IsEmpty)
            return;
        var foot = VexaObject.Alive(footNode) ? footNode : source;
        if (foot != null)
            PlayAndForget(audioAsset, foot);
    }
}
