using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Script;

/// <summary>
/// The 2D twin of <see cref="TriggerCollider"/>: 2D trigger and collision reports to script functions, 2D collider
/// sizes, and the 2D rigid body's placement by (x, y) and angle in degrees. Setting a function to nil clears it.
/// Script-bound: the members below; the physics callbacks are hidden.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class TriggerCollider2D : Behaviour, ITriggerHandler2D, IContactHandler2D
{
    [AuthoredField]
    internal Collider2D? obj;

    [AuthoredField]
    internal Vector2 size;

    [AuthoredField]
    internal float radius;

    [AuthoredField]
    internal float moveSpeed = 1f;

    readonly ContactScripts scripts = new(nameof(TriggerCollider2D));
    RigidBody2D? rb;

    [LuaHide]
    public Collider2D? Collider
    {
        get => obj;
        set => obj = value;
    }

    public float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    /// <summary>Taken by a 2D box or capsule collider.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Resize();
        }
    }

    /// <summary>Taken by a circle collider.</summary>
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
            case BoxCollider2D box when Alive(box):
                box.Size = size;
                break;
            case CapsuleCollider2D capsule when Alive(capsule):
                capsule.Size = size;
                break;
            case CircleCollider2D circle when Alive(circle):
                circle.Radius = radius;
                break;
        }
    }

    protected override void OnCreated() => rb = GetComponent<RigidBody2D>();

    protected override void OnDestroyed() => scripts.Clear();

    RigidBody2D? Body => rb != null && Alive(rb) ? rb : null;

    public void SetPosition(float x, float y)
    {
        if (Body is { } b)
            b.Position = new Vector2(x, y);
    }

    public Vector2 GetPosition() => Body?.Position ?? Vector2.Zero;

    /// <summary>The body's angle in degrees; 0 without a body.</summary>
    public float GetRotation() => Body?.Rotation ?? 0f;

    public void MovePosition(float x, float y) => Body?.MovePosition(new Vector2(x, y));

    public void MoveRotation(float angle) => Body?.MoveRotation(angle);

    public void SetTriggerEnterCallBack(LuaFunction? f) => scripts.SetTriggerEnter(f);

    public void SetTriggerExitCallBack(LuaFunction? f) => scripts.SetTriggerExit(f);

    public void SetTriggerStayCallBack(LuaFunction? f) => scripts.SetTriggerStay(f);

    public void SetCollisionEnterCallBack(LuaFunction? f) => scripts.SetCollisionEnter(f);

    public void SetCollisionExitCallBack(LuaFunction? f) => scripts.SetCollisionExit(f);

    public void SetCollisionStayCallBack(LuaFunction? f) => scripts.SetCollisionStay(f);

    [LuaHide]
    public void OnTriggerEntered2D(Collider2D other) => scripts.TriggerEntered(other);

    [LuaHide]
    public void OnTriggerStaying2D(Collider2D other) => scripts.TriggerStaying(other);

    [LuaHide]
    public void OnTriggerLeft2D(Collider2D other) => scripts.TriggerLeft(other);

    [LuaHide]
    public void OnContactBegan2D(Collision2D collision) => scripts.CollisionBegan(collision);

    [LuaHide]
    public void OnContactStaying2D(Collision2D collision) => scripts.CollisionStaying(collision);

    [LuaHide]
    public void OnContactEnded2D(Collision2D collision) => scripts.CollisionEnded(collision);
}
