/*
 * Checks how actors that share one override controller get their real animation clips by download,
 * and how the clips are released. The constructor builds a two-state controller over placeholder
 * clips and serves a bundle for each; MakeActor then adds actors that count themselves on the
 * shared setting. The state behaviours request a clip when its state plays, and pumping frames
 * moves the download along until the slot turns to Override. Mode flag, controllers and clip pool
 * are process-wide, so the constructor resets them before use and Dispose clears them again.
 */
using Game.Tests.Assets;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Animation;
using Vexa.Rendering;
using static Glimr.WebGL.WebGLLoadUtility;

namespace Game.Tests.World;

/// <summary>
/// Clips downloaded into a shared override controller when an actor's animator needs them: the real animator and its
/// state behaviours, the real download queue against the embedded content server, the real clip pool.
/// </summary>
public sealed class ActorAnimControllerTests : DeliveryFixture
{
    /// <summary>
    /// These two instances are the keys of the override slots: slot 0 is idle and slot 1 is walk,
    /// in the order of overrideClipItems.
    /// </summary>
    readonly AnimationClip idle = Placeholder("idle");
    readonly AnimationClip walk = Placeholder("walk");
    readonly AnimatorOverrideController overrides;
    readonly ActorAnimControllerSetting setting;

    public ActorAnimControllerTests()
    {
        // Bundle mode has to be on for clips to be downloaded; with it off, placeholders count as
        // the final clips, as the length test shows.
        SystemInfos.SetIsAssetBundle(true);
        ActorAnimControllers.ResetForTests();
        StartQueue();
        // Process-wide: drop what an earlier test left asked for, its download cut off by the delivery reset.
        AnimationClipPools.Instance.OnGameStop();
        AnimationClipPools.Instance.Initialize();
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("idle", idle).AddBehaviour<ActorAnimStateMachineBehaviour>();
        layer.AddState("walk", walk).AddBehaviour<ActorAnimStateMachineBehaviour>();
        layer.DefaultState = "idle";
        overrides = new AnimatorOverrideController(controller);
        // The authored lengths 2.5 and 1.25 differ on purpose from the served clips (2 and 1) and
        // from the placeholders (1/30), so a test can tell which one an answer came from.
        setting = new ActorAnimControllerSetting
        {
            Name = "hero",
            sourceController = overrides,
            overrideClipItems =
            [
                new() { clip = idle, overrideBundleName = "anim/hero_idle", overrideAssetName = "hero_idle", length = 2.5f },
                new() { clip = walk, overrideBundleName = "anim/hero_walk", overrideAssetName = "hero_walk", length = 1.25f },
            ],
        };
        ServeEntries("anim/hero_idle", ("hero_idle", AnimationClip.Tag, Real("hero_idle", 2).Encode()));
        ServeEntries("anim/hero_walk", ("hero_walk", AnimationClip.Tag, Real("hero_walk", 1).Encode()));
    }

    public override void Dispose()
    {
        // The pool and the controllers let go of their clips before the base class takes down the
        // delivery they were loaded through.
        AnimationClipPools.Instance.OnGameStop();
        ActorAnimControllers.ResetForTests();
        SystemInfos.SetIsAssetBundle(false);
        base.Dispose();
    }

    static AnimationClip Placeholder(string name)
    {
        var c = new AnimationClip { Name = name, WrapMode = AnimationWrapMode.Loop };
        // The last key at 1/30 second makes the placeholder one frame long at 30 a second, far
        // from either real length.
        c.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, 1f / 30f, 0));
        return c;
    }

    static AnimationClip Real(string name, float length)
    {
        var c = new AnimationClip { Name = name, WrapMode = AnimationWrapMode.Loop };
        c.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, length, 1));
        return c;
    }

    sealed record Actor(SceneObject Root, Animator Animator, ActorRender Render, Renderer Renderer, ActorAnimController Controller);

    Actor MakeActor(string name, ActorAnimControllerSetting? with)
    {
        var root = new SceneObject(name);
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = overrides;
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        var render = root.AddComponent<ActorRender>();
        render.SetRenderList([new ActorRender.RenderItem { renderer = renderer }]);
        // Animator and setting are filled in before the component is added, because adding it
        // already takes a reference: the count is 1 as soon as MakeActor returns.
        var controller = new ActorAnimController { animator = animator, setting = with };
        root.AddComponent(controller);
        return new Actor(root, animator, render, renderer, controller);
    }

    /// <summary>
    /// Gives the name of the first clip on layer 0, or null when the layer plays none. Placeholder
    /// and downloaded clip have different names, so the name tells which is in use.
    /// </summary>
    string? PlayingClip(Animator a)
    {
        var clips = new List<AnimatorClipInfo>();
        a.GetCurrentAnimatorClipInfo(0, clips);
        return clips.Count > 0 ? clips[0].Clip.Name : null;
    }

    /// <summary>
    /// Follows the count from 1 to 2 and back to 0. The clips must outlive the first actor to
    /// leave, and the last one must put both placeholders back in their slots.
    /// </summary>
    [Fact]
    public void Two_actors_share_the_downloaded_clips_and_the_last_one_to_leave_releases_them()
    {
        var a = MakeActor("a", setting);
        Assert.Equal(1, setting.RefCount);
        // Our animator reports a slot without an override as its placeholder, so the first default is the last placeholder.
        Assert.Same(walk, setting.DefaultClip);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        Pump();
        Assert.Equal("hero_idle", PlayingClip(a.Animator));
        Assert.False(a.Renderer.ForceRenderingOff);
        Assert.Equal("hero_idle", setting.DefaultClip!.Name);
        Assert.Equal(ActorAnimControllerSetting.OverrideClipState.None, setting.GetState(1));

        var b = MakeActor("b", setting);
        Assert.Equal(2, setting.RefCount);
        Pump(3);
        // The second actor is served from the shared slot, so the server still has seen a single
        // request for the idle bundle.
        Assert.Equal(1, RequestsTo(ServerPath("anim/hero_idle", Md5Of("anim/hero_idle"))));
        Assert.Equal("hero_idle", PlayingClip(b.Animator));

        // Walking requests the walk clip: the slot shows the clip loaded last meanwhile.
        a.Animator.Play("walk");
        Pump();
        Assert.Equal(ActorAnimControllerSetting.OverrideClipState.Loading, setting.GetState(1));
        Assert.Equal("hero_idle", overrides[walk]!.Name);
        StepUntil(() => setting.GetState(1) == ActorAnimControllerSetting.OverrideClipState.Override);
        Pump();
        Assert.Equal("hero_walk", PlayingClip(a.Animator));
        Assert.True(setting.IsAllOVerrided());

        // One reference is left, so both clips stay loaded although the actor that asked for walk
        // is gone.
        a.Root.SetActive(false);
        Assert.Equal(2, setting.LoadedCount);
        b.Root.SetActive(false);
        Assert.Equal(0, setting.RefCount);
        Assert.False(setting.IsInitialized);
        Assert.Equal(0, setting.LoadedCount);
        Assert.Same(idle, overrides[idle]);
        Assert.Same(walk, overrides[walk]);
        Assert.Equal(ActorAnimControllerSetting.OverrideClipState.None, setting.GetState(0));
    }

    /// <summary>
    /// The hash is part of the path under which the server counts requests, so it is read from the
    /// manifest. A bundle that is not listed gives an empty string.
    /// </summary>
    string Md5Of(string bundle) => WebGLAssetBundleManifest.TryGetInto(bundle, out var md5, out _, out _) ? md5 : "";

    /// <summary>
    /// On first use the last placeholder serves as default clip; after a full release there is
    /// none. With nothing to show in the walk slot, the renderer stays forced off until the
    /// download lands.
    /// </summary>
    [Fact]
    public void A_setting_initialised_again_has_no_default_clip_and_keeps_its_first_actor_hidden_until_a_clip_loads()
    {
        var a = MakeActor("a", setting);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        a.Root.SetActive(false);
        Assert.False(setting.IsInitialized);

        // The walk clip was never loaded: the actor comes back walking and must stay hidden until it arrives.
        a.Root.SetActive(true);
        a.Animator.Play("walk");
        Pump();
        Assert.False(setting.IsHaveDefaultClip());
        // Waits only until the walk request is out, so that the next line sees the actor while its
        // clip is still missing.
        StepUntil(() => setting.GetState(1) != ActorAnimControllerSetting.OverrideClipState.None);
        Assert.True(a.Renderer.ForceRenderingOff);
        StepUntil(() => !a.Renderer.ForceRenderingOff);
        Assert.Equal("hero_walk", setting.DefaultClip!.Name);
        a.Root.SetActive(false);
        Assert.False(a.Renderer.ForceRenderingOff);
    }

    /// <summary>
    /// Covers both paths of PreActiveClip: the callback runs inside the call when no named clip is
    /// missing, and otherwise after pumping, with the actor hidden in between.
    /// </summary>
    [Fact]
    public void Pre_activation_calls_back_at_once_when_everything_is_in_place_and_otherwise_in_the_frame_the_clips_arrive()
    {
        var a = MakeActor("a", setting);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        int calls = 0;
        a.Controller.PreActiveClip("idle", true, () => calls++);
        Assert.Equal(1, calls);
        // Names that match no placeholder (empty parts included) are skipped.
        a.Controller.PreActiveClip("nothing,,", true, () => calls++);
        Assert.Equal(2, calls);

        // Idle is loaded but walk is not. One missing clip is enough to hold the callback back and
        // hide the actor.
        a.Controller.PreActiveClip("idle,walk", true, () => calls++);
        Assert.Equal(2, calls);
        Assert.True(a.Renderer.ForceRenderingOff);
        int frames = 0;
        // Callback and reappearance must fall in the same pump: while the count is 2 the renderer
        // has to be off, and once it is 3 it has to be on. The limit of 5000 turns a lost download
        // into a failure, and the sleep gives the transfer real time.
        while (calls == 2)
        {
            Pump();
            Thread.Sleep(1);
            Assert.True(++frames < 5000);
            if (calls == 2)
                Assert.True(a.Renderer.ForceRenderingOff);
        }
        Assert.Equal(ActorAnimControllerSetting.OverrideClipState.Override, setting.GetState(1));
        Assert.False(a.Renderer.ForceRenderingOff);
        Assert.Equal(0, a.Controller.PendingPreActiveCount);
    }

    /// <summary>
    /// The role changes the priority of one controller only; the setting and a second actor on it
    /// keep the ordinary one.
    /// </summary>
    [Fact]
    public void The_main_role_downloads_at_its_own_priority_without_changing_the_shared_setting()
    {
        var main = MakeActor("main", setting);
        main.Controller.SetIsMainRole(true);
        Assert.Equal(LoadPriority.MainRoleAnimationClip, main.Controller.LoadPriority);
        Assert.Equal(LoadPriority.ActorAnimationClip, setting.LoadPriority);
        var other = MakeActor("other", setting);
        Assert.Equal(LoadPriority.ActorAnimationClip, other.Controller.LoadPriority);
        // Walk is first requested after the role was set, so the priority stored in the pool must
        // be that of the main role.
        main.Animator.Play("walk");
        Pump();
        Assert.Equal(LoadPriority.MainRoleAnimationClip, AnimationClipPools.Instance.Pools.PriorityOf("anim/hero_walk"));
        main.Controller.SetIsMainRole(false);
        Assert.Equal(LoadPriority.ActorAnimationClip, main.Controller.LoadPriority);
    }

    /// <summary>
    /// Slot 0 is asked for by two actors and by two direct calls while its download is under way;
    /// they must all join the one request.
    /// </summary>
    [Fact]
    public void Requesting_a_loading_slot_again_issues_no_second_download()
    {
        var a = MakeActor("a", setting);
        var b = MakeActor("b", setting);
        Pump();
        setting.TryGetOrLoadClip(0);
        setting.TryActiveClip(idle);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        // Two more frames let a stray second request reach the server before the requests are
        // counted.
        Pump(2);
        Assert.Equal(1, RequestsTo(ServerPath("anim/hero_idle", Md5Of("anim/hero_idle"))));
        GC.KeepAlive(a);
        GC.KeepAlive(b);
    }

    /// <summary>
    /// Covers a missing setting, one without clip items, and an unbalanced DecRef, which must log
    /// an error and leave the count at 0.
    /// </summary>
    [Fact]
    public void Configuration_faults_are_logged_once_and_a_release_too_many_releases_nothing()
    {
        // The controller meets the missing setting in each of the five frames but may report it
        // once.
        var bare = MakeActor("bare", null);
        Pump(5);
        Assert.Single(log.Errors, e => e == "ActorAnimControllerSetting为空 bare");

        var broken = new ActorAnimControllerSetting { Name = "broken", overrideClipItems = [] };
        broken.IncRef();
        Assert.False(broken.IsInitialized);
        Assert.Contains("[ActorAnimControllerSetting] 配置出错 broken", log.Errors);

        var a = MakeActor("a", setting);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        // Takes away the reference of an actor that is still active, which brings the count from 1
        // to 0 and releases the clips.
        setting.DecRef();
        Assert.False(setting.IsInitialized);
        setting.DecRef();
        Assert.Contains("[ActorAnimControllerSetting] BigBug!!! hero，引用小于0", log.Errors);
        Assert.Equal(0, setting.RefCount);

        // A release too many leaves what a later actor loads alone.
        var b = MakeActor("b", setting);
        StepUntil(() => setting.GetState(0) == ActorAnimControllerSetting.OverrideClipState.Override);
        setting.DecRef();
        Assert.False(setting.IsInitialized);
        // The count runs 1, 0, 0 for the extra release, 1 for b, 0 and now 1 for c. Had the extra
        // release gone to -1, c would not end at 1.
        var c = MakeActor("c", setting);
        Pump();
        Assert.Equal(1, setting.RefCount);
        GC.KeepAlive(a);
        GC.KeepAlive(b);
        GC.KeepAlive(c);
        GC.KeepAlive(bare);
    }

    /// <summary>
    /// A placeholder answers with the length authored in the setting, whether or not its clip is
    /// loaded; another clip answers with its own, and null with 0. The lookup by name is
    /// case-sensitive.
    /// </summary>
    [Fact]
    public void Clip_lengths_are_the_authored_ones_for_placeholders()
    {
        var a = MakeActor("a", setting);
        var other = Real("other", 0.75f);
        Assert.Equal(2.5f, a.Controller.GetAnimationClipLength(idle));
        Assert.Equal(1.25f, setting.GetAnimationClipLength(walk));
        Assert.Equal(0.75f, a.Controller.GetAnimationClipLength(other));
        Assert.Equal(0f, a.Controller.GetAnimationClipLength(null));
        Assert.Same(walk, setting.GetActiveClipInName("walk"));
        Assert.Null(setting.GetActiveClipInName("Walk"));

        // Without bundle mode the placeholder's own length counts, and pre-activation calls back
        // at once although walk was never downloaded.
        SystemInfos.SetIsAssetBundle(false);
        Assert.Equal(idle.Length, a.Controller.GetAnimationClipLength(idle));
        int calls = 0;
        a.Controller.PreActiveClip("walk", true, () => calls++);
        Assert.Equal(1, calls);
    }
}
