using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Script;

/// <summary>
/// The 2D twin of <see cref="TriggerCollider"/>: 2D trigger and collision reports to script functions, 2D collider
/// sizes, and the 2D rigid body's placement by (x, y) and angle in degrees. Setting a function to nil clears it.
/// Script-bound: the members below; the physics callbacks are hidden.
/// </summary>
[LuaBind]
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

    ScriptSlot onTriggerEnterCallBack, onTriggerExitCallBack, onTriggerStayCallBack;
    ScriptSlot onCollisionEnterCallBack, onCollisionExitCallBack, onCollisionStayCallBack;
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

    protected override void OnDestroyed()
    {
        SetTriggerEnterCallBack(null);
        SetTriggerExitCallBack(null);
        SetTriggerStayCallBack(null);
        SetCollisionEnterCallBack(null);
        SetCollisionExitCallBack(null);
        SetCollisionStayCallBack(null);
    }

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

    public void SetTriggerEnterCallBack(LuaFunction? f) => onTriggerEnterCallBack.Set(f);

    public void SetTriggerExitCallBack(LuaFunction? f) => onTriggerExitCallBack.Set(f);

    public void SetTriggerStayCallBack(LuaFunction? f) => onTriggerStayCallBack.Set(f);

    public void SetCollisionEnterCallBack(LuaFunction? f) => onCollisionEnterCallBack.Set(f);

    public void SetCollisionExitCallBack(LuaFunction? f) => onCollisionExitCallBack.Set(f);

    public void SetCollisionStayCallBack(LuaFunction? f) => onCollisionStayCallBack.Set(f);

    [LuaHide]
    public void OnTriggerEntered2D(Collider2D other) => onTriggerEnterCallBack.Call(other, nameof(TriggerCollider2D), "OnTriggerEnter2D");

    [LuaHide]
    public void OnTriggerStaying2D(Collider2D other) => onTriggerStayCallBack.Call(other, nameof(TriggerCollider2D), "OnTriggerStay2D");

    [LuaHide]
    public void OnTriggerLeft2D(Collider2D other) => onTriggerExitCallBack.Call(other, nameof(TriggerCollider2D), "OnTriggerExit2D");

    [LuaHide]
    public void OnContactBegan2D(Collision2D collision) => onCollisionEnterCallBack.Call(collision, nameof(TriggerCollider2D), "OnCollisionEnter2D");

    [LuaHide]
    public void OnContactStaying2D(Collision2D collision) => onCollisionStayCallBack.Call(collision, nameof(TriggerCollider2D), "OnCollisionStay2D");

    [LuaHide]
    public void OnContactEnded2D(Collision2D collision) => onCollisionExitCallBack.Call(collision, nameof(TriggerCollider2D), "OnCollisionExit2D");
}
