namespace Vexa.Physics;

/// <summary>Told, at the physics step, when a solid 2D collider of this object starts, keeps and stops touching another.</summary>
public interface IContactHandler2D
{
    void OnContactBegan2D(Collision2D collision);

    void OnContactStaying2D(Collision2D collision);

    void OnContactEnded2D(Collision2D collision);
}
