using Vexa;
using Vexa.Script;

/// <summary>
/// What <see cref="TriggerCollider"/> and <see cref="TriggerCollider2D"/> share: the authored collider, size, radius
/// and move speed, the rigid body found on creation, and the six script listeners. Each twin resizes its own collider
/// kinds and places its own body. Not bound itself: its members show on each twin.
/// </summary>
public abstract class TriggerColliderBase<TCollider, TSize, TBody> : Behaviour
    where TCollider : Behaviour
    where TSize : struct
    where TBody : Component
{
    [AuthoredField]
    internal TCollider? obj;

    [AuthoredField]
    internal TSize size;

    [AuthoredField]
    internal float radius;

    [AuthoredField]
    internal float moveSpeed = 1f;

    private protected readonly ContactScripts scripts;
    TBody? rb;

    private protected TriggerColliderBase(string owner) => scripts = new ContactScripts(owner);

    /// <summary>The collider <see cref="Size"/> and <see cref="Radius"/> resize.</summary>
    [LuaHide]
    public TCollider? Collider
    {
        get => obj;
        set => obj = value;
    }

    public float MoveSpeed
    {
        get => moveSpeed;
        set => moveSpeed = value;
    }

    public TSize Size
    {
        get => size;
        set
        {
            size = value;
            Resize();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Resize();
        }
    }

    /// <summary>Hands <see cref="Size"/> or <see cref="Radius"/> to the collider kinds that take them.</summary>
    private protected abstract void Resize();

    protected override void OnCreated() => rb = GetComponent<TBody>();

    protected override void OnDestroyed() => scripts.Clear();

    private protected TBody? Body => rb != null && Alive(rb) ? rb : null;

    public void SetTriggerEnterCallBack(LuaFunction? f) => scripts.SetTriggerEnter(f);

    public void SetTriggerExitCallBack(LuaFunction? f) => scripts.SetTriggerExit(f);

    public void SetTriggerStayCallBack(LuaFunction? f) => scripts.SetTriggerStay(f);

    public void SetCollisionEnterCallBack(LuaFunction? f) => scripts.SetCollisionEnter(f);

    public void SetCollisionExitCallBack(LuaFunction? f) => scripts.SetCollisionExit(f);

    public void SetCollisionStayCallBack(LuaFunction? f) => scripts.SetCollisionStay(f);
}
