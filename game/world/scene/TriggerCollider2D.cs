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
public sealed class TriggerCollider2D : TriggerColliderBase<Collider2D, Vector2, RigidBody2D>, ITriggerHandler2D, IContactHandler2D
{
    public TriggerCollider2D()
        : base(nameof(TriggerCollider2D))
    {
    }

    // Size goes to a 2D box or capsule, Radius to a circle.
    private protected override void Resize()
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
