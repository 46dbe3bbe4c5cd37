using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Script;

/// <summary>
/// Sits on an actor's model object: names its attach points by index, seats the actor on a riding mount or a fight
/// mount, plays the mount-up jump in steps that the mount-up clip's events call (<see cref="JumpUp"/>), keeps the rider
/// on the mount every late frame and hands the rider's movement parameters to the mount's animator.
/// Script-bound: <see cref="GetAttachPoint"/>, <see cref="SetMountUpTriggerEnable"/>, <see cref="AddMount"/>,
/// <see cref="AddFightMount"/>, <see cref="RemoveMount"/> and <see cref="Prof"/> only.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ActorAttachment : Behaviour, ILateFrameHandler
{
    /// <summary>Index of the fight mount's attach point on the rider.</summary>
    const int FightAttachIndex = 5;

    /// <summary>Index of the riding attach point on the rider.</summary>
    const int RideAttachIndex = 8;

    const int RideLayer = 2;
    const int FightLayer = 3;

    [LuaHide]
    public static readonly int AnimationIDStatus = Animator.StringToHash("status");

    [LuaHide]
    public static readonly int AnimationIDSpeed = Animator.StringToHash("speed");

    [LuaHide]
    public static readonly int AnimationIDMount = Animator.StringToHash("mount");

    static readonly int mountDownId = Animator.StringToHash("MountDown");

    [AuthoredField]
    internal int prof;

    [AuthoredField]
    internal Transform?[] attachPoints = [];

    // Authoring aids (what the editor previews on the actor); nothing reads them at run time.
    internal AssetID testWeapon;
    internal AssetID testWeapon2;
    internal AssetID testMount;
    internal AssetID testWing;

    internal Animator? animator;
    internal SceneObject? mount;
    internal Animator? mountAnimator;
    internal Transform? mountAttach;
    internal Transform? mountPoint;
    internal int jumpState;
    internal Vector3 lastPos;
    internal Vector3 targetPos;
    internal bool enable = true;
    internal Vector3 offSet = new(0, 2, 0);
    internal bool isFightMount;

    public int Prof
    {
        get => prof;
        set => prof = value;
    }

    protected override void OnCreated() => animator = GetComponent<Animator>();

    protected override void OnFirstRun()
    {
        if (attachPoints.Length > RideAttachIndex && attachPoints[RideAttachIndex] is { } ride && Alive(ride))
            offSet = Transform.Position - ride.Position;
    }

    /// <summary>The attach point of an index; the actor's own transform for an index outside the list.</summary>
    public Transform? GetAttachPoint(int index) => (uint)index < (uint)attachPoints.Length ? attachPoints[index] : Transform;

    [LuaHide]
    public bool HasMount() => Alive(mount);

    [LuaHide]
    public SceneObject? GetMount() => mount;

    /// <summary>Whether taking the mount away fires the dismount trigger.</summary>
    public void SetMountUpTriggerEnable(bool on) => enable = on;

    /// <summary>Seats the actor on a riding mount: its riding point lands on the mount's point of that name.</summary>
    public void AddMount(SceneObject? mount, string mountPoint = "mount_point")
    {
        if (mount == null || !mount.IsAlive)
            return;
        Seat(mount, mountPoint, RideAttachIndex);
        targetPos = offSet + this.mountPoint!.LocalPosition;
        isFightMount = false;
        MountAnimator(RideLayer);
    }

    /// <summary>Seats the actor on a fight mount: the actor stands on the mount's "mount_point".</summary>
    public void AddFightMount(SceneObject? mount)
    {
        if (mount == null || !mount.IsAlive)
            return;
        Seat(mount, "mount_point", FightAttachIndex);
        targetPos = Transform.LocalPosition - mountAttach!.LocalPosition + mountPoint!.LocalPosition;
        isFightMount = true;
        MountAnimator(FightLayer);
    }

    void Seat(SceneObject newMount, string pointName, int attachIndex)
    {
        RemoveMount();
        mount = newMount;
        mountAnimator = newMount.GetComponent<Animator>();
        mountPoint = newMount.Transform.FindByName(pointName ?? "mount_point") ?? newMount.Transform;
        // Without that attach point the rider's own transform serves; a point left from an earlier mount would put
        // the rider wherever that mount had it.
        mountAttach = (uint)attachIndex < (uint)attachPoints.Length ? attachPoints[attachIndex] : null;
        if (mountAttach == null || !Alive(mountAttach))
            mountAttach = Transform;
        lastPos = Transform.LocalPosition;
        newMount.SetLayerRecursively(SceneObject.Layer);
    }

    void MountAnimator(int layer)
    {
        if (animator == null || !Alive(animator))
            return;
        animator.SetBool(AnimationIDMount, true);
        SetLayerWeight(animator, layer, 1);
    }

    /// <summary>Takes the actor off its mount, back to its own origin, and lets its animator walk again.</summary>
    public void RemoveMount()
    {
        if (mount == null)
            return;
        mount = null;
        lastPos = Transform.LocalPosition;
        targetPos = Vector3.Zero;
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var a = animator;
        if (a == null || !Alive(a) || !a.IsActiveAndEnabled || a.LayerCount <= 1)
            return;
        a.SetBool(AnimationIDMount, false);
        if (enable)
            a.SetTrigger(mountDownId);
        SetLayerWeight(a, RideLayer, 0);
        SetLayerWeight(a, FightLayer, 0);
    }

    // A controller without the riding layers simply has nothing to weigh.
    static void SetLayerWeight(Animator a, int layer, float weight)
    {
        if (layer < a.LayerCount)
            a.SetLayerWeight(layer, weight);
    }

    /// <summary>Called by the mount-up clip's events: the jump step (1, 2, 3) for the next late frame; 0 ends it.</summary>
    [LuaHide]
    public void JumpUp(int i)
    {
        jumpState = i;
        if (i == 0 && !Seated())
            Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    bool Seated() => Alive(mount) && Alive(mountPoint) && Alive(mountAttach);

    void ILateFrameHandler.OnLateFrame()
    {
        var t = Transform;
        switch (jumpState)
        {
            case 3:
                t.LocalPosition = targetPos;
                break;
            case 2:
                t.LocalPosition = Vector3.Lerp(t.LocalPosition, targetPos, Math.Clamp(Time.DeltaTime * 5, 0, 1));
                break;
            case 1:
                var p = Vector3.Lerp(t.LocalPosition, targetPos, Math.Clamp(Time.DeltaTime, 0, 1));
                p.Y = lastPos.Y;
                t.LocalPosition = p;
                break;
        }
        // A jump step holds for one late frame; the rider is glued again once the steps are over.
        if (!Seated() || jumpState > 0)
        {
            jumpState = 0;
            return;
        }
        if (isFightMount)
            t.Position = mountPoint!.Position;
        else
            t.Position = t.Position - mountAttach!.Position + mountPoint!.Position;
        if (!isFightMount && animator != null && mountAnimator != null && Alive(animator) && Alive(mountAnimator))
        {
            mountAnimator.SetInteger(AnimationIDStatus, animator.GetInteger(AnimationIDStatus));
            mountAnimator.SetFloat(AnimationIDSpeed, animator.GetFloat(AnimationIDSpeed));
        }
    }
}
