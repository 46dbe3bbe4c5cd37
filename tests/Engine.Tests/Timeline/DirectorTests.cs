/*
 * Tests timeline playback through a director, from track outputs and bindings to muting, wrap
 * modes and serialisation. The constructor starts the headless engine, builds one two-second
 * timeline and binds its tracks to a hero and a lamp, and the tests then play it with fixed time
 * steps. Time advances only through those steps, so each expected pose follows from the step count
 * times the step length. The director's events are collected in one list in the order they fire.
 * Dispose stops the engine after each test.
 */
using System.Numerics;
using Engine.Tests.Animation;
using Vexa;
using Vexa.Animation;
using Vexa.Timeline;

namespace Engine.Tests.Timeline;

public sealed class DirectorTests : IDisposable
{
    readonly TimelineAsset timeline = new() { Name = "cutscene" };
    readonly AnimationTrack hero;
    readonly AnimationTrack extra;
    readonly ActivationTrack light;
    readonly PlayableDirector director;
    readonly SceneObject actor;
    readonly SceneObject lamp;
    readonly List<string> heard = new();

    public DirectorTests()
    {
        HeadlessEngine.Start();
        // Two seconds: the hero's arm walks along x, the lamp is on from 0.5 to 1.5, and a group holds another arm track.
        hero = timeline.AddTrack(new AnimationTrack("Hero"));
        var walk = new AnimationClip { Name = "walk" };
        // Component 0 is x and the curve rises from 0 to 4 over two seconds, so the arm's x is
        // twice the time: 0.75 s gives 1.5.
        walk.SetCurve("Body/Arm", AnimatedProperty.Position, 0, AnimationCurve.Linear(0, 0, 2, 4));
        hero.AddClip(0, 2).Animation = walk;
        light = timeline.AddTrack(new ActivationTrack("Lamp"));
        // The second argument is a length, not an end time: 0.5 + 1 gives the end at 1.5.
        light.AddClip(0.5, 1);
        var group = timeline.AddTrack(new GroupTrack("Crowd"));
        extra = group.AddChild(new AnimationTrack("Extra"));
        var wave = new AnimationClip { Name = "wave" };
        // This clip holds component 1, y, at 9. It drives the same arm as the walk but another
        // axis, so a test can tell which of the two tracks wrote.
        wave.SetCurve("Body/Arm", AnimatedProperty.Position, 1, AnimationCurve.Constant(0, 2, 9));
        extra.AddClip(0, 2).Animation = wave;

        actor = MotionScene.Hero(out _, out _);
        lamp = new SceneObject("Lamp");
        var stage = new SceneObject("Stage");
        director = stage.AddComponent<PlayableDirector>();
        director.PlayableAsset = timeline;
        director.ExtrapolationMode = DirectorWrapMode.None;
        director.SetGenericBinding(hero, actor);
        director.SetGenericBinding(light, lamp);
        // This track is bound to a Transform while the hero track is bound to the scene object.
        // Both reach the same arm.
        director.SetGenericBinding(extra, actor.GetComponent<Transform>());
        director.Played += _ => heard.Add("played");
        director.Paused += _ => heard.Add("paused");
        director.Stopped += _ => heard.Add("stopped");
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// The arm is looked up at each read, so an assertion sees the pose left by the latest step.
    /// </summary>
    Vector3 Arm => actor.Transform.Find("Body/Arm")!.LocalPosition;

    [Fact]
    public void Outputs_are_the_top_level_tracks_by_stream_name_and_bindings_are_per_track()
    {
        // Extra is missing from the outputs because it is a child of the Crowd group, not a root
        // track.
        Assert.Equal(["Hero", "Lamp", "Crowd"], timeline.Outputs.Select(o => o.StreamName));
        Assert.Same(hero, timeline.Outputs.First().SourceObject);
        Assert.Same(actor, director.GetGenericBinding(hero));
        // A track without a binding gives null instead of throwing.
        Assert.Null(director.GetGenericBinding(timeline.RootTracks[2]));
        var other = MotionScene.Hero(out _, out var otherArm);
        director.SetGenericBinding(hero, other);
        director.Play();
        // Six steps of a sixth of a second make one second, where the walk has x at 2.
        HeadlessEngine.Step(6, 1 / 6f);
        Assert.Equal(2f, otherArm.LocalPosition.X, 3);
        // Only x is compared, because the Extra track is still bound to the first actor and moves
        // its arm along y.
        Assert.Equal(0f, Arm.X);
    }

    [Fact]
    public void Play_pause_and_stop_move_the_state_and_time_and_the_end_stops_it()
    {
        director.Play();
        Assert.Equal(DirectorState.Playing, director.State);
        // Three quarter-second steps reach 0.75, inside the lamp's clip.
        HeadlessEngine.Step(3, 0.25f);
        Assert.Equal(0.75, director.Time, 5);
        Assert.Equal(1.5f, Arm.X, 3);
        Assert.True(lamp.ActiveSelf);
        director.Pause();
        // Steps taken while paused must leave the time where it was.
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal((DirectorState.Paused, 0.75), (director.State, Math.Round(director.Time, 5)));
        director.Play();
        // Playback resumes at 0.75 and six more steps would reach 2.25, past the end at 2. The
        // director therefore stops and its time returns to 0, while the arm keeps the last pose of
        // the walk, x = 4.
        HeadlessEngine.Step(6, 0.25f);
        Assert.Equal(DirectorState.Stopped, director.State);
        Assert.Equal(0, director.Time);
        Assert.Equal(4f, Arm.X, 3);
        // The lamp was on when it started: it is put back so.
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(["played", "paused", "played", "stopped"], heard);
    }

    [Fact]
    public void An_activation_track_follows_its_clips_and_reverts_on_stop()
    {
        // Starting with the lamp off makes the revert on stop visible, since the clip itself turns
        // it on.
        lamp.SetActive(false);
        director.Play();
        Assert.False(lamp.ActiveSelf);
        HeadlessEngine.Step(3, 0.25f);
        Assert.True(lamp.ActiveSelf);
        // The time is now exactly 1.5. The lamp is already off there, so a clip's end does not
        // belong to the clip.
        HeadlessEngine.Step(3, 0.25f);
        Assert.False(lamp.ActiveSelf);
        // Setting the time and calling Evaluate applies that moment at once, with no engine step.
        director.Time = 1;
        director.Evaluate();
        Assert.True(lamp.ActiveSelf);
        // Time 1 lies inside the clip, so the lamp goes off only because Stop restores the state
        // from before Play.
        director.Stop();
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void Muted_tracks_and_the_children_of_muted_groups_do_nothing()
    {
        hero.Muted = true;
        // Root track 2 is the Crowd group. Muting it must silence Extra, whose own flag is
        // untouched.
        timeline.RootTracks[2].Muted = true;
        director.Play();
        HeadlessEngine.Step(2, 0.25f);
        Assert.Equal(Vector3.Zero, Arm);
        // Unmuting takes effect during playback, without a restart. The hero track is still muted,
        // so x stays 0 while y becomes 9.
        timeline.RootTracks[2].Muted = false;
        HeadlessEngine.Step(1, 0.25f);
        Assert.Equal(new Vector3(0, 9, 0), Arm);
        hero.Muted = false;
        // Time kept running while the hero was muted. This fourth step reaches 1 s, so x jumps
        // straight to 2.
        HeadlessEngine.Step(1, 0.25f);
        Assert.Equal(2f, Arm.X, 3);
    }

    /// <summary>
    /// Ten quarter-second steps add up to 2.5 on a two-second timeline. Hold stays at 2 and still
    /// counts as playing, Loop wraps to 0.5, and None stops and resets to 0.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, DirectorState.Playing, 2.0)]
    [InlineData(DirectorWrapMode.Loop, DirectorState.Playing, 0.5)]
    [InlineData(DirectorWrapMode.None, DirectorState.Stopped, 0.0)]
    public void The_wrap_mode_decides_what_the_end_does(DirectorWrapMode wrap, DirectorState state, double time)
    {
        director.ExtrapolationMode = wrap;
        director.Play();
        HeadlessEngine.Step(10, 0.25f);
        Assert.Equal((state, time), (director.State, Math.Round(director.Time, 5)));
    }

    [Fact]
    public void A_timeline_round_trips_through_its_payload_and_refuses_damage()
    {
        light.PostPlayback = ActivationPostPlayback.Inactive;
        // An explicit duration of 3 is longer than the clips, so the copy can only report it if it
        // was stored.
        timeline.Duration = 3;
        var copy = TimelineAsset.Decode(timeline.Encode());
        Assert.Equal(3, copy.Duration);
        Assert.Equal(["Hero", "Lamp", "Crowd"], copy.Outputs.Select(o => o.StreamName));
        var tracks = new List<TrackAsset>();
        // Unlike Outputs, this also collects the children of groups.
        copy.GetAllTracks(tracks);
        Assert.Equal(["Hero", "Lamp", "Crowd", "Extra"], tracks.Select(t => t.Name));
        Assert.Equal(ActivationPostPlayback.Inactive, ((ActivationTrack)tracks[1]).PostPlayback);
        Assert.Equal(("walk", 2.0), (tracks[0].Clips[0].AnimationRef.Asset, tracks[0].Clips[0].Duration));
        var bytes = timeline.Encode();
        bytes[1 + 8 + 4] = 9;
        Assert.Throws<Vexa.Assets.BundleFormatException>(() => TimelineAsset.Decode(bytes));
        // A fresh payload is encoded here, so the missing last four bytes are its only damage.
        Assert.Throws<Vexa.Assets.BundleFormatException>(() => TimelineAsset.Decode(timeline.Encode()[..^4]));
    }
}
