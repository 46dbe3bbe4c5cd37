/*
 * Drives movement, path grid, trigger, camera and small interaction components from Lua inside a
 * test world. Components are created in C# and published as globals, apart from the grid and the
 * jump curves, which the scripts create themselves. WalkFixture supplies the world, the actors and
 * the frame stepping. Immediate effects are read in the same chunk, while movement and callbacks
 * that need time are checked after WalkFixture.Frames. LuaGame and the world are made per test and
 * disposed together.
 */
using System.Numerics;
using Game.Tests.World;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>Movers, path grids, trigger bodies, the camera rig, map camera and small world components as scripts drive them.</summary>
public sealed class WorldObjectScriptTests : IDisposable
{
    /// <summary>
    /// Initialisers run in the order written, so the world exists before Lua starts; Dispose takes
    /// them down in reverse.
    /// </summary>
    readonly WalkFixture world = new();
    readonly LuaGame lua = new();

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_script_places_turns_and_switches_a_mover()
    {
        var mover = WalkFixture.Actor(new Vector3(0, 0, 0));
        WalkFixture.Frames(2);
        lua.State.SetGlobal("mover", mover);
        // Readings are taken between the calls, because each later call changes the same
        // transform. The calls at the end, from the water callback to ForceLanding, have no result
        // read back; they check that the script can reach them with these arguments.
        lua.Run("""
            mover.enableQingGong = false
            mover.checkBuilding = true
            mover.CheckWater = true
            mover.WaterHeight = -1
            mover.JumpHorizonSpeed = 3
            flags = tostring(mover.enableQingGong) .. ' ' .. tostring(mover.checkBuilding) .. ' ' .. tostring(mover.CheckWater) .. ' ' .. mover.WaterHeight .. ' ' .. mover.JumpHorizonSpeed .. ' ' .. tostring(mover.IsInWater)
            mover:SetOffset(0, 0.5, 0)
            mover:SetPosition(1, 5, 1)
            placed = mover.Transform.Position.y
            mover:SetRotation(0, 90, 0)
            yaw = mover.Transform.EulerAngles.y
            mover:SetRotationOffset(0, 10, 0)
            turned = mover.Transform.EulerAngles.y
            mover:SetRotationX(20)
            pitched = mover.Transform.EulerAngles.x
            mover:RotateTo(5, 0, 1, 90)
            mover:StopRotate()
            water = {}
            mover:SetEnterWaterCallBack(function(inside) water[#water + 1] = inside end)
            states = {}
            mover:SetStateChangeCallBack(function(s) states[#states + 1] = s end)
            mover:SetGravityMultiplier(2)
            mover:SetDrag(0.5)
            mover:AdjustMoveMent(0.1, 0.2)
            mover:SetQingGongTarget(Vexa.Vector3.New(3, 0, 0))
            mover:ForceLanding()
            local Q = QingGongState
            kinds = { Q.None, Q.Up, Q.Down, Q.ReadyToGround, Q.OnGround }
            """);
        Assert.Equal("false true true -1 3 false", lua.Global("flags"));
        // The height 5 passed to SetPosition is not kept: the mover is put on the ground at 0 and
        // raised by the 0.5 from SetOffset.
        Assert.Equal(0.5, (double)lua.Global("placed")!, 3);
        Assert.Equal(90.0, (double)lua.Global("yaw")!, 2);
        // The rotation offset adds to the rotation already set: 90 + 10 = 100.
        Assert.Equal(100.0, (double)lua.Global("turned")!, 2);
        Assert.Equal(20.0, (double)lua.Global("pitched")!, 2);
        // RotateTo started a turn, and StopRotate must have ended it before any frame ran.
        Assert.False(mover.IsRotating);
        Assert.Equal(new[] { 0.0, 1, 2, 3, 4 }, Enumerable.Range(1, 5).Select(i => (double)lua.Eval($"kinds[{i}]")!));
    }

    [Fact]
    public void A_script_jumps_a_flying_mover_and_lands_it()
    {
        // This actor is created with flight on, unlike the one in the previous test.
        var mover = WalkFixture.Actor(new Vector3(0, 0, 0), flight: true);
        WalkFixture.Frames(2);
        lua.State.SetGlobal("mover", mover);
        // The callback is registered before the first jump so that the state changes it causes are
        // recorded.
        lua.Run("""
            curves = ActorQingGongObject.New()
            states = {}
            mover:SetStateChangeCallBack(function(s) states[#states + 1] = s end)
            mover:Jump(curves)
            """);
        WalkFixture.Frames(5);
        lua.Run("""
            mover:ForceLanding()
            mover:SimpleJump(curves, Vexa.Vector3.New(2, 0, 0), false)
            mover:JumpFormAir(2, Vexa.Vector3.New(1, 0, 0), curves, 0)
            mover:ForceLanding()
            """);
        WalkFixture.Frames(5);
        // One recorded change is enough; how many occur within these frames is left open.
        Assert.True((double)lua.Eval("#states")! >= 1);
        // Eval takes an expression, so the loop is wrapped in a function that is called on the
        // spot. States arrive as numbers, which lets the check be a range from None (0) to
        // OnGround (4).
        Assert.Equal(true, lua.Eval("(function() for _, s in ipairs(states) do if s < QingGongState.None or s > QingGongState.OnGround then return false end end return true end)()"));
    }

    [Fact]
    public void A_script_reads_and_marks_grid_cells()
    {
        // Each string is one row and each digit one cell type: row y = 0 is 1, 2, 9, 4 and row y =
        // 1 is 6, 1, 1, 1. Coordinates are given as x, then y.
        lua.State.SetGlobal("text", GridMaps.Text("1294", "6111"));
        // With (1,1) and (3,1) blocked, the straight line along row 1 is no longer walkable. The
        // search for a line end rejects (3,1) and settles on (2,1). Both marks have to be reverted
        // before the same line counts as free again.
        lua.Run("""
            grid = GridFindWay.New(8, 8)
            grid:LoadData(4, 2, text)
            cells = { grid:GetCellType(1, 0), grid:GetCellType(2, 0), grid:GetCellType(3, 0) }
            same = grid:GetCellTypeIsSame(1, 0, 2) and not grid:GetCellTypeIsSame(1, 0, 1)
            kinds = tostring(grid:IsInSafeArea(1, 0)) .. ' ' .. tostring(grid:IsHighArea(2, 0)) .. ' ' .. tostring(grid:IsWaterWay(3, 0)) .. ' ' .. tostring(grid:IsWaterRipple(0, 1))
            high = tostring(grid:IsBlock(2, 0)) .. ' ' .. tostring(grid:IsBlock(2, 0, true))
            grid:SetBlock(1, 1)
            grid:SetBlock(3, 1)
            marked = grid:IsBlock(1, 1)
            line = grid:IsWayLine(0, 1, 3, 1)
            -- From the end back to the start: the first free cell.
            local ex, ey = grid:GetLineEndXY2(0, 1, 3, 1, false, false)
            line_end = ex .. ',' .. ey
            grid:RevertBlock(1, 1)
            grid:RevertBlock(3, 1)
            cleared = not grid:IsBlock(1, 1) and grid:IsWayLine(0, 1, 3, 1)
            """);
        Assert.Equal(new[] { 2.0, 9.0, 4.0 }, Enumerable.Range(1, 3).Select(i => (double)lua.Eval($"cells[{i}]")!));
        Assert.Equal(true, lua.Global("same"));
        // Type 2 is a safe area, 9 high ground, 4 a waterway and 6 a water ripple.
        Assert.Equal("true true true true", lua.Global("kinds"));
        // High ground blocks by default, and passing true as the third argument lets it through.
        Assert.Equal("true false", lua.Global("high"));
        Assert.Equal(true, lua.Global("marked"));
        Assert.Equal(false, lua.Global("line"));
        Assert.Equal(true, lua.Global("cleared"));
        Assert.Equal("2,1", lua.Global("line_end"));
    }

    [Fact]
    public void A_script_moves_trigger_bodies_in_both_dimensions()
    {
        var area = new SceneObject("Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var body = area.AddComponent<RigidBody>();
        // Without gravity and with a kinematic body, the script's own calls are what moves the
        // trigger. The flat body is made kinematic for the same reason.
        body.UseGravity = false;
        body.IsKinematic = true;
        var trigger = area.AddComponent<TriggerCollider>();
        trigger.Collider = box;
        var flat = new SceneObject("Flat");
        var rect = flat.AddComponent<BoxCollider2D>();
        rect.IsTrigger = true;
        var body2 = flat.AddComponent<RigidBody2D>();
        body2.Kind = BodyKind2D.Kinematic;
        var trigger2 = flat.AddComponent<TriggerCollider2D>();
        trigger2.Collider = rect;
        lua.State.SetGlobal("trigger", trigger);
        lua.State.SetGlobal("trigger2", trigger2);
        // The 3D and 2D versions get the same calls, with z left out in 2D. Setting the exit
        // callback to nil must be accepted as a way to clear it.
        lua.Run("""
            trigger.MoveSpeed = 4
            trigger2.MoveSpeed = 4
            trigger:SetPosition(1, 2, 0)
            trigger2:SetPosition(1, 2)
            trigger:MovePosition(3, 2, 0)
            trigger2:MovePosition(3, 2)
            for _, t in ipairs({ trigger, trigger2 }) do
                t:SetCollisionExitCallBack(function(c) end)
                t:SetCollisionExitCallBack(nil)
            end
            speeds = trigger.MoveSpeed .. ' ' .. trigger2.MoveSpeed
            rotation = trigger:GetRotation().w .. ' ' .. trigger2:GetRotation()
            """);
        WalkFixture.Frames(2);
        // Positions are read in a second chunk, after two frames, so that the physics has had time
        // to carry out MovePosition.
        lua.Run("p3 = trigger:GetPosition(); p2 = trigger2:GetPosition()");
        Assert.Equal("4 4", lua.Global("speeds"));
        // GetRotation differs between the two: 3D returns a quaternion, whose w is 1 when
        // unturned, and 2D returns a plain angle, here 0.
        Assert.Equal("1 0", lua.Global("rotation"));
        Assert.Equal(3.0, (double)lua.Eval("p3.x")!, 3);
        Assert.Equal(3.0, (double)lua.Eval("p2.x")!, 3);
    }

    [Fact]
    public void A_script_sets_the_camera_rig_and_moves_it_to_its_target()
    {
        var rig = new SceneObject("Rig");
        var cam = new SceneObject("Cam");
        // The camera hangs below the rig before CameraFollow is added, so the component finds its
        // hierarchy complete.
        cam.Transform.SetParent(rig.Transform, false);
        cam.AddComponent<Camera>();
        var follow = rig.AddComponent<CameraFollow>();
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(3, 0, 4);
        lua.State.SetGlobal("follow", follow);
        lua.State.SetGlobal("hero", hero);
        // Target is assigned before MoveToTarget, which needs somewhere to go. OriginAngle starts
        // at 30, 0 so that the effect of ChangeAngle(40, 10) shows in the values read at the end.
        lua.Run("""
            local V2, V3 = Vexa.Vector2, Vexa.Vector3
            follow.TargetOffset = V3.New(0, 1, 0)
            follow.AllowRotation = true
            follow.AllowXRotation = false
            follow.AllowYRotation = true
            follow.OriginAngle = V2.New(30, 0)
            follow.MaxDistance = 20
            follow.MinDistance = 2
            follow.ZoomSmoothing = 5
            follow.StopCameraUpdate = false
            follow.AutoRotation = false
            follow.Target = hero.Transform
            follow:MoveToTarget()
            follow:CreateFocalPoint(hero)
            follow:ChangeAngle(V2.New(40, 10))
            follow:SetIsFlyState(false)
            read = follow.TargetOffset.y .. ' ' .. tostring(follow.AllowXRotation) .. ' ' .. follow.OriginAngle.x .. ' ' .. follow.MaxDistance .. ' ' .. follow.MinDistance .. ' ' .. follow.ZoomSmoothing .. ' ' .. tostring(follow.StopCameraUpdate) .. ' ' .. tostring(follow.AutoRotation) .. ' ' .. tostring(follow.AllowRotation) .. ' ' .. tostring(follow.AllowYRotation)
            """);
        // Changing the angle moves the rig's origin angle along.
        Assert.Equal("1 false 40 20 2 5 false false true true", lua.Global("read"));
        Assert.Equal(new Vector2(40, 10), follow.Angle);
        Assert.NotNull(follow.FocalPoint);
    }

    [Fact]
    public void Small_world_components_answer_a_script()
    {
        var clickable = new SceneObject("Npc").AddComponent<ClickableObject>();
        var ring = new SceneObject("Ring").AddComponent<Fazhen>();
        var follower = new SceneObject("Follower").AddComponent<FollowTarget>();
        var listen = new SceneObject("Listen").AddComponent<ListenTrigger>();
        var goal = new SceneObject("Goal");
        // The goal is just 0.1 away from the follower's start at the origin, so a few frames are
        // enough to see movement.
        goal.Transform.Position = new Vector3(0.1f, 0, 0);
        foreach (var (name, value) in new (string, object)[] { ("clickable", clickable), ("ring", ring), ("follower", follower), ("listen", listen), ("goal", goal) })
            lua.State.SetGlobal(name, value);
        lua.Run("""
            clicks = 0
            clickable:SetClickListener(function() clicks = clicks + 1 end)
            clickable:SetClickable(true)
            ring:SetSize(Vexa.Vector2.New(2, 3))
            ring:SetRotateY(45)
            done = false
            follower:Follow(goal.Transform, function() done = true end)
            entered = {}
            listen.triggerenter = function(o) entered[#entered + 1] = o.Name end
            local extra = function(o) end
            listen:add_triggerenter(extra)
            listen:remove_triggerenter(extra)
            open = WorldSceneLoader.IsOpen('no/such/scene')
            """);
        clickable.TriggerClick();
        // The script assigned its function to this delegate, so invoking it from C# stands for an
        // object entering the trigger and passes on the goal's name.
        listen.triggerenter!(goal);
        WalkFixture.Frames(5);
        // The lower bound shows that the follower moved, and the upper one that it did not
        // overshoot the goal, with a little room for rounding.
        Assert.InRange(follower.Transform.Position.X, 0.001f, 0.1001f);
        // Getting close to the target does not count as done.
        Assert.Equal(false, lua.Global("done"));
        // The follower calls back once its target is gone.
        VexaObject.DestroyImmediate(goal);
        WalkFixture.Frames(2);
        Assert.Equal(1.0, lua.Global("clicks"));
        Assert.True(clickable.IsClickable);
        Assert.Equal(45, ring.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(true, lua.Global("done"));
        Assert.Equal("Goal", lua.Eval("entered[1]"));
        // A scene path that does not exist gives false, not an error.
        Assert.Equal(false, lua.Global("open"));
    }
}
