namespace Vexa.Physics;

/// <summary>Told, at the physics step, when another 2D collider starts, keeps and stops overlapping a 2D trigger of this object.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEntered2D(Collider2D other);

    void OnTriggerStaying2D(Collider2D other);

    void OnTriggerLeft2D(Collider2D other);
}
