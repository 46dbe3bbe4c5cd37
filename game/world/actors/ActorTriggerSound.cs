using Corvane;
using Vexa;
using Vexa.Animation;

/// <summary>An authored sound slot of an actor's event; it plays nothing.</summary>
[Serializable]
public sealed class ActorTriggerSound : ActorTriggerBase
{
    [AuthoredField]
    internal AssetID audioAsset;

    [AuthoredField]
    internal int curSoundCount;

    protected override void OnEventTriggered(Transform? source, Transform? target, AnimatorStateInfo stateInfo)
    {
    }
}
