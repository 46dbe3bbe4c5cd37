/*
 * Exercises the Lua view of scene objects, transforms, components, the clock, the application and
 * the screen. A test runs a script that stores its findings in globals, then compares those with
 * expected numbers or with the live C# objects. Numbers come back from Lua as doubles, which is
 * why the expected values are written or cast that way. Clock, application and screen settings are
 * static, so the tests that change them put them back in a finally block.
 */
using Vexa;
using Vexa.Audio;

namespace Game.Tests.Bindings;

/// <summary>Scene objects, transforms, components and the engine's static facts as scripts read and drive them.</summary>
public sealed class EngineObjectScriptTests : LuaEngineTest
{
    [Fact]
    public void A_script_builds_a_hierarchy_and_moves_through_it()
    {
        // Both children are attached while everything is still at the origin, so their local
        // positions stay zero when the root is moved and scaled afterwards. Moving a to the end
        // leaves b at index 0, and b's own trip to the end and back also finishes at 0.
        Lua.Run("""
            local V3, Q = Vexa.Vector3, Vexa.Quaternion
            root = Vexa.SceneObject.New("root")
            a = Vexa.SceneObject.New("a")
            b = Vexa.SceneObject.New("b")
            local rt, at, bt = root.Transform, a.Transform, b.Transform
            at:SetParent(rt)
            bt:SetParent(rt, false)
            rt.Position = V3.New(10, 0, 0)
            rt.LocalScale = V3.New(2, 2, 2)
            count = rt.ChildCount
            first = rt:GetChild(0).SceneObject.Name
            parent = at.Parent.SceneObject.Name
            rootName = bt.Root.SceneObject.Name
            child = bt:IsChildOf(rt) and not rt:IsChildOf(bt)
            at:SetAsLastSibling()
            reordered = rt:GetChild(0).SceneObject.Name
            bt:SetAsLastSibling(); bt:SetAsFirstSibling()
            bIndex = bt.SiblingIndex
            at.LocalPosition = V3.New(1, 0, 0)
            world = at:TransformPoint(V3.New(1, 0, 0))
            back = at:InverseTransformPoint(world)
            lossy = at.LossyScale
            at:Translate(V3.New(0, 4, 0))
            moved = at.Position
            """);
        Assert.Equal(2.0, Lua.Global("count"));
        Assert.Equal("a", Lua.Global("first"));
        Assert.Equal("root", Lua.Global("parent"));
        Assert.Equal("root", Lua.Global("rootName"));
        Assert.Equal(true, Lua.Global("child"));
        Assert.Equal("b", Lua.Global("reordered"));
        Assert.Equal(0.0, Lua.Global("bIndex"));
        // (1,0,0) local to a, a at local (1,0,0) under a root at 10 scaled by 2: 10 + 2 * (1 + 1).
        Assert.Equal(14.0, (double)Lua.Eval("world.x")!, 4);
        // The inverse takes the world point at x = 14 back to the local x = 1 it started from.
        Assert.Equal(1.0, (double)Lua.Eval("back.x")!, 4);
        // The root's scale of 2 times a's own scale of 1.
        Assert.Equal(2.0, (double)Lua.Eval("lossy.y")!, 4);
        // Translate moved a by 4 in world units. Had the offset been added to the local position,
        // the root's scale would have made it 8.
        Assert.Equal(4.0, (double)Lua.Eval("moved.y")!, 4);
    }

    [Fact]
    public void A_script_turns_objects_by_angles_rotations_and_look_at()
    {
        // Each pose is read before the next one overwrites it, so the order of the statements
        // matters. The rotation is reset to identity before LookAt, which makes the later forward
        // vector the result of LookAt alone.
        Lua.Run("""
            local V3, Q = Vexa.Vector3, Vexa.Quaternion
            o = Vexa.SceneObject.New("turner")
            local t = o.Transform
            t.LocalEulerAngles = V3.New(0, 90, 0)
            yaw = t.EulerAngles.y
            fwd = t:TransformDirection(V3.New(0, 0, 1))
            local_fwd = t:InverseTransformDirection(fwd)
            up = t.Up
            t.LocalRotation = Q.Identity()
            identity = t.LocalRotation.w
            t:SetPositionAndRotation(V3.New(0, 0, 0), Q.Identity())
            t:LookAt(V3.New(5, 0, 0))
            look = t.Forward
            t:SetLocalPositionAndRotation(V3.New(3, 2, 1), Q.Identity())
            placed = t.LocalPosition
            m = t.LocalToWorld
            inv = t.WorldToLocal
            """);
        Assert.Equal(90.0, (double)Lua.Eval("yaw")!, 3);
        // A yaw of 90 degrees turns forward, (0, 0, 1), onto the x axis. The inverse transform
        // then brings it back to z = 1, while up keeps y = 1 because the turn is about that axis.
        Assert.Equal(1.0, (double)Lua.Eval("fwd.x")!, 4);
        Assert.Equal(1.0, (double)Lua.Eval("local_fwd.z")!, 4);
        Assert.Equal(1.0, (double)Lua.Eval("up.y")!, 4);
        Assert.Equal(1.0, (double)Lua.Eval("identity")!, 6);
        // The target lies 5 units away, but Forward is a direction of length 1.
        Assert.Equal(1.0, (double)Lua.Eval("look.x")!, 4);
        Assert.Equal(2.0, (double)Lua.Eval("placed.y")!, 4);
        Assert.NotNull(Lua.Global("m"));
        Assert.NotNull(Lua.Global("inv"));
    }

    [Fact]
    public void A_script_sets_layers_tags_activity_and_components()
    {
        // The child's own active flag is not touched; its state follows the parent being switched
        // off and on. The tag is set before the audio source is attached, so the source can report
        // it only by taking it from its object.
        Lua.Run("""
            o = Vexa.SceneObject.New("tagged")
            o.Layer = 5
            o.Tag = "Player"
            tag_ok = o:CompareTag("Player") and not o:CompareTag("Enemy")
            child = Vexa.SceneObject.New("child")
            child.Transform:SetParent(o.Transform)
            o:SetActive(false)
            child_active = child.ActiveInHierarchy
            o:SetActive(true)
            child_back = child.ActiveInHierarchy
            src = Vexa.Audio.AudioSource.New()
            o:AddComponent(src)
            found = o:GetComponent("AudioSource") == src
            src_tag = src.Tag
            src.Enabled = false
            running_off = src.IsActiveAndEnabled
            src.Enabled = true
            running_on = src.IsActiveAndEnabled
            scene = o.Scene
            """);
        Assert.Equal(true, Lua.Global("tag_ok"));
        Assert.Equal(false, Lua.Global("child_active"));
        Assert.Equal(true, Lua.Global("child_back"));
        // The comparison runs inside Lua, so the component handed back by name must compare equal
        // there to the one the script created.
        Assert.Equal(true, Lua.Global("found"));
        Assert.Equal("Player", Lua.Global("src_tag"));
        // The object is active again by this point, so the component's own Enabled flag decides
        // the result.
        Assert.Equal(false, Lua.Global("running_off"));
        Assert.Equal(true, Lua.Global("running_on"));
        // The userdata converts back to the C# object, which shows that the script changed the
        // real scene object and not a copy.
        var o = (SceneObject)Lua.Global("o")!;
        Assert.Equal(5, o.Layer);
        Assert.NotNull(o.GetComponent<AudioSource>());
        Assert.Same(o.Scene, Lua.Global("scene"));
    }

    [Fact]
    public void A_script_copies_keeps_and_tests_objects()
    {
        // Covers both ways to keep an object across scene loads: the instance call on o and the
        // static call on VexaObject for kept. The inner object is parented before the copy is
        // made, so a count of 1 on the copy shows that children are cloned too.
        Lua.Run("""
            o = Vexa.SceneObject.New("original")
            Vexa.SceneObject.New("inner").Transform:SetParent(o.Transform)
            copy = Vexa.SceneObject.Instantiate(o)
            copies = copy.Transform.ChildCount
            o.HideFlags = 1
            flags = o.HideFlags
            o:KeepAcrossSceneLoads()
            kept = Vexa.SceneObject.New("kept")
            Vexa.VexaObject.KeepAcrossSceneLoads(kept)
            alive = Vexa.VexaObject.Alive(o) and not Vexa.VexaObject.Alive(nil)
            """);
        Assert.Equal(1.0, Lua.Global("copies"));
        // The script writes the flag as the bare number 1 and reads a number back, so enum values
        // cross into Lua as numbers in both directions.
        Assert.Equal((double)HideFlags.HideInHierarchy, Lua.Global("flags"));
        Assert.Equal(true, Lua.Global("alive"));
        var o = (SceneObject)Lua.Global("o")!;
        Assert.NotSame(o, Lua.Global("copy"));
        // Objects kept by either route must end up in the same scene.
        Assert.Equal(((SceneObject)Lua.Global("kept")!).Scene, o.Scene);
    }

    [Fact]
    public void The_clock_advances_with_the_frames_and_scales()
    {
        // The script below overwrites both values, so they are read first and restored in the
        // finally block.
        float fixedStep = Time.FixedDeltaTime, maxDelta = Time.MaximumDeltaTime;
        // The starting values are recorded so that the checks use differences and do not depend on
        // where the clock stands when the test begins.
        Lua.Run("frame0, since0 = Vexa.Time.FrameCount, Vexa.Time.TimeSinceStart");
        HeadlessEngine.Step(4, 0.25f);
        // The deltas and times are read before TimeScale is changed, so they describe the four
        // frames already stepped at normal speed. The writes at the end are read back in the same
        // script, with no frame between.
        Lua.Run("""
            local T = Vexa.Time
            frames = T.FrameCount - frame0
            passed = T.TimeSinceStart - since0
            dt, udt = T.DeltaTime, T.UnscaledDeltaTime
            unscaled, fixed_t, scene_t = T.UnscaledTime, T.FixedTime, T.TimeSinceSceneLoad
            in_fixed = T.InFixedStep
            real, real2 = T.RealtimeSinceStartup, T.RealtimeSinceStartupAsDouble
            T.TimeScale = 0.5
            T.FixedDeltaTime = 0.04
            T.MaximumDeltaTime = 0.5
            scale, step, maxdt = T.TimeScale, T.FixedDeltaTime, T.MaximumDeltaTime
            """);
        try
        {
            Assert.Equal(4.0, Lua.Global("frames"));
            // Four frames of 0.25 s make 1 second.
            Assert.Equal(1.0, (double)Lua.Global("passed")!, 3);
            Assert.Equal(0.25, (double)Lua.Global("dt")!, 4);
            Assert.Equal(0.25, (double)Lua.Global("udt")!, 4);
            Assert.True((double)Lua.Global("unscaled")! >= 1.0);
            Assert.True((double)Lua.Global("fixed_t")! > 0);
            Assert.True((double)Lua.Global("scene_t")! >= 0);
            // The script runs between frames, outside a fixed step.
            Assert.Equal(false, Lua.Global("in_fixed"));
            Assert.True((double)Lua.Global("real2")! >= 0 && (double)Lua.Global("real")! >= 0);
            Assert.Equal(0.5, (double)Lua.Global("scale")!, 4);
            // 0.04 has no exact float form, so after widening to double it is compared to four
            // decimals.
            Assert.Equal(0.04, (double)Lua.Global("step")!, 4);
            Assert.Equal(0.5, (double)Lua.Global("maxdt")!, 4);
        }
        finally
        {
            // Later tests share this static clock, so it is restored even when a check above
            // throws. A time scale left at 0.5 would halve their scaled time.
            Time.TimeScale = 1;
            Time.FixedDeltaTime = fixedStep;
            Time.MaximumDeltaTime = maxDelta;
        }
    }

    /// <summary>
    /// Each row is a Lua expression and the value it must give; chained conditions end in a
    /// comparison or a not, so they yield a boolean. The safe area row passes true as the last
    /// argument of find, which makes Lua search for plain text instead of a pattern, and find
    /// returns nil when the text is absent.
    /// </summary>
    [Theory]
    [InlineData("Vexa.Application.IsPlaying", true)]
    [InlineData("Vexa.Application.IsFocused and not Vexa.Application.IsPaused", true)]
    [InlineData("Vexa.Application.IsMobilePlatform", false)]
    [InlineData("Vexa.Application.Platform == Vexa.RuntimePlatform.LinuxPlayer", true)]
    [InlineData("Vexa.Application.ProductName", "vexa")]
    [InlineData("Vexa.Application.Identifier", "com.corvane.vexa")]
    [InlineData("type(Vexa.Application.IsDebugBuild)", "boolean")]
    [InlineData("#Vexa.Application.PersistentDataPath > 0 and #Vexa.Application.StreamingAssetsPath > 0 and #Vexa.Application.DataPath > 0", true)]
    [InlineData("Vexa.Screen.Width > 0 and Vexa.Screen.Height > 0 and Vexa.Screen.Dpi > 0", true)]
    [InlineData("tostring(Vexa.Screen.SafeArea):find(\"width:\" .. Vexa.Screen.Width, 1, true) ~= nil", true)]
    [InlineData("Vexa.Screen.NeverSleep ~= Vexa.Screen.SystemSetting", true)]
    public void Engine_facts(string expression, object expected)
    {
        Assert.Equal(expected, Lua.Eval(expression));
    }

    [Fact]
    public void A_script_sets_the_application_and_screen_switches()
    {
        // These switches are static and the script changes them, so the current values are kept
        // for the finally block.
        int rate = Application.TargetFrameRate;
        bool background = Application.RunInBackground;
        int sleep = Screen.SleepTimeout;
        try
        {
            // The handler is held in a local so that the remove call receives the same function as
            // the add call. Quit must return to its caller here, because the script goes on to
            // read QuitRequested.
            Lua.Run("""
                local A, S = Vexa.Application, Vexa.Screen
                A.TargetFrameRate = 30
                A.RunInBackground = false
                S.SleepTimeout = S.NeverSleep
                heard = 0
                local on_quit = function() heard = heard + 1 end
                A.add_Quitting(on_quit)
                A.remove_Quitting(on_quit)
                A.Quit()
                asked = A.QuitRequested
                """);
            Assert.Equal(30, Application.TargetFrameRate);
            Assert.False(Application.RunInBackground);
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
            Assert.Equal(true, Lua.Global("asked"));
        }
        finally
        {
            // Runs even if a check fails, so the frame rate cap of 30 and the sleep setting do not
            // leak into other tests.
            Application.TargetFrameRate = rate;
            Application.RunInBackground = background;
            Screen.SleepTimeout = sleep;
        }
    }

    /// <summary>
    /// A row must name the members of its enum in ascending order of value. When an enum gains a
    /// member, its list here has to grow with it.
    /// </summary>
    [Theory]
    [InlineData("{ Vexa.LogLevel.Info, Vexa.LogLevel.Warning, Vexa.LogLevel.Error }", typeof(LogLevel))]
    [InlineData("""
        { Vexa.RuntimePlatform.LinuxPlayer, Vexa.RuntimePlatform.WindowsPlayer, Vexa.RuntimePlatform.OSXPlayer,
          Vexa.RuntimePlatform.Android, Vexa.RuntimePlatform.IPhonePlayer, Vexa.RuntimePlatform.WebGLPlayer, Vexa.RuntimePlatform.Editor }
        """, typeof(RuntimePlatform))]
    public void Enumerations_carry_the_engine_values(string luaList, Type enumType)
    {
        Lua.Run("__list = " + luaList);
        // GetValues returns the members sorted by value, which fixes the order the Lua list must
        // follow.
        var expected = Enum.GetValues(enumType).Cast<object>().Select(Convert.ToDouble).ToArray();
        // Lua lists count from 1. A name that the binding lacks gives nil, and the cast to double
        // then throws.
        var actual = Enumerable.Range(1, expected.Length).Select(i => (double)Lua.Eval($"__list[{i}]")!).ToArray();
        Assert.Equal(expected, actual);
        // The loop above reads no further than the expected length, so this check is what catches
        // surplus entries in the list.
        Assert.Equal((double)expected.Length, Lua.Eval("#__list"));
    }
}
