/*
 * Switches one actor between two modes with isOnGround. On the ground, OnFrame advances the move
 * and turn that MoveTo and RotateTo set up, and heights come from rays cast by HeightByMask. In
 * the air OnFrame does nothing: the ActorQingGong component takes over, and OnFixedStep steers
 * simple jumps toward moveTarget. State reports from that component reach QingGongStateChanged,
 * which flips the mode and then tells the scripts. Fly mode is separate: OnLateFrame holds a world
 * height by rewriting fly_offset. The jump calls return without effect unless enableQingGong was
 * set first.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Script;
using Physics = Vexa.Physics.Physics;

/// <summary>
/// How the scripts place, turn and move an actor: glued to the walkable ground (optionally buildings and water),
/// straight ground moves and yaw turns at script-given speeds in unscaled time with result callbacks (move: 1 reached,
/// 0 stopped or left the ground, 2 blocked; turn: 1 done, 0 stopped), a fly mode that keeps a least height above the
/// ground, and the only way into light-body flight, whose states turn it airborne and back.
/// Script-bound: the members scripts call; the ground queries, fly-mode settings and the flight controller are hidden.
/// </summary>
[LuaBind]
public sealed class MoveableObject : Behaviour, IFrameHandler, IFixedStepHandler, ILateFrameHandler
{
    const float GroundRayHeight = 10000f;
    /// <summary>
    /// Horizontal distances up to this count as zero, so a direction is never made by dividing by a
    /// length near 0.
    /// </summary>
    const float Tiny = 1e-5f;

    // One scratch buffer for every mover's ground rays; each query fills and reads it at once.
    static readonly RayHit[] hits = new RayHit[8];

    bool rotating;
    Quaternion rotateTarget = Quaternion.Identity;
    float rotateSpeed;
    Action<int>? rotateCallback;
    bool moving;
    /// <summary>
    /// Shared by ground moves and simple jumps: SimpleJump and JumpFormAir overwrite the target
    /// that MoveTo set.
    /// </summary>
    Vector3 moveTarget;
    float moveSpeed;
    Action<int>? moveCallback;
    /// <summary>
    /// Added again after each ground fix. Where ground is found the height is taken afresh, so the
    /// vertical part does not pile up from frame to frame.
    /// </summary>
    Vector3 offset;
    bool checkWater;
    /// <summary>
    /// Least depth of water over the ground, in world units, that must be exceeded before the actor
    /// counts as in water.
    /// </summary>
    float waterHeight;
    bool isInWater;
    Action<bool>? enterWaterCallBack;
    bool isFly;
    Vector3 fly_offset;
    /// <summary>
    /// A world height, not a height above the ground; at 0 or below OnLateFrame leaves the actor
    /// alone.
    /// </summary>
    float flyHeight;
    float min_fly_height = 2f;
    float max_fly_height = 120f;

    /// <summary>Light-body flight allowed for this actor.</summary>
    public bool enableQingGong;

    /// <summary>Building layers count as ground.</summary>
    public bool checkBuilding;

    /// <summary>
    /// Largest step up or down that a flight-enabled actor walks over in one frame, measured from
    /// its current height, offsets included.
    /// </summary>
    static float heightDifference = 1f;
    float jumpHorizonSpeed = 5f;
    bool isSimpleJump;
    bool isOnGround = true;
    ActorQingGong? qingGong;
    Action<QingGongState>? stateCallBack;
    /// <summary>
    /// Key and result of a one-entry cache for HeightByMask, read only while isRaycastOptimize is
    /// on. Each ray that hits replaces the entry; a miss leaves it as it was.
    /// </summary>
    int lastCalcRaycastLayerMask = -1;
    Vector3 lastCalcRaycastPosition;
    float lastCalcRaycastHeight;
    bool isRaycastOptimize;
    readonly Action<QingGongState> onQingGongState;

    [LuaHide]
    public MoveableObject() => onQingGongState = QingGongStateChanged;

    // ---- ground ----


    static int WalkableMask => LayerBits.Of(GameLayers.Walkable);

    static int BuildingMask => LayerBits.Of(GameLayers.BigBuilding) | LayerBits.Of(GameLayers.SmallBuilding);

    /// <summary>The ground height under a point on one layer; (0, 0, 0) stands for the actor's own position.</summary>
    public float Height(int layer, Vector3 position = default) => HeightByMask(LayerBits.Of(layer), position);

    /// <summary>The highest hit of a ray cast down from 10,000 above the point; minus infinity when nothing is hit.</summary>
    [LuaHide]
    public float HeightByMask(int layerMask, Vector3 position)
    {
        if (position.X == 0 && position.Y == 0 && position.Z == 0)
            position = Transform.Position;
        // Needs the same mask and exactly the same position, so an actor standing still skips the
        // ray. Ground that moves under it goes unnoticed while this is on.
        if (isRaycastOptimize && layerMask == lastCalcRaycastLayerMask && position == lastCalcRaycastPosition)
            return lastCalcRaycastHeight;
        var ray = new Ray(position + new Vector3(0, GroundRayHeight, 0), -Vector3.UnitY);
        int n = Physics.RayCastInto(ray, hits, float.PositiveInfinity, layerMask);
        if (n == 0)
            return float.NegativeInfinity;
        // The buffer comes nearest first, so the highest ground is never cut off by the 8 slots.
        float best = hits[0].Point.Y;
        for (int i = 1; i < n; i++)
            best = MathF.Max(best, hits[i].Point.Y);
        // The buffer is static, so colliders left in it would be kept reachable after the query.
        for (int i = 0; i < n; i++)
            hits[i].Collider = null;
        lastCalcRaycastLayerMask = layerMask;
        lastCalcRaycastPosition = position;
        lastCalcRaycastHeight = best;
        return best;
    }

    /// <summary>The point with its height on the ground (and on water, when water counts); unchanged over no ground.</summary>
    [LuaHide]
    public Vector3 FixToGround(Vector3 position)
    {
        // The flight-enabled branch always yields a height, as it falls back to the actor's own;
        // the other can yield minus infinity, which the last line turns into an unchanged
        // position.
        float ground = enableQingGong
            ? GetNearestHeight(position)
            : HeightByMask(WalkableMask | (checkBuilding ? BuildingMask : 0), position);
        if (checkWater)
        {
            float water = HeightByMask(LayerBits.Of(GameLayers.Water), position);
            // With ground 3, water 5 and waterHeight 1.5, the depth 2 is enough and the actor is
            // put at 5. No water gives minus infinity and so false; water over no ground gives
            // plus infinity and so true; neither gives NaN, which also compares false.
            bool inWater = water - ground > waterHeight;
            // Called only on a change, and before isInWater is updated, so a callback that reads
            // IsInWater still gets the old value.
            if (enterWaterCallBack != null && inWater != isInWater)
                enterWaterCallBack(inWater);
            isInWater = inWater;
            if (inWater)
                ground = water;
        }
        return ground > float.NegativeInfinity ? new Vector3(position.X, ground, position.Z) : position;
    }

    /// <summary>Ground of a flight-enabled actor: the higher of walkable and building, or in a tunnel the nearer one.</summary>
    [LuaHide]
    public float GetNearestHeight(Vector3 position)
    {
        // Stands in for missing walkable ground, and is the height that tunnel candidates are
        // measured against. It is the actor's height, not that of the point passed in.
        float y = Transform.Position.Y;
        float w = HeightByMask(WalkableMask, position);
        if (w == float.NegativeInfinity)
            w = y;
        float b = HeightByMask(BuildingMask, position);
        if (b == float.NegativeInfinity)
            b = w;
        // With the actor at 10, walkable ground at 9 and a building at 30, open terrain gives 30.
        // In a tunnel the distances are 1 and 20, so 9 wins and the actor is not lifted onto the
        // roof. A tie goes to the building.
        if (!ActorQingGong.IsTunnelArea(position))
            return MathF.Max(w, b);
        return MathF.Abs(w - y) < MathF.Abs(b - y) ? w : b;
    }

    [LuaHide]
    public void SetIsRaycastOptimize(bool on) => isRaycastOptimize = on;

    // ---- placement ----

    public void SetPosition(float x, float y, float z) => SetPosition(new Vector3(x, y, z));

    /// <summary>
    /// Ignored in the air, where snapping to the ground would break the flight.
    /// </summary>
    public void SetPosition(Vector3 position)
    {
        if (isOnGround)
            Transform.Position = FixToGround(position) + offset + fly_offset;
    }

    /// <summary>
    /// In the air the offset is only stored; it takes effect with the next ground snap.
    /// </summary>
    public void SetOffset(float x, float y, float z)
    {
        offset = new Vector3(x, y, z);
        if (isOnGround)
            Resnap();
    }

    [LuaHide]
    public void SetFlyOffset(float x, float y, float z)
    {
        // Snaps whether or not the actor is on the ground, unlike SetOffset.
        fly_offset = new Vector3(x, y, z);
        Resnap();
    }

    void Resnap() => Transform.Position = FixToGround(Transform.Position) + offset + fly_offset;

    public void SetRotation(float x, float y, float z) => Transform.Rotation = Mathf.FromEuler(x, y, z);

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void SetRotationOffset(float x, float y, float z) => SetRotationOffset(new Vector3(x, y, z));

    public void SetRotationOffset(Vector3 angles) => Transform.Rotation = Mathf.FromEuler(Transform.EulerAngles + angles);

    /// <summary>
    /// Keeps the yaw, sets the pitch and clears the roll.
    /// </summary>
    public void SetRotationX(float x) => Transform.Rotation = Mathf.FromEuler(x, Transform.EulerAngles.Y, 0);

    // ---- moves and turns ----

    public void MoveTo(float x, float y, float z, float speed) => MoveTo(new Vector3(x, y, z), speed);

    /// <summary>
    /// Replaces a running move without reporting 0 for it. The target's height matters only where
    /// no ground is found at arrival; otherwise the ground decides.
    /// </summary>
    public void MoveTo(Vector3 target, float speed)
    {
        if (!isOnGround)
            return;
        moveTarget = target;
        moveSpeed = speed;
        moving = true;
    }

    public void StopMove()
    {
        // Cleared before the callback so that a MoveTo made inside it survives. The callback gets
        // 0 even when no move was running.
        moving = false;
        moveCallback?.Invoke(0);
    }

    public void RotateTo(float x, float y, float z, float speed) => RotateTo(new Vector3(x, y, z), speed);

    public void RotateTo(Vector3 target, float speed)
    {
        if (!isOnGround)
            return;
        var p = Transform.Position;
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        // Without a horizontal direction there is no yaw to face, so the call is dropped and a
        // turn already running goes on. The negated test also rejects NaN.
        if (!(d.LengthSquared() > float.Epsilon))
            return;
        rotateTarget = Mathf.LookRotation(d, Vector3.UnitY);
        rotateSpeed = speed;
        rotating = true;
    }

    public void StopRotate()
    {
        rotating = false;
        rotateCallback?.Invoke(0);
    }

    public void SetMoveCallback(Action<int>? callback) => moveCallback = callback;

    [LuaHide]
    public void SetRotateCallback(Action<int>? callback) => rotateCallback = callback;

    [LuaHide]
    public bool IsMoving => moving;

    [LuaHide]
    public bool IsRotating => rotating;

    // ---- water, buildings, fly mode ----

    public bool CheckWater
    {
        get => checkWater;
        set
        {
            if (checkWater == value)
                return;
            checkWater = value;
            // Snaps at once, so the actor rises to the surface or drops to the ground without
            // waiting for a move.
            Resnap();
        }
    }

    public float WaterHeight
    {
        get => waterHeight;
        set
        {
            if (waterHeight == value)
                return;
            waterHeight = value;
            if (checkWater)
                Resnap();
        }
    }

    /// <summary>
    /// The result of the latest ground fix made while water was being checked.
    /// </summary>
    public bool IsInWater => isInWater;

    public void SetEnterWaterCallBack(Action<bool>? callback)
    {
        enterWaterCallBack = callback;
        // Reports the current state at once, so a script that registers late need not wait for the
        // next change.
        callback?.Invoke(isInWater);
    }

    [LuaHide]
    public bool IsFly
    {
        get => isFly;
        set
        {
            // Starts at the least height over the walkable ground: ground 5 and minimum 2 give 7.
            // Over no ground the result is minus infinity, which OnLateFrame treats as off.
            // Setting true again restarts from here.
            if (value)
                flyHeight = min_fly_height + HeightByMask(WalkableMask, Vector3.Zero);
            else
            {
                flyHeight = 0;
                SetFlyOffset(0, 0, 0);
            }
            isFly = value;
        }
    }

    [LuaHide]
    public float SetFlyHeight
    {
        get => flyHeight;
        set => flyHeight = value;
    }

    [LuaHide]
    public float MinFlyHeight
    {
        get => min_fly_height;
        set => min_fly_height = value;
    }

    [LuaHide]
    public float MaxFlyHeight
    {
        get => max_fly_height;
        set => max_fly_height = value;
    }

    /// <summary>On the ground moves, turns and snapping run; setting false stops both with callbacks 0.</summary>
    [LuaHide]
    public bool IsOnGround
    {
        get => isOnGround;
        set
        {
            if (isOnGround == value)
                return;
            if (!value)
            {
                // Both flags drop before either callback runs, but isOnGround changes only
                // afterwards, so a callback still reads IsOnGround as true. Both callbacks get 0
                // even if nothing was running.
                moving = false;
                rotating = false;
                moveCallback?.Invoke(0);
                rotateCallback?.Invoke(0);
            }
            isOnGround = value;
        }
    }

    // ---- light-body flight ----

    /// <summary>The flight controller, made on first use (disabled) beside the mover.</summary>
    [LuaHide]
    public ActorQingGong QingGong
    {
        get
        {
            // The Alive test covers a component destroyed elsewhere: a new one is added and hooked
            // up again. Settings given to the old one are not carried over.
            if (qingGong == null || !Alive(qingGong))
            {
                qingGong = SceneObject.AddComponent<ActorQingGong>();
                qingGong.Enabled = false;
                qingGong.SetStateChangeCallBack(onQingGongState);
            }
            return qingGong;
        }
    }

    public float JumpHorizonSpeed
    {
        get => jumpHorizonSpeed;
        set
        {
            jumpHorizonSpeed = value;
            // Without flight the value is only stored; each jump call copies it to the controller.
            if (enableQingGong)
                QingGong.ForwardSpeed = value;
        }
    }

    public void Jump(ActorQingGongObject curves)
    {
        if (!enableQingGong)
            return;
        // Keeps OnFixedStep from steering this jump toward an old target. The mover leaves the
        // ground only when the controller reports a state other than OnGround.
        isSimpleJump = false;
        var q = QingGong;
        q.Enabled = true;
        q.AutoJump = false;
        q.ForwardSpeed = jumpHorizonSpeed;
        q.AddJumpForce(curves, 0);
    }

    public void SimpleJump(ActorQingGongObject curves, Vector3 target, bool autoJump = false)
    {
        if (!enableQingGong)
            return;
        moveTarget = target;
        isSimpleJump = true;
        var q = QingGong;
        q.Enabled = true;
        q.AutoJump = autoJump;
        q.ForwardSpeed = jumpHorizonSpeed;
        q.AddJumpForce(curves, 0);
    }

    public void JumpFormAir(float height, Vector3 target, ActorQingGongObject curves, float progress = 0)
    {
        if (!enableQingGong)
            return;
        var p = Transform.Position;
        // Written directly because SetPosition would snap the actor back to the ground.
        Transform.Position = new Vector3(p.X, height, p.Z);
        // Taken at the actor's own new height so that the look direction is level; with the target
        // straight above or below it is zero and the rotation stays.
        var look = new Vector3(target.X, height, target.Z);
        var d = look - Transform.Position;
        if (d.LengthSquared() > 0)
            Transform.Rotation = Mathf.LookRotation(d, Vector3.UnitY);
        moveTarget = look;
        isSimpleJump = true;
        var q = QingGong;
        q.Enabled = true;
        q.ForwardSpeed = jumpHorizonSpeed;
        q.AddJumpForce(curves, progress);
        // Leaves the ground at once instead of waiting for a state report, which stops ground
        // moves and turns with callbacks 0.
        IsOnGround = false;
    }

    public void ForceLanding()
    {
        if (!enableQingGong)
            return;
        // Reads the field, not the property, so that a landing request never creates a controller.
        if (qingGong != null && Alive(qingGong) && qingGong.Enabled)
            qingGong.ForceLanding();
    }

    public void SetQingGongTarget(Vector3 target)
    {
        if (enableQingGong && isSimpleJump)
            moveTarget = target;
    }

    public void SetGravityMultiplier(float multiplier)
    {
        if (enableQingGong)
            QingGong.GravityMultiplier = multiplier;
    }

    public void SetDrag(float drag)
    {
        if (enableQingGong)
            QingGong.Drag = drag;
    }

    public void AdjustMoveMent(float fx, float fy)
    {
        if (enableQingGong && !isOnGround)
            QingGong.AdjustMoveMent(fx, fy);
    }

    [LuaHide]
    public bool IsTunnelArea(Vector3 position) => enableQingGong && ActorQingGong.IsTunnelArea(position);

    public static void SetGridFindWay(GridFindWay? grid) => ActorQingGong.SetGridFindWay(grid);

    public static void SetLogicMap(int origin_x, int origin_y, int width, int height) =>
        ActorQingGong.SetLogicMap(origin_x, origin_y, width, height);

    public void SetStateChangeCallBack(Action<QingGongState>? callback) => stateCallBack = callback;

    void QingGongStateChanged(QingGongState state)
    {
        if (state == QingGongState.OnGround)
        {
            // Landing re-enables ground moves and switches the controller off; every other state
            // goes through the property, which also stops moves and turns. The script callback
            // comes last, so it sees the new mode.
            isOnGround = true;
            if (qingGong != null && Alive(qingGong))
                qingGong.Enabled = false;
        }
        else
            IsOnGround = false;
        stateCallBack?.Invoke(state);
    }

    /// <summary>Back to a fresh mover for reuse from a pool; heights, fly limits and the jump speed stay.</summary>
    public void Clear()
    {
        // Flags are written directly, so a move or turn cut off here reports nothing to its
        // callback.
        isRaycastOptimize = moving = rotating = enableQingGong = checkBuilding = isFly = checkWater = isInWater = isSimpleJump = false;
        lastCalcRaycastHeight = 0;
        lastCalcRaycastLayerMask = -1;
        isOnGround = true;
        offset = fly_offset = Vector3.Zero;
        rotateCallback = moveCallback = null;
        enterWaterCallBack = null;
        stateCallBack = null;
        if (qingGong != null && Alive(qingGong))
            DestroyImmediate(qingGong);
        qingGong = null;
    }

    // ---- per frame ----

    public void OnFrame()
    {
        if (!isOnGround)
            return;
        var t = Transform;
        if (moving && rotating)
        {
            var p = DoPosition(t.Position);
            var r = DoRotation(t.Rotation);
            // Both results are worked out first and then written together. Callbacks raised while
            // computing them therefore still see the old transform, and a position they set is
            // overwritten.
            t.SetPositionAndRotation(p, r);
        }
        else if (moving)
            t.Position = DoPosition(t.Position);
        else if (rotating)
            t.Rotation = DoRotation(t.Rotation);
    }

    Vector3 DoPosition(Vector3 current)
    {
        var d = new Vector3(moveTarget.X - current.X, 0, moveTarget.Z - current.Z);
        float len = d.Length();
        var direction = len > Tiny ? d / len : Vector3.Zero;
        var step = direction * (Time.UnscaledDeltaTime * moveSpeed);
        Vector3 point;
        // A step that would reach or pass the target lands on it instead: with 0.4 left, speed 5
        // and a frame of 0.1 s, the step of 0.5 ends the move. The flag is cleared before the
        // callback so that it can start the next move.
        if (step.LengthSquared() >= d.LengthSquared() || len <= Tiny)
        {
            point = moveTarget;
            moving = false;
            moveCallback?.Invoke(1);
        }
        else
            point = current + step;

        if (!enableQingGong)
            point = FixToGround(point);
        else
        {
            float g = GetNearestHeight(point);
            float y = Transform.Position.Y;
            if (y - g > heightDifference)
            {
                // The ground fell away: the flight controller takes the actor from here.
                IsOnGround = false;
                // The property set just before has already sent 0 to both callbacks. No jump curve
                // is added, and the actor keeps its height for this step.
                QingGong.Enabled = true;
                point = new Vector3(point.X, y, point.Z);
            }
            else if (g - y > heightDifference)
            {
                // Ground more than heightDifference above the actor is a wall: from 10, ground at
                // 11.5 ends the move with 2, while 10.8 is simply stepped onto.
                point = Transform.Position;
                moving = false;
                moveCallback?.Invoke(2);
            }
            else
                point.Y = g;
        }
        return point + offset + fly_offset;
    }

    Quaternion DoRotation(Quaternion current)
    {
        // The speed is a share of the remaining angle per second, not degrees: speed 5 at 0.02 s
        // covers a tenth, so 90 degrees left become 81. The turn slows as it nears the target.
        var r = Quaternion.Slerp(current, rotateTarget, Mathf.Clamp01(Time.UnscaledDeltaTime * rotateSpeed));
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.999999 counts as angle 0, so the turn in effect ends within about 0.16 degrees,
        // and returning the target removes the rest.
        float dot = MathF.Abs(Quaternion.Dot(r, rotateTarget));
        float angle = dot > 0.999999f ? 0 : 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
        if (angle < 0.01f)
        {
            rotating = false;
            rotateCallback?.Invoke(1);
            return rotateTarget;
        }
        return r;
    }

    public void OnFixedStep()
    {
        // Only a simple jump with a live, enabled controller is steered. The direction is renewed
        // each step, so a target changed by SetQingGongTarget takes effect in flight; right above
        // the target it is zero.
        if (isOnGround || !isSimpleJump || qingGong == null || !Alive(qingGong) || !qingGong.Enabled)
            return;
        var p = Transform.Position;
        var d = new Vector3(moveTarget.X - p.X, 0, moveTarget.Z - p.Z);
        float len = d.Length();
        var dir = len > Tiny ? d / len : Vector3.Zero;
        qingGong.AdjustMoveMent(dir.X, dir.Z);
    }

    public void OnLateFrame()
    {
        if (!isFly || flyHeight <= 0)
            return;
        float g = HeightByMask(WalkableMask, Vector3.Zero);
        if (g == float.NegativeInfinity)
            return;
        // Rising ground pushes the held height up, and it does not sink again by itself. At height
        // 12 with minimum 2, ground 5 gives an offset of 7; ground 11 raises the height to 13 with
        // offset 2; back over 5 the offset is 8.
        flyHeight = MathF.Max(flyHeight, g + min_fly_height);
        SetFlyOffset(0, flyHeight - g, 0);
    }
}
