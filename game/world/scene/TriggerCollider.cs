using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Script;

/// <summary>
/// Physics-driven gameplay for the scripts: the trigger and collision reports of its object go to script
/// functions (enter, stay, exit), the authored collider is resized from <see cref="Size"/> or <see cref="Radius"/>,
/// and the object's rigid body is placed and moved. Setting a function to nil clears that listener.
/// Script-bound: the members below; the physics callbacks are hidden.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class TriggerCollider : TriggerColliderBase<Collider, Vector3, RigidBody>, ITriggerHandler, IContactHandler
{
    public TriggerCollider()
        : base(nameof(TriggerCollider))
    {
    }

    // Size goes to a box, Radius to a sphere or capsule (the capsule keeps its height).
    private protected override void Resize()
    {
        switch (obj)
        {
            case BoxCollider box when Alive(box):
                box.Size = size;
                break;
            case CapsuleCollider capsule when Alive(capsule):
                capsule.Radius = radius;
                break;
            case SphereCollider sphere when Alive(sphere):
                sphere.Radius = radius;
                break;
        }
    }

    public void SetPosition(float x, float y, float z)
    {
        if (Body is { } b)
            b.Position = new Vector3(x, y, z);
    }

    public Vector3 GetPosition() => Body?.Position ?? Vector3.Zero;

    public Quaternion GetRotation() => Body?.Rotation ?? Quaternion.Identity;

    public void MovePosition(float x, float y, float z) => Body?.MovePosition(new Vector3(x, y, z));

    public void MoveRotation(float x, float y, float z, float w) => Body?.MoveRotation(new Quaternion(x, y, z, w));

    [LuaHide]
    public void OnTriggerEntered(Collider other) => scripts.TriggerEntered(other);

    [LuaHide]
    public void OnTriggerStaying(Collider other) => scripts.TriggerStaying(other);

    [LuaHide]
    public void OnTriggerLeft(Collider other) => scripts.TriggerLeft(other);

    [LuaHide]
    public void OnContactBegan(Collision collision) => scripts.CollisionBegan(collision);

    [LuaHide]
    public void OnContactStaying(Collision collision) => scripts.CollisionStaying(collision);

    [LuaHide]
    public void OnContactEnded(Collision collision) => scripts.CollisionEnded(collision);
}
