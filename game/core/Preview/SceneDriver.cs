using System.Globalization;
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Physics;
using Vexa.Rendering;
using Physics = Vexa.Physics.Physics;

/// <summary>
/// Lets a scene opened on its own, without the start-up object, be looked at with a test character: it brings in a
/// camera rig and the character through the editor asset source, walks the character with W, A, S, D and taps, and
/// forwards swipes and pinches to the rig. Where the start-up object exists it removes itself. With the fixed answers
/// of the editor asset source nothing loads, so the set-up stops at its first step and the driver stays inert.
/// </summary>
public sealed class SceneDriver : Behaviour, IFrameHandler
{
    internal const string MiscBundle = "prefabs/misc";
    internal const string RigAsset = "CameraFollow.prefab";
    internal const string ActorModel = "1101001";

    [AuthoredField]
    internal AssetID actorAsset;

    CameraFollow? cameraFollow;

    [AuthoredField]
    internal float minFlyOffset = 2f;

    [AuthoredField]
    internal float maxFlyHeight = 120f;

    SceneObject? player;
    Animator? animator;
    MoveableObject? moveable;

    // Kept as the driver has it; none of its operations read it.
    internal Vector3 lastMousePosition;

    [AuthoredField]
    internal float moveSpeed = 5f;

    float curFlyHeight;
    bool isFly, isFlyUp, isFlyDown;
    SceneObject? wing;
    GestureRecognizer? gestures;

    public SceneObject? Player
    {
        get => player;
        set => player = value;
    }

    internal MoveableObject? Moveable => moveable;

    internal CameraFollow? Rig => cameraFollow;

    internal float CurrentFlyHeight => curFlyHeight;

    /// <summary>The wing attachment <see cref="RemoveWing"/> takes off.</summary>
    public SceneObject? Wing
    {
        get => wing;
        set => wing = value;
    }

    /// <summary>Flight states: while any is set taps are ignored; while rising or descending the keys are too.</summary>
    internal (bool Fly, bool Up, bool Down) FlightStates
    {
        get => (isFly, isFlyUp, isFlyDown);
        set => (isFly, isFlyUp, isFlyDown) = value;
    }

    protected override void OnCreated()
    {
        if (GameRoot.Instance != null)
        {
            // The game is running: a preview driver must not compete with it.
            Destroy(SceneObject);
            return;
        }
        if (!SetupActor())
            return;
        if (player != null)
            SceneOptimizeMgr.SetCenterPoint(player.Transform);
    }

    bool SetupActor()
    {
        var rigTemplate = EditorResourceMgr.LoadGameObject(MiscBundle, RigAsset);
        if (rigTemplate == null)
        {
            Log.Error($"[SceneDriver] nothing to instantiate: {MiscBundle} {RigAsset} did not load");
            return false;
        }
        rigTemplate.Instantiate();
        actorAsset = new AssetID("prefabs/role/" + ActorModel, ActorModel + ".prefab");
        var actorTemplate = EditorResourceMgr.LoadGameObject(actorAsset.BundleName, actorAsset.AssetName);
        if (actorTemplate == null)
        {
            Log.Error($"[SceneDriver] nothing to instantiate: {actorAsset} did not load");
            return false;
        }
        player = actorTemplate.Instantiate();
        animator = player.GetComponent<Animator>();
        moveable = player.GetComponent<MoveableObject>() ?? player.AddComponent<MoveableObject>();
        moveable.SetPosition(Transform.Position);
        curFlyHeight = moveable.Height(GameLayers.Walkable);
        moveable.SetMoveCallback(_ => SetStatus(0));
        // The preview controllers are built-in resources of an editor build; none are packaged here.
        _ = GetAnimatorOCPath(actorAsset.AssetName, "2");

        var main = Camera.MainCamera;
        cameraFollow = main?.GetComponentInParent<CameraFollow>(includeInactive: true);
        if (cameraFollow != null)
        {
            cameraFollow.Target = player.Transform;
            cameraFollow.SyncImmediate();
        }
        var o = new SceneObject("SceneDriverGestures");
        gestures = o.AddComponent<GestureRecognizer>();
        gestures.Swipe += OnSwipe;
        gestures.Pinch += OnPinch;
        gestures.SimpleTap += OnTap;
        return true;
    }

    protected override void OnDestroyed()
    {
        if (gestures != null && Alive(gestures))
            Destroy(gestures.SceneObject);
    }

    void SetStatus(int status) => animator?.SetInteger("status", status);

    /// <summary>"TestController/Role/" + model number / 1000 + "_ Controller" + <paramref name="single"/>.</summary>
    public string GetAnimatorOCPath(string asset, string single)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string stem = Path.GetFileNameWithoutExtension(asset);
        int model = int.Parse(stem, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return "TestController/Role/" + model / 1000 + "_ Controller" + single;
    }

    public void RemoveWing()
    {
        if (wing != null && Alive(wing))
            Destroy(wing);
        if (animator != null && animator.LayerCount > 1)
            animator.SetLayerWeight(1, 0);
    }

    /// <summary>Sets the mover's flight height to the current one; the argument is not used.</summary>
    public void UpdateFlyHeight(float height)
    {
        if (moveable != null)
            moveable.SetFlyHeight = curFlyHeight;
    }

    public void InitShadowProjector()
    {
    }

    public void OnFrame()
    {
        if (moveable == null || !Alive(moveable))
            return;
        if (Input.GetKey(KeyCode.W))
            JoystickStep(0, 1);
        if (Input.GetKey(KeyCode.S))
            JoystickStep(0, -1);
        if (Input.GetKey(KeyCode.A))
            JoystickStep(-1, 0);
        if (Input.GetKey(KeyCode.D))
            JoystickStep(1, 0);
    }

    /// <summary>Walks 8 units along the input turned into the camera's horizontal frame, when there is ground there.</summary>
    internal void JoystickStep(float fx, float fy)
    {
        if (isFlyUp || isFlyDown || moveable == null || player == null)
            return;
        var cam = Camera.MainCamera;
        var forward = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        forward.Y = 0;
        // The turn that takes straight ahead to the input, about the vertical only.
        float yaw = MathF.Atan2(fx, fy);
        var d = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        d.Y = 0;
        float len = d.Length();
        d = len > 1e-5f ? d / len : Vector3.Zero;
        var p = player.Transform.Position;
        var target = new Vector3(p.X + d.X * 8, p.Y, p.Z + d.Z * 8);
        moveable.RotateTo(target, 10);
        if (moveable.Height(GameLayers.Walkable, target) == float.NegativeInfinity)
            return;
        moveable.MoveTo(target, moveSpeed);
        SetStatus(1);
    }

    void OnSwipe(Gesture g) => cameraFollow?.Swipe(g.SwipeVector.X, g.SwipeVector.Y);

    void OnPinch(Gesture g) => cameraFollow?.Pinch(g.DeltaPinch);

    void OnTap(Gesture g) => Tap(g.Position);

    internal void Tap(Vector2 position)
    {
        if (isFly || isFlyUp || isFlyDown || moveable == null)
            return;
        var cam = Camera.MainCamera;
        if (cam == null)
            return;
        if (!Physics.RayCast(cam.ScreenPointToRay(position), out var hit, float.PositiveInfinity, LayerBits.Of(GameLayers.Walkable)))
            return;
        var point = hit.Point;
        moveable.RotateTo(point, 10);
        moveable.MoveTo(point, moveSpeed);
        SetStatus(1);
    }
}
