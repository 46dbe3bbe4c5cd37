/*
 * Checks when the engine calls a behaviour's lifecycle, frame and fixed-step methods, and how
 * activation, destruction, errors, time scale and scene loads change that. Probe writes each
 * callback as "Id.event" to the shared calls list, which tests compare whole or search. Small
 * helper behaviours destroy, disable or throw from inside a frame, because the engine treats
 * changes made during the frame walk differently from those made between steps.
 */
using Vexa;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the probes through AddComponent, which leaves no place to
    /// hand them a list. The constructor clears it, as it outlives each test instance.
    /// </summary>
    static readonly List<string> calls = new();

    sealed class Probe : Behaviour, IFrameHandler, ILateFrameHandler, IFixedStepHandler
    {
        /// <summary>
        /// On an active object OnCreated and OnEnabled run inside AddComponent, before a caller can
        /// set Id, so those entries carry the default "p".
        /// </summary>
        public string Id = "p";

        protected override void OnCreated() => calls.Add($"{Id}.created");
        protected override void OnEnabled() => calls.Add($"{Id}.enabled");
        protected override void OnFirstRun() => calls.Add($"{Id}.first");
        protected override void OnDisabled() => calls.Add($"{Id}.disabled");
        protected override void OnDestroyed() => calls.Add($"{Id}.destroyed");
        public void OnFrame() => calls.Add($"{Id}.frame");
        public void OnLateFrame() => calls.Add($"{Id}.late");
        public void OnFixedStep() => calls.Add($"{Id}.fixed");
    }

    sealed class Thrower : Behaviour, IFrameHandler
    {
        public void OnFrame() => throw new InvalidOperationException("boom");
    }

    public LifecycleTests()
    {
        calls.Clear();
        HeadlessEngine.Start();
        // The expected call lists count fixed steps, so the step length is pinned here.
        Time.FixedDeltaTime = 1f / 60f;
    }

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_first_run_precedes_frames()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "p.created", "p.enabled" }, calls);
        calls.Clear();

        HeadlessEngine.Step();
        // The first run waits for the first frame and comes before even the fixed step.
        Assert.Equal(new[] { "p.first", "p.fixed", "p.frame", "p.late" }, calls);

        calls.Clear();
        VexaObject.Destroy(o);
        Assert.False(o.IsAlive); // outside a frame, destroying is immediate
    }

    [Fact]
    public void Destroy_inside_a_frame_is_deferred_to_its_end()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        // Destroys the object from within OnFrame, which is what puts the call inside a frame.
        var killer = new SceneObject("k").AddComponent<Killer>();
        killer.Target = o;
        HeadlessEngine.Step();
        Assert.False(o.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Contains("p.frame", calls); // still ran in the frame it was destroyed in
        // The last two entries show that teardown comes after the frame's other callbacks, with
        // disabled before destroyed.
        Assert.Equal("p.destroyed", calls[^1]);
        Assert.Equal("p.disabled", calls[^2]);
    }

    sealed class Killer : Behaviour, IFrameHandler
    {
        public SceneObject? Target;
        public void OnFrame() => VexaObject.Destroy(Target);
    }

    [Fact]
    public void Inactive_objects_create_their_behaviours_when_first_activated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // Id can still be set in time here: the inactive parent holds back creation, so the later
        // entries read "c".
        child.AddComponent<Probe>().Id = "c";
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        // Activating the parent reaches the child and runs its creation and enabling at once,
        // without a step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.enabled" }, calls);
        calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.disabled" }, calls);
        calls.Clear();
        HeadlessEngine.Step();
        Assert.Empty(calls); // a disabled behaviour takes no frames, and its first run waits
        parent.SetActive(true);
        HeadlessEngine.Step();
        Assert.Equal(new[] { "c.enabled", "c.first", "c.fixed", "c.frame", "c.late" }, calls);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_still_run()
    {
        // The count is static and may already be above zero, so the test compares the difference.
        int before = Log.ErrorCount;
        new SceneObject("t").AddComponent<Thrower>();
        new SceneObject("a").AddComponent<Probe>();
        // Keeps the expected error off the console. The finally block restores the setting even if
        // the step throws, since later tests share it.
        Log.ToConsole = false;
        try
        {
            HeadlessEngine.Step();
        }
        finally
        {
            Log.ToConsole = true;
        }
        Assert.Contains("p.frame", calls);
        Assert.Equal(before + 1, Log.ErrorCount);
        // Clears the deliberate error so that it isn't counted against later code.
        Log.ResetErrorCount();
    }

    [Fact]
    public void Disabling_during_the_frame_walk_skips_the_rest_of_that_behaviour()
    {
        // The disabler is added before the probe so that its OnFrame comes first in the walk. In
        // the other order the probe would already have had its frame.
        var a = new SceneObject("a").AddComponent<Disabler>();
        var b = new SceneObject("b").AddComponent<Probe>();
        a.Other = b;
        HeadlessEngine.Step();
        Assert.DoesNotContain("p.frame", calls);
        Assert.DoesNotContain("p.late", calls);
    }

    sealed class Disabler : Behaviour, IFrameHandler
    {
        public Behaviour? Other;
        public void OnFrame()
        {
            if (Other != null)
                Other.Enabled = false;
        }
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        new SceneObject("a").AddComponent<Probe>();
        HeadlessEngine.Step(1, 1f / 20f); // three fixed steps of 1/60
        Assert.Equal(3, calls.Count(c => c == "p.fixed"));
        calls.Clear();
        // With a time scale of zero no fixed time builds up, yet both frames still call OnFrame.
        Time.TimeScale = 0;
        HeadlessEngine.Step(2, 1f / 20f);
        Assert.DoesNotContain("p.fixed", calls);
        Assert.Equal(2, calls.Count(c => c == "p.frame"));
    }

    [Fact]
    public void Scene_loads_keep_only_the_persistent_objects()
    {
        // Starts the engine again, this time with scenes. The first definition is loaded at once,
        // which is why from-one can be found below.
        HeadlessEngine.Start(new SceneDefinition("one", _ => new SceneObject("from-one")), new SceneDefinition("two", _ => new SceneObject("from-two")));
        var keep = new SceneObject("keep");
        keep.KeepAcrossSceneLoads();
        var drop = SceneObject.Find("from-one");
        Assert.NotNull(drop);

        // Called between frames, the load is complete on return: the old scene's object is dead
        // and the new one exists.
        SceneManager.LoadScene("two");
        Assert.False(drop!.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.NotNull(SceneObject.Find("from-two"));
        Assert.Equal("two", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Startup_hook_runs_after_first_scene_objects_exist_and_before_first_run()
    {
        var seen = new List<string>();
        // The hook records what it sees at that moment: whether the boot object exists and which
        // callbacks have run. "p.first" is missing from its text because that waits for the step
        // below.
        HeadlessEngine.Start(
            new Action[] { () => seen.Add($"hook:{SceneObject.Find("boot") != null}:{string.Join(",", calls)}") },
            new SceneDefinition("boot", _ => new SceneObject("boot").AddComponent<Probe>()));
        Assert.Equal(new[] { "hook:True:p.created,p.enabled" }, seen);
        HeadlessEngine.Step();
        Assert.Contains("p.first", calls);
    }

    [Fact]
    public void Find_takes_names_and_paths_of_active_objects()
    {
        var root = new SceneObject("Root");
        var ui = new SceneObject("UILayer");
        ui.Transform.SetParent(root.Transform);
        // A child is found by its path from the root or by its bare name; once inactive, it is no
        // longer found.
        Assert.Same(ui, SceneObject.Find("Root/UILayer"));
        Assert.Same(ui, SceneObject.Find("UILayer"));
        ui.SetActive(false);
        Assert.Null(SceneObject.Find("Root/UILayer"));
        Assert.Null(SceneObject.Find("Missing"));
    }
}
