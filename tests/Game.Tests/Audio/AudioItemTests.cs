/*
 * Checks how an AudioItem decides whether to play, which variant it picks, and how the returned
 * controller drives a pooled source. A play is either refused, giving the shared dummy controller,
 * or accepted, which raises the counters of the item and its group until FinshAudio lowers them.
 * Controllers taken straight from an item have to be started with Play and moved on with Update by
 * the test, while AudioManager does both itself. Time is a manual clock that Step advances by an
 * eighth of a second per step, so fades and clip ends fall at computable points.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Core;
using Vexa;
using Vexa.Audio;

namespace Game.Tests.Audio;

/// <summary>The sound-effect system's play decisions, picks, groups, controllers and pool on a headless engine (no device).</summary>
public sealed class AudioItemTests : EngineTest
{
    readonly AudioSourcePool pool;
    readonly SceneObject cacheRoot = new("cache");

    public AudioItemTests()
    {
        // The fixed seed makes the random picks and spreads the same in each run, so the
        // statistical bounds below do not fail by chance.
        RandomNumbers.InitState(7);
        pool = new AudioSourcePool(new SceneObject("using").Transform, cacheRoot.Transform);
        Step(); // real time is past 0, where an interval would refuse the first play
    }

    /// <summary>
    /// At 1000 Hz the sample count is seconds times 1000, so the clip lasts exactly the given time;
    /// its samples are silence.
    /// </summary>
    static AudioSubItem Variant(string name, float seconds = 1f, float weight = 1f) => new()
    {
        audioClip = AudioClip.Create(name, 1, 1000, new float[(int)(seconds * 1000)]),
        volume = 1,
        pitch = 1,
        weight = weight,
    };

    /// <summary>
    /// The cast throws on the dummy controller, so reading the name also proves that the play was
    /// accepted.
    /// </summary>
    static string ClipOf(IAudioController c) => ((AudioSingleController)c).Source!.Clip!.Name;

    [Fact]
    public void Refusals_return_the_dummy_and_leave_the_counters_alone()
    {
        // An item without variants has nothing to play and is refused before any counter moves.
        Assert.Same(AudioDummyController.Default, new AudioItem().Play(pool));
        var item = new AudioItem { subItems = [Variant("a")], interval = 1f, maxCount = 1 };
        // The interval counts from a last play at time 0.
        Assert.Same(AudioDummyController.Default, item.Play(pool));
        // The constructor's step put the clock at about 0.125 s, below the interval of 1 s; one
        // more second passes it.
        Time.AdvanceManualClock(1);
        var first = item.Play(pool);
        Assert.IsType<AudioSingleController>(first);
        float last = item.lastTime;
        // Refused by the interval and by maxCount alike; lastTime must stay, or repeated attempts
        // would keep pushing the next allowed play away.
        Assert.Same(AudioDummyController.Default, item.Play(pool));
        Assert.Equal((1, last), (item.playingCount, item.lastTime));
        // Two seconds clear the interval, so the refusal that follows comes from maxCount alone,
        // since the first sound is not finished yet.
        Time.AdvanceManualClock(2);
        Assert.Same(AudioDummyController.Default, item.Play(pool));
        first.FinshAudio();
        Assert.IsType<AudioSingleController>(item.Play(pool));
    }

    [Fact]
    public void A_pick_of_nothing_gives_its_count_back()
    {
        // Weights that a draw can walk past (a negative weight), and a mode that plays nothing.
        var shuffleLoop = new AudioItem { playMode = AudioItem.AudioPlayMode.ShuffleLoop, maxCount = 1, subItems = [Variant("a")] };
        // A count taken before the pick and not given back would show in playingCount after these
        // plays.
        for (int i = 0; i < 3; i++)
            Assert.Same(AudioDummyController.Default, shuffleLoop.Play(pool));
        Assert.Equal(0, shuffleLoop.playingCount);
        var group = new AudioGroup { maxCount = 1 };
        var walkPast = new AudioItem { playMode = AudioItem.AudioPlayMode.RandomPick, maxCount = 1, audioGroup = group, subItems = [Variant("a", weight: -1f), Variant("b", weight: 2f)] };
        // Twenty draws give both outcomes a chance. FinshAudio is called on whatever comes back,
        // dummy included, and must not push the counters below zero.
        for (int i = 0; i < 20; i++)
        {
            var c = walkPast.Play(pool);
            c.FinshAudio();
        }
        Assert.Equal(0, walkPast.playingCount);
        Assert.Equal(0, group.playingCount);
    }

    [Fact]
    public void Sequence_shuffle_and_random_picks()
    {
        // The sounds are left unfinished on purpose: an item with no maxCount set accepts all six,
        // and the order wraps to the first variant after the third.
        var seq = new AudioItem { subItems = [Variant("1"), Variant("2"), Variant("3")] };
        var order = new List<string>();
        for (int i = 0; i < 6; i++)
            order.Add(ClipOf(seq.Play(pool)));
        Assert.Equal(["1", "2", "3", "1", "2", "3"], order);

        var shuffle = new AudioItem { playMode = AudioItem.AudioPlayMode.ShufflePick, subItems = [Variant("1"), Variant("2"), Variant("3")] };
        // Three plays make one pass, in which no variant may repeat. The order within a pass, and
        // a repeat across two passes, are left open.
        for (int pass = 0; pass < 4; pass++)
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < 3; i++)
                seen.Add(ClipOf(shuffle.Play(pool)));
            Assert.Equal(3, seen.Count);
        }

        // Weights 1, 0 and 3 lead to about 100, 0 and 300 of 400 draws, a ratio near 3; the range
        // leaves room for chance.
        var weighted = new AudioItem { playMode = AudioItem.AudioPlayMode.RandomPick, subItems = [Variant("1", weight: 1), Variant("2", weight: 0), Variant("3", weight: 3)] };
        var counts = new Dictionary<string, int> { ["1"] = 0, ["2"] = 0, ["3"] = 0 };
        for (int i = 0; i < 400; i++)
            counts[ClipOf(weighted.Play(pool))]++;
        Assert.Equal(0, counts["2"]);
        Assert.InRange(counts["3"] / (double)counts["1"], 2.0, 4.5);

        // When the weights add up to 0 the pick must still return a variant, and both must turn up
        // within 50 draws.
        var zero = new AudioItem { playMode = AudioItem.AudioPlayMode.RandomPick, subItems = [Variant("1", weight: 0), Variant("2", weight: 0)] };
        var picked = new HashSet<string>();
        for (int i = 0; i < 50; i++)
            picked.Add(ClipOf(zero.Play(pool)));
        Assert.Equal(2, picked.Count);
    }

    [Fact]
    public void Spreads_are_symmetric_and_never_below_zero()
    {
        // Each spread reaches its full value to either side: volume 0.2 with spread 1 covers -0.8
        // to 1.2 and pitch 0.1 with spread 2 covers -1.9 to 2.1. Values below zero are cut to 0,
        // so a minimum of exactly 0 is expected.
        var sub = new AudioSubItem { volume = 0.2f, randomVolume = 1f, pitch = 0.1f, randomPitch = 2f, delay = 1f, randomDelay = 0.5f };
        float minVolume = 1, minPitch = 1, minDelay = 9, maxDelay = 0;
        for (int i = 0; i < 500; i++)
        {
            minVolume = Math.Min(minVolume, sub.GetVolume());
            minPitch = Math.Min(minPitch, sub.GetPitch());
            minDelay = Math.Min(minDelay, sub.GetDelay());
            maxDelay = Math.Max(maxDelay, sub.GetDelay());
        }
        Assert.Equal(0f, minVolume);
        Assert.Equal(0f, minPitch);
        // Delay 1 with spread 0.5 stays within 0.5 and 1.5, and 500 draws should come within 0.1
        // of both ends.
        Assert.InRange(minDelay, 0.5f, 0.6f);
        Assert.InRange(maxDelay, 1.4f, 1.5f);
    }

    [Fact]
    public void A_full_group_refuses_or_stops_the_sound_nearest_its_end()
    {
        // With no eliminationMode set, a full group turns the new sound away and leaves the
        // playing one alone.
        var skip = new AudioGroup { maxCount = 1 };
        var a = new AudioItem { audioGroup = skip, subItems = [Variant("a")] };
        a.Play(pool).Play();
        Assert.Same(AudioDummyController.Default, a.Play(pool));

        var stop = new AudioGroup { maxCount = 2, eliminationMode = AudioGroup.EliminationMode.StopByLeftTime };
        var longer = new AudioItem { audioGroup = stop, subItems = [Variant("long", 3f)] };
        var shorter = new AudioItem { audioGroup = stop, subItems = [Variant("short", 2f)] };
        var l = longer.Play(pool);
        var s = shorter.Play(pool);
        l.Play();
        s.Play();
        // Four steps are 0.5 s, so the long sound has 2.5 s left and the short one 1.5 s; the
        // short one is nearest its end and gets stopped.
        Step(4);
        var third = longer.Play(pool);
        Assert.IsType<AudioSingleController>(third);
        Assert.False(s.IsPlaying);
        Assert.True(l.IsPlaying);
        // The stopped one stays counted until finished.
        Assert.Equal(3, stop.playingCount);
        // FinshAudio is what takes a stopped sound out of the count and the list, so a group can
        // stand above its maxCount of 2 until its owner calls it.
        s.FinshAudio();
        Assert.Equal(2, stop.playingCount);
        Assert.DoesNotContain(s, stop.playgings);

        // StopByLeftTime looks among playing sounds; when it finds none, the new sound is refused
        // as in the skipping mode.
        var none = new AudioGroup { maxCount = 1, eliminationMode = AudioGroup.EliminationMode.StopByLeftTime };
        var silentItem = new AudioItem { audioGroup = none, subItems = [Variant("x")] };
        silentItem.Play(pool); // accepted but never started: not playing, so not a candidate
        Assert.Same(AudioDummyController.Default, silentItem.Play(pool));
    }

    [Fact]
    public void Fades_and_delays_move_the_source_volume_in_real_time()
    {
        // The 10 s clip cannot run out during the test, so the end of IsPlaying below must come
        // from the fade.
        var item = new AudioItem { subItems = [new AudioSubItem { audioClip = Variant("f", 10f).audioClip, volume = 0.8f, pitch = 1, fadeOutTime = 2f }] };
        var c = (AudioSingleController)item.Play(pool);
        c.Play();
        c.Update();
        Step();
        c.Stop();
        for (int i = 0; i < 8; i++) // 1 s of the 2 s fade-out
        {
            Step();
            c.Update();
        }
        // Half of the 2 s fade has passed, so the volume is half of 0.8, which is 0.4.
        Assert.InRange(c.Source!.Volume, 0.39f, 0.41f);
        // Nine steps are 1.125 s, past the remaining second of the fade; Update then notices the
        // end and stops the source.
        Step(9);
        c.Update();
        Assert.False(c.IsPlaying);

        var delayed = new AudioItem { delay = 1f, subItems = [new AudioSubItem { audioClip = Variant("d").audioClip, volume = 1, pitch = 1, fadeInTime = 1f }] };
        var d = (AudioSingleController)delayed.Play(pool);
        d.Play();
        // Eight steps are 1 s, the length of both the delay and the fade-in, so the volume is full
        // while the clip is still at time 0.
        Step(8);
        d.Update();
        // A fade-in runs from the play, also through the delay: complete when the sound becomes audible.
        Assert.Equal(1f, d.Source!.Volume);
        Assert.True(d.IsPlaying);
        Assert.Equal(0f, d.Source.Time);
    }

    [Fact]
    public void Sequence_loop_loops_one_variant_or_chains_several_on_one_source()
    {
        var one = new AudioItem { playMode = AudioItem.AudioPlayMode.SequenceLoop, subItems = [Variant("only", 0.5f)] };
        var c = one.Play(pool);
        c.Play();
        // 1.25 s is over twice the clip's length and Update is not called, so the source itself
        // has to do the looping.
        Step(10);
        Assert.True(c.IsPlaying);

        // With several variants the item returns another controller type, which changes clips in
        // Update and so has to be updated as it plays.
        var two = new AudioItem { name = "seq", playMode = AudioItem.AudioPlayMode.SequenceLoop, subItems = [Variant("a", 0.5f), Variant("b", 0.5f)] };
        var seq = Assert.IsType<AudioSequenceController>(two.Play(pool));
        seq.Play();
        // The pool names the source's object after the item and keeps it under the "using" root,
        // which is how it is found here.
        var source = FindSource("seq");
        var heard = new List<string>();
        // 24 steps are 3 s, or about six clips of 0.5 s. The range of 4 to 7 allows for a change
        // that waits for the next Update.
        for (int i = 0; i < 24; i++)
        {
            Step();
            seq.Update();
            string? clip = source?.Clip?.Name;
            // A name is added when it differs from the last one heard, so the list holds clip
            // changes and not steps.
            if (clip != null && (heard.Count == 0 || heard[^1] != clip))
                heard.Add(clip);
        }
        Assert.InRange(heard.Count, 4, 7);
        for (int i = 0; i < heard.Count; i++)
            Assert.Equal(i % 2 == 0 ? "a" : "b", heard[i]);
        Assert.True(seq.IsPlaying);
        // With no fade-out set the stop takes effect at once, but the play stays counted until
        // FinshAudio.
        seq.Stop();
        Assert.True(!seq.IsPlaying);
        Assert.Equal(0f, seq.LeftTime);
        seq.FinshAudio();
        Assert.Equal(0, two.playingCount);
    }

    AudioSource? FindSource(string name) => SceneObject.Find("using/" + name)?.GetComponent<AudioSource>();

    [Fact]
    public void The_pool_recycles_sources_under_its_roots()
    {
        var item = new AudioItem { name = "boom", subItems = [Variant("a", 0.2f)] };
        var c = (AudioSingleController)item.Play(pool);
        var source = c.Source!;
        Assert.Equal("boom", source.SceneObject.Name);
        c.SetPosition(new Vector3(1, 2, 3));
        c.Play();
        // Three steps are 0.375 s, enough for the 0.2 s clip to end by itself.
        Step(3);
        Assert.False(c.IsPlaying);
        c.FinshAudio();
        // A returned source is renamed, switched off, stripped of its clip and moved under the
        // cache root, so it neither sounds nor holds on to the clip.
        Assert.Equal(AudioSourcePool.FreeName, source.SceneObject.Name);
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Null(source.Clip);
        Assert.Same(cacheRoot.Transform, source.Transform.Parent);
        var again = (AudioSingleController)item.Play(pool);
        Assert.Same(source, again.Source);
        Assert.True(source.SceneObject.ActiveSelf);
        // The position set in the first play must not carry over to the next user of the source.
        Assert.Equal(Vector3.Zero, source.Transform.Position);
    }

    [Fact]
    public void The_manager_updates_and_finishes_what_it_started_and_its_fire_and_forget_plays_nothing()
    {
        var item = new AudioItem { subItems = [Variant("m", 0.3f)] };
        // Unlike AudioItem.Play, the manager also starts the sound, so it is playing without a
        // call to Play.
        var p = AudioManager.Play(item, new Vector3(0, 0, 5));
        Assert.True(p.IsPlaying);
        Assert.Equal(1, AudioManager.Instance.ControllerCount);
        // Four steps are 0.5 s against a clip of 0.3 s. No Update or FinshAudio is called here, so
        // the engine's stepping must lead the manager to do both.
        Step(4);
        Assert.Equal(0, AudioManager.Instance.ControllerCount);
        Assert.Equal(0, item.playingCount);

        // These overloads must return quietly, also for a default AssetID and a bundle that is not
        // loaded, and must neither count a play nor occupy a source.
        AudioManager.PlayAndForget(item);
        AudioManager.PlayAndForget(item, Vector3.One);
        AudioManager.PlayAndForget("sounds/ui", "click");
        AudioManager.PlayAndForget(default(AssetID));
        AudioManager.PlayAndForget("sounds/ui", "click", new SceneObject("t").Transform);
        AudioManager.PlayAndForget(default(AssetID), new SceneObject("u").Transform);
        Assert.Equal(0, item.playingCount);
        Assert.Equal(0, AudioSystem.PlayingSources);

        var loop = new AudioItem { playMode = AudioItem.AudioPlayMode.SequenceLoop, subItems = [Variant("l", 0.3f)] };
        var looping = AudioManager.Play(loop);
        // 0.625 s is about two rounds of the loop; it does not end by itself, so StopAll is what
        // ends it.
        Step(5);
        Assert.True(looping.IsPlaying);
        AudioManager.StopAll();
        Step();
        Assert.False(looping.IsPlaying);
        // A null item is answered with the dummy controller, so callers can use the result without
        // a null check.
        Assert.Same(AudioDummyController.Default, AudioManager.Play(null));
    }
}
