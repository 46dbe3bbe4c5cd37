namespace Vexa.UI;

/// <summary>The physics layer's ray cast, as the physics raycaster needs it: hits nearest first.</summary>
public interface IPhysicsRayCaster
{
    void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsHit> hits);
}
