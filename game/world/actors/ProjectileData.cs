using Corvane;
using Vexa;

/// <summary>One authored projectile row of an actor: the skill action, where the hurt shows, the projectile and its start.</summary>
[Serializable]
public struct ProjectileData
{
    public string Action;
    public ActorController.HurtPositionEnum HurtPosition;
    public AssetID Projectile;
    public Transform? FromPosition;
}
