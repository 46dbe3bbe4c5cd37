using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexa.Physics;

/// <summary>
/// A shape of the physics world on a scene object. It belongs to the nearest rigid body on its object or above it;
/// without one it is static scenery. A trigger collider only reports overlaps; a solid one takes part in contacts.
/// Size, centre and scale are taken when the collider is enabled or changed; moving a static collider's object is
/// picked up at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    PhysicsMaterial? material;
    Vector3 center;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal JBody? Host;
    internal JBody? OwnStatic;
    internal RigidBody? Attached;
    internal int StaticIndex = -1;
    internal int TriggerIndex = -1;
    internal int SeenVersion;
    internal Vector3 SeenScale;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The surface; none uses the default surface (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider moves with, or none for static scenery.</summary>
    public RigidBody? AttachedBody => Attached;

    /// <summary>World-space bounds of the shape (empty at the object's position while the collider is off).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                JVector.Min(box.Min, b.Min, out box.Min);
                JVector.Max(box.Max, b.Max, out box.Max);
            }
            return Bounds.FromMinMax(PhysicsMath.V(box.Min), PhysicsMath.V(box.Max));
        }
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsWorld.DefaultMaterial;

    /// <summary>Mesh colliders are always static: triangles have no volume to give a moving body mass.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// Makes the library shapes for the given world scale, placed at <paramref name="offset"/> and turned by
    /// <paramref name="turn"/> in the host body's space.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion turn, List<RigidBodyShape> into);

    /// <summary>Wraps a primitive in an offset and turn when it has either.</summary>
    internal RigidBodyShape Place(RigidBodyShape owned, Func<RigidBodyShape> plain, Vector3 offset, Quaternion turn)
    {
        if (offset == Vector3.Zero && turn == Quaternion.Identity)
            return owned;
        return new TransformedShapeOf(this, plain(), PhysicsMath.J(offset), JMatrix.CreateFromQuaternion(PhysicsMath.J(turn)));
    }

    protected override void OnEnabled() => PhysicsWorld.Attach(this);

    protected override void OnDisabled() => PhysicsWorld.Detach(this);

    internal override void OnTransformParentChanged() => Rebuild();

    /// <summary>Makes the shapes again after a change of size, kind or place.</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled)
            return;
        PhysicsWorld.Detach(this);
        PhysicsWorld.Attach(this);
    }
}
