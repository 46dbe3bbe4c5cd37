using System.Numerics;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;
using Vexa.Timeline;
using Vexa.UI;

namespace Game.Tests.World;

/// <summary>Cutscenes on the real timeline player: runtime actors in place of placeholders, mutes, skip, stop and the end.</summary>
public sealed class CutsceneTests : IDisposable
{
    public CutsceneTests() => HeadlessEngine.Start();

    public void Dispose()
    {
        HeadlessEngine.Stop();
        Log.ResetErrorCount();
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>Moves its object along x from 0 to 2 over one second.</summary>
    static AnimationClip Slide()
    {
        var c = new AnimationClip { Name = "slide" };
        // The empty path means the animated object itself and channel 0 is x, so at time t the
        // clip puts it at x = 2t.
        c.SetCurve("", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, 1, 2));
        return c;
    }

    sealed class Scene
    {
        public required SceneObject Root;
        public required CGController Cg;
        public required PlayableDirector Director;
        public required SceneObject Placeholder;
        public required AttachTransform Glow;
        public required Button SkipButton;
        public int Ended;
    }

    /// <summary>
    /// A cutscene of one second: the animation track "Hero" bound to a placeholder (glued by an offset), a "Fx" group
    /// holding the track "Sparks", a glow that follows the placeholder's hand, and a skip button.
    /// </summary>
    static Scene Cutscene()
    {
        var timeline = new TimelineAsset();
        timeline.AddTrack(new AnimationTrack("Hero")).AddClip(0, 1).Animation = Slide();
        var group = timeline.AddTrack(new GroupTrack("Fx"));
        group.AddChild(new AnimationTrack("Sparks")).AddClip(0, 1).Animation = Slide();

        var root = new SceneObject("CG");
        var player = Child(root, "Timeline");
        var director = player.AddComponent<PlayableDirector>();
        director.PlayOnAwake = false;
        // With None the director stops by itself at the end of the timeline, which is what the
        // controller watches for.
        director.ExtrapolationMode = DirectorWrapMode.None;
        director.PlayableAsset = timeline;
        var placeholder = Child(root, "HeroPlaceholder");
        var hand = Child(placeholder, "hand");
        var glue = placeholder.AddComponent<AttachTransform>();
        glue.Offset = new Vector3(1, 2, 3);
        glue.Rotation = new Vector3(0, 90, 0);
        // RootTracks[0] is the "Hero" track, as it was added first. Its binding is what AddActor
        // later swaps for the actor's Animator.
        director.SetGenericBinding(timeline.RootTracks[0], placeholder.AddComponent<Animator>());
        var glow = Child(root, "Glow").AddComponent<AttachTransform>();
        glow.Target = hand.Transform;
        var button = Child(root, "Skip").AddComponent<Button>();

        // The fields are filled before the component is added, so they are in place when it comes
        // to life. The null entry checks that a gap in the effect list is tolerated.
        var cg = new CGController { skinBtn = button, roleEffcts = [glow, null] };
        root.AddComponent(cg);
        var scene = new Scene { Root = root, Cg = cg, Director = director, Placeholder = placeholder, Glow = glow, SkipButton = button };
        cg.SetPlayEndCallback(() => scene.Ended++);
        return scene;
    }

    /// <summary>
    /// The child "hand" has the same name as the placeholder's, which lets the glow be moved over
    /// by name. The actor starts inactive so that tests can see AddActor switch it on.
    /// </summary>
    static SceneObject Runtime(string name)
    {
        var o = new SceneObject(name);
        Child(o, "hand");
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void A_runtime_actor_plays_in_place_of_the_placeholder_and_is_handed_back_when_the_timeline_runs_out()
    {
        var s = Cutscene();
        var hero = Runtime("Player");
        Assert.True(s.Cg.AddActor(hero, "Hero"));
        Assert.False(s.Placeholder.ActiveSelf);
        Assert.True(hero.ActiveSelf);
        // The actor had no AttachTransform of its own; AddActor gives it one with the
        // placeholder's offset and rotation.
        var glue = hero.GetComponent<AttachTransform>()!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0)), (glue.Offset, glue.Rotation));
        Assert.Same(hero.GetComponent<Animator>(), s.Director.GetGenericBinding(s.Director.PlayableAsset!.RootTracks[0]));
        // The glow followed the placeholder's hand and must move to the actor's, or it would stay
        // with a hidden object.
        Assert.Same(hero.Transform.Find("hand"), s.Glow.Target);

        s.Cg.Play();
        HeadlessEngine.Step(5, 0.1f);
        // Half a second into the slide x should be near 1; the range allows for one frame more or
        // less.
        Assert.InRange(hero.Transform.LocalPosition.X, 0.9f, 1.1f);
        Assert.Equal(0, s.Ended);
        HeadlessEngine.Step(5, 0.1f);
        Assert.Equal(DirectorState.Stopped, s.Director.State);
        // The end is seen one frame after the player stopped.
        HeadlessEngine.Step(2, 0.1f);
        Assert.Equal(1, s.Ended);
        Assert.True(hero.ActiveSelf);
        // Handing back takes the glue off and leaves the actor visible, while the placeholder
        // stays hidden.
        Assert.Null(hero.GetComponent<AttachTransform>());
        Assert.False(s.Placeholder.ActiveSelf);
        Assert.Empty(s.Cg.NewActors);

        // The callback fired once; playing again ends silently.
        s.Cg.Play();
        HeadlessEngine.Step(15, 0.1f);
        Assert.Equal(1, s.Ended);
    }

    [Fact]
    public void A_second_actor_on_one_track_replaces_the_first_and_a_skip_hands_both_back_at_once()
    {
        var s = Cutscene();
        var first = Runtime("First");
        var second = Runtime("Second");
        Assert.True(s.Cg.AddActor(first, "Hero"));
        Assert.True(s.Cg.AddActor(second, "Hero"));
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        // The replaced actor stays on the list, because it too must be switched on again when the
        // cutscene ends.
        Assert.Equal([first, second], s.Cg.NewActors);

        // Before Play there is nothing to skip, so the callback must neither fire nor be used up.
        s.Cg.Skip();
        Assert.Equal(0, s.Ended);
        s.Cg.Play();
        HeadlessEngine.Step(2, 0.1f);
        // The button leads to the same skip, and no frame is run before the checks, so the
        // handover happens inside the click.
        s.SkipButton.OnClick.Invoke();
        Assert.Equal(1, s.Ended);
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(DirectorState.Stopped, s.Director.State);
        HeadlessEngine.Step(3, 0.1f);
        // The stopped director is seen again in these frames and must not count as a second end.
        Assert.Equal(1, s.Ended);
    }

    [Fact]
    public void Mutes_reach_tracks_inside_groups_which_actors_cannot_bind_to()
    {
        var s = Cutscene();
        // "Sparks" is a child of the "Fx" group. SetTrackMute searches inside groups, AddActor
        // does not, so the same name works for one and is refused by the other.
        var sparks = s.Director.PlayableAsset!.RootTracks[1].GetChildTracks()[0];
        Assert.False(s.Cg.AddActor(Runtime("Spark"), "Sparks"));
        Assert.False(s.Cg.AddActor(Runtime("Nobody"), "Nothing"));
        Assert.False(s.Cg.AddActor(null, "Hero"));
        // The three refused calls must leave no trace in the list.
        Assert.Empty(s.Cg.NewActors);
        s.Cg.SetTrackMute("Sparks", true);
        Assert.True(sparks.Muted);

        var hero = Runtime("Player");
        s.Cg.AddActor(hero, "Hero");
        s.Cg.SetTrackMute("Hero", true);
        s.Cg.Play();
        HeadlessEngine.Step(5, 0.1f);
        // Half the clip has passed, yet the muted track has not moved the actor.
        Assert.Equal(0f, hero.Transform.LocalPosition.X);
        s.Cg.SetTrackMute("Hero", false);
        HeadlessEngine.Step(1, 0.1f);
        // The clock ran on while the track was muted, so at 0.6 s the slide puts x at about 1.2,
        // not at the 0.2 of a fresh start.
        Assert.True(hero.Transform.LocalPosition.X > 1);
    }

    [Fact]
    public void A_stop_hands_the_actors_back_and_drops_the_callback_uncalled()
    {
        var s = Cutscene();
        var hero = Runtime("Player");
        s.Cg.AddActor(hero, "Hero");
        s.Cg.Play();
        HeadlessEngine.Step(2, 0.1f);
        s.Cg.Stop();
        Assert.Null(hero.GetComponent<AttachTransform>());
        Assert.Empty(s.Cg.NewActors);
        // These frames would let a late end be noticed; the count stays 0 because Stop threw the
        // callback away.
        HeadlessEngine.Step(5, 0.1f);
        Assert.Equal(0, s.Ended);
    }

    [Fact]
    public void Playing_switches_every_actor_render_of_the_cutscene_to_hd_textures()
    {
        var s = Cutscene();
        var hidden = Child(s.Root, "Extra");
        var render = hidden.AddComponent<ActorRender>();
        // The object is inactive, so a search over active children alone would miss it.
        hidden.SetActive(false);
        s.Cg.Play();
        Assert.True(render.IsHdTexture);
    }

    [Fact]
    public void A_cutscene_without_a_timeline_player_does_nothing()
    {
        var root = new SceneObject("Empty");
        int ended = 0;
        var cg = root.AddComponent<CGController>();
        cg.SetPlayEndCallback(() => ended++);
        Assert.False(cg.AddActor(Runtime("Player"), "Hero"));
        cg.SetTrackMute("Hero", true);
        // With no director the calls must pass quietly, and even Skip does not fire the callback.
        cg.Play();
        cg.Skip();
        cg.Stop();
        HeadlessEngine.Step(3, 0.1f);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_chained_timeline_takes_over_when_the_first_holds_at_its_end_and_never_after_a_stop()
    {
        using var log = new LogCapture();
        static PlayableDirector Director(SceneObject root, string name, bool play)
        {
            var timeline = new TimelineAsset();
            timeline.AddTrack(new ActivationTrack("on")).AddClip(0, 0.5);
            var d = Child(root, name).AddComponent<PlayableDirector>();
            d.PlayOnAwake = false;
            // Hold keeps the director playing at its last moment instead of stopping, so reaching
            // the end can be told from being stopped.
            d.ExtrapolationMode = DirectorWrapMode.Hold;
            d.PlayableAsset = timeline;
            if (play)
                d.Play();
            return d;
        }
        var root = new SceneObject("CG");
        var first = Director(root, "Part1", true);
        var second = Director(root, "Part2", false);
        // Starts inactive, so the chain has to activate it before playing it.
        second.SceneObject.SetActive(false);
        var chain = new CGNext { current = first, next = second };
        root.AddComponent(chain);
        Assert.Equal(0.5, chain.Duration);
        // 0.8 s passes the first timeline's 0.5 s, so the handover has taken place.
        HeadlessEngine.Step(8, 0.1f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(DirectorState.Playing, second.State);
        Assert.Equal(DirectorState.Stopped, first.State);
        Assert.Contains((LogLevel.Info, "Play: Part2"), log.Lines);

        var root2 = new SceneObject("CG2");
        var early = Director(root2, "A", true);
        var later = Director(root2, "B", false);
        root2.AddComponent(new CGNext { current = early, next = later });
        HeadlessEngine.Step(2, 0.1f);
        // Stopped at about 0.2 s, before the end at 0.5. The 0.8 s that follow would be enough for
        // a handover, but a stopped director must not cause one.
        early.Stop();
        HeadlessEngine.Step(8, 0.1f);
        Assert.True(early.SceneObject.ActiveSelf);
        Assert.Equal(DirectorState.Stopped, later.State);
    }
}
