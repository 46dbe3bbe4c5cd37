using Vexa.Animation;

namespace Vexa.Timeline;

/// <summary>
/// Plays a timeline on the objects bound to its tracks: play, pause, resume, stop, the time and the state, and one
/// generic binding per track (an object, or a component whose object is meant). It steps with the animation step of
/// the frame, after the animators, so an animation track's pose lies over what an animator put there. Muted tracks,
/// and the children of muted groups, do nothing.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    readonly Dictionary<TrackAsset, VexaObject?> bindings = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TrackAsset, TrackRun> runs = new(ReferenceEqualityComparer.Instance);
    readonly List<(string Track, SceneObject? Target)> authoredBindings = new();
    readonly List<TrackAsset> walk = new();
    TimelineAsset? asset;
    double time;

    sealed class TrackRun
    {
        public SceneObject? Root;
        public bool WasActive;
        public bool Touched;
    }

    // Animation tracks bound to one object share one pose: each lays what it animates over the tracks before it.
    sealed class RootRun
    {
        public required PoseBindings Poses;
        public float[] Pose = [];
        public float[] Scratch = [];
        public bool[] Touched = [];
    }

    readonly Dictionary<SceneObject, RootRun> roots = new(ReferenceEqualityComparer.Instance);

    public TimelineAsset? PlayableAsset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value))
                return;
            if (State != DirectorState.Stopped)
                Stop();
            asset = value;
            runs.Clear();
            roots.Clear();
            ApplyAuthoredBindings();
        }
    }

    public DirectorState State { get; private set; }

    public DirectorWrapMode ExtrapolationMode { get; set; }

    public DirectorUpdateMode TimeUpdateMode { get; set; }

    /// <summary>Plays when the component first comes alive.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public double InitialTime { get; set; }

    /// <summary>The play head in seconds; setting it moves it (evaluated at the next step, or by <see cref="Evaluate"/>).</summary>
    public double Time
    {
        get => time;
        set => time = double.IsFinite(value) ? value : throw new ArgumentException("Time must be finite.", nameof(Time));
    }

    public double Duration => asset?.Duration ?? 0;

    public event Action<PlayableDirector>? Played;

    public event Action<PlayableDirector>? Paused;

    public event Action<PlayableDirector>? Stopped;

    /// <summary>The object bound to a track, or null.</summary>
    public VexaObject? GetGenericBinding(TrackAsset track)
    {
        ArgumentNullException.ThrowIfNull(track);
        return bindings.TryGetValue(track, out var v) ? v : null;
    }

    public void SetGenericBinding(TrackAsset track, VexaObject? value)
    {
        ArgumentNullException.ThrowIfNull(track);
        bindings[track] = value;
        runs.Clear();
        roots.Clear();
    }

    public void ClearGenericBinding(TrackAsset track) => SetGenericBinding(track, null);

    /// <summary>Content binds tracks by name (depth first, the first track of that name) to objects of its tree.</summary>
    internal void AddAuthoredBinding(string track, SceneObject? target)
    {
        authoredBindings.Add((track, target));
        ApplyAuthoredBindings();
    }

    void ApplyAuthoredBindings()
    {
        if (asset == null || authoredBindings.Count == 0)
            return;
        asset.GetAllTracks(walk);
        foreach (var (name, target) in authoredBindings)
            foreach (var t in walk)
                if (t.Name == name)
                {
                    bindings[t] = target;
                    break;
                }
        walk.Clear();
        runs.Clear();
        roots.Clear();
    }

    protected override void OnCreated()
    {
        if (PlayOnAwake && asset != null)
            Play();
    }

    protected override void OnEnabled() => AnimationSystem.Add(this);

    protected override void OnDisabled() => AnimationSystem.Remove(this);

    /// <summary>Starts (from the initial time when stopped) or resumes, and shows the time at once.</summary>
    public void Play()
    {
        if (asset == null)
            return;
        if (State == DirectorState.Playing)
            return;
        bool fresh = State == DirectorState.Stopped;
        State = DirectorState.Playing;
        if (fresh)
        {
            time = InitialTime;
            asset.ResolveClips();
            foreach (var r in runs.Values)
                r.Touched = false;
        }
        Evaluate();
        Played?.Invoke(this);
    }

    public void Play(TimelineAsset timeline)
    {
        PlayableAsset = timeline;
        Play();
    }

    public void Pause()
    {
        if (State != DirectorState.Playing)
            return;
        State = DirectorState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State == DirectorState.Paused)
            Play();
    }

    /// <summary>Stops: activation tracks leave their objects as they ask, and the time goes back to the start.</summary>
    public void Stop()
    {
        if (State == DirectorState.Stopped)
            return;
        State = DirectorState.Stopped;
        foreach (var (track, run) in runs)
        {
            if (track is not ActivationTrack a || run.Root == null || !run.Root.IsAlive || !run.Touched)
                continue;
            switch (a.PostPlayback)
            {
                case ActivationPostPlayback.Active: run.Root.SetActive(true); break;
                case ActivationPostPlayback.Inactive: run.Root.SetActive(false); break;
                case ActivationPostPlayback.Revert: run.Root.SetActive(run.WasActive); break;
            }
            run.Touched = false;
        }
        time = InitialTime;
        Stopped?.Invoke(this);
    }

    internal void Step(float scaled, float unscaled)
    {
        if (State != DirectorState.Playing || asset == null)
            return;
        time += TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? unscaled : scaled;
        double duration = asset.Duration;
        if (time >= duration)
        {
            switch (ExtrapolationMode)
            {
                case DirectorWrapMode.Loop:
                    time = duration > 0 ? time % duration : 0;
                    break;
                case DirectorWrapMode.None:
                    time = duration;
                    Evaluate();
                    Stop();
                    return;
                default:
                    time = duration;
                    break;
            }
        }
        Evaluate();
    }

    /// <summary>Poses every unmuted track's object as the timeline has it at the current time.</summary>
    public void Evaluate()
    {
        if (asset == null)
            return;
        if (roots.Count == 0)
            BuildRoots();
        foreach (var root in roots.Values)
        {
            root.Poses.ResetToDefaults(root.Pose);
            Array.Clear(root.Touched);
        }
        var tracks = asset.RootTracks;
        for (int i = 0; i < tracks.Count; i++)
            EvaluateTrack(tracks[i]);
        foreach (var (obj, root) in roots)
            if (obj.IsAlive && Array.IndexOf(root.Touched, true) >= 0)
                root.Poses.Write(root.Pose, root.Touched);
    }

    void BuildRoots()
    {
        asset!.GetAllTracks(walk);
        var clips = new Dictionary<SceneObject, PoseBindings>(ReferenceEqualityComparer.Instance);
        foreach (var t in walk)
        {
            if (t is not AnimationTrack || RunOf(t).Root is not { } obj || !obj.IsAlive)
                continue;
            if (!clips.TryGetValue(obj, out var poses))
                clips[obj] = poses = new PoseBindings(obj);
            foreach (var c in t.Clips)
                poses.Add(c.Animation);
        }
        walk.Clear();
        foreach (var (obj, poses) in clips)
        {
            poses.Build();
            roots[obj] = new RootRun { Poses = poses, Pose = poses.NewPose(), Scratch = poses.NewPose(), Touched = new bool[poses.SlotCount] };
        }
    }

    void EvaluateTrack(TrackAsset track)
    {
        if (track.Muted)
            return;
        if (track.HasOutput)
        {
            var run = RunOf(track);
            if (run.Root != null && run.Root.IsAlive)
            {
                if (track is AnimationTrack && roots.TryGetValue(run.Root, out var root))
                    Animate(track, root);
                else if (track is ActivationTrack)
                    Activate(track, run);
            }
        }
        var children = track.GetChildTracks();
        for (int i = 0; i < children.Count; i++)
            EvaluateTrack(children[i]);
    }

    TrackRun RunOf(TrackAsset track)
    {
        if (runs.TryGetValue(track, out var run))
            return run;
        var bound = GetGenericBinding(track);
        run = new TrackRun { Root = bound is Component c ? c.SceneObject : bound as SceneObject };
        runs[track] = run;
        return run;
    }

    void Animate(TrackAsset track, RootRun root)
    {
        var poses = root.Poses;
        // Where two clips overlap the later one fades in across the overlap.
        TimelineClip? first = null, second = null;
        foreach (var c in track.Clips)
        {
            // A clip still shows its last pose at its very end (the end of the timeline above all).
            if (c.Animation == null || time < c.Start || time > c.End)
                continue;
            if (first == null || c.Start < first.Start)
            {
                second = first;
                first = c;
            }
            else if (second == null || c.Start < second.Start)
                second = c;
        }
        if (first == null)
            return;
        var firstMap = poses.MapOf(first.Animation);
        poses.Sample(firstMap, ClipTime(first), root.Pose);
        PoseBindings.Mark(firstMap, root.Touched);
        if (second != null)
        {
            var secondMap = poses.MapOf(second.Animation);
            Array.Copy(root.Pose, root.Scratch, root.Pose.Length);
            poses.Sample(secondMap, ClipTime(second), root.Scratch);
            double overlap = first.End - second.Start;
            float w = overlap > 0 ? (float)Math.Clamp((time - second.Start) / overlap, 0, 1) : 1;
            poses.Blend(root.Pose, root.Scratch, w);
            PoseBindings.Mark(secondMap, root.Touched);
        }
    }

    float ClipTime(TimelineClip c) => c.Animation!.WrapTime((float)c.LocalTime(time));

    void Activate(TrackAsset track, TrackRun run)
    {
        if (!run.Touched)
        {
            run.WasActive = run.Root!.ActiveSelf;
            run.Touched = true;
        }
        bool active = false;
        foreach (var c in track.Clips)
            if (c.Contains(time))
            {
                active = true;
                break;
            }
        if (run.Root!.ActiveSelf != active)
            run.Root.SetActive(active);
    }
}
