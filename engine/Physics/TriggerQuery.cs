namespace Vexa.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    Global = 0,
    Ignore = 1,
    Collide = 2,
}
