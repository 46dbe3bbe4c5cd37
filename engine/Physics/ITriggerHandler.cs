namespace Vexa.Physics;

/// <summary>
/// Told, at the physics step, when another collider starts, keeps and stops overlapping a trigger collider of this
/// object (or of a collider of this object's rigid body). Both objects of the pair are told.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEntered(Collider other);

    void OnTriggerStaying(Collider other);

    void OnTriggerLeft(Collider other);
}
