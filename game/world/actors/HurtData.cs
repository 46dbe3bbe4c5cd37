using Corvane;

/// <summary>
/// One authored hurt row of an actor, looked up by skill action: how many partial hits a hit splits into and the
/// game seconds between them, with the effects and placements the scripts read.
/// </summary>
[Serializable]
public struct HurtData
{
    public string Action;
    public AssetID HurtEffect;
    public ActorController.HurtPositionEnum HurtPosition;
    public ActorController.HurtRotationEnum HurtRotation;
    public int HitCount;
    public float HitInterval;
    public AssetID HitEffect;
    public ActorController.HurtPositionEnum HitPosition;
    public ActorController.HurtRotationEnum HitRotation;
}
