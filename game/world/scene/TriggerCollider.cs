using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Script;

/// <summary>
/// Physics-driven gameplay pieces for the scripts: the trigger and collision reports of its object go to script
/// functions (enter, stay, exit), the authored collider is resized from <see cref="Size"/> or <see cref="Radius"/>,
/// and the object's rigid body is placed and moved. Setting a function to nil clears that listener.
/// Script-bound: the members below; the physics callbacks are hidden.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class TriggerCollider : Behaviour, ITriggerHandler, IContactHandler
{
    [AuthoredField]
    internal Collider? obj;

    [AuthoredField]
    internal Vector3 size;

    [AuthoredField]
    internal float radius;

    [AuthoredField]
    internal float moveSpeed = 1f;

    readonly ContactScripts scripts = new(nameof(TriggerCollider));
    RigidBody? rb;

    /// <summary>The collider <see cref="Size"/> and <see cref="Radius"/> resize.</summary>
    [LuaHide]
    public Collider? Collider
    {
        get => obj;
        set => obj = value;
    }

    public float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    /// <summary>Taken by a box collider; other kinds keep theirs.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Resize();
        }
    }

    /// <summary>Taken by a sphere or capsule collider (the capsule's height stays).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Resize();
        }
    }

    void Resize()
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

    protected override void OnCreated() => rb = GetComponent<RigidBody>();

    protected override void OnDestroyed() => scripts.Clear();

    RigidBody? Body => rb != null && Alive(rb) ? rb : null;

    public void SetPosition(float x, float y, float z)
    {
        if (Body is { } b)
            b.Position = new Vector3(x, y, z);
    }

    public Vector3 GetPosition() => Body?.Position ?? Vector3.Zero;

    public Quaternion GetRotation() => Body?.Rotation ?? Quaternion.Identity;

    public void MovePosition(float x, float y, float z) => Body?.MovePosition(new Vector3(x, y, z));

    public void MoveRotation(float x, float y, float z, float w) => Body?.MoveRotation(new Quaternion(x, y, z, w));

    public void SetTriggerEnterCallBack(LuaFunction? f) => scripts.SetTriggerEnter(f);

    public void SetTriggerExitCallBack(LuaFunction? f) => scripts.SetTriggerExit(f);

    public void SetTriggerStayCallBack(LuaFunction? f) => scripts.SetTriggerStay(f);

    public void SetCollisionEnterCallBack(LuaFunction? f) => scripts.SetCollisionEnter(f);

    public void SetCollisionExitCallBack(LuaFunction? f) => scripts.SetCollisionExit(f);

    public void SetCollisionStayCallBack(LuaFunction? f) => scripts.SetCollisionStay(f);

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
