namespace Vexa.Physics;

/// <summary>Told, at the physics step, when a solid collider of this object starts, keeps and stops touching another.</summary>
public interface IContactHandler
{
    void OnContactBegan(Collision collision);

    void OnContactStaying(Collision collision);

    void OnContactEnded(Collision collision);
}
