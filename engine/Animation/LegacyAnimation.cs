namespace Vexa.Animation;

/// <summary>
/// The single-clip player: a set of clips by name, one default clip it plays when enabled (when it plays
/// automatically), play, cross-fade and stop, and per-clip states with their speed. Steps with the animators, on the
/// scaled frame time. A clip that plays once stops at its end, holding its last pose.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    readonly List<ClipState> states = new();
    PoseBindings? bindings;
    float[] pose = [];
    float[] scratch = [];
    bool bound;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public int StateCount => states.Count;

    public ClipState GetState(int index) => states[index];

    /// <summary>The state of the clip of that name, or null (the indexer's form for callers that cannot index by text).</summary>
    public ClipState? GetState(string name) => this[name];

    /// <summary>The state of the clip of that name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].Name == name)
                    return states[i];
            return null;
        }
    }

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++)
                if (states[i].Enabled)
                    return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.Enabled ?? false;

    /// <summary>Adds a clip under a name (its own name when none); a name in use is replaced.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        int at = states.FindIndex(s => s.Name == name);
        var state = new ClipState(name, clip);
        if (at >= 0)
            states[at] = state;
        else
            states.Add(state);
        bound = false;
    }

    /// <summary>Takes the clips, their names and speeds, and the default clip of <paramref name="from"/> (a live copy).</summary>
    internal void CopyClips(LegacyAnimation from)
    {
        PlayAutomatically = from.PlayAutomatically;
        for (int i = 0; i < from.states.Count; i++)
        {
            var s = from.states[i];
            AddClip(s.Clip, s.Name);
            var copy = this[s.Name]!;
            copy.Speed = s.Speed;
            copy.WrapMode = s.WrapMode;
        }
        Clip = from.Clip;
    }

    public void RemoveClip(string name)
    {
        if (states.RemoveAll(s => s.Name == name) > 0)
            bound = false;
    }

    protected override void OnEnabled()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && Clip != null)
            Play();
    }

    protected override void OnDisabled()
    {
        AnimationSystem.Remove(this);
        // Disabling rewinds: enabling again starts from the beginning.
        Stop();
    }

    /// <summary>Plays the default clip from the start, stopping the others.</summary>
    public bool Play()
    {
        if (Clip == null)
            return false;
        var s = StateOf(Clip);
        return Play(s.Name);
    }

    /// <summary>Plays the named clip from the start (or from where it is when it already plays), stopping the others.</summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target == null)
        {
            Log.Warning($"[LegacyAnimation] {Name}: no clip {name}");
            return false;
        }
        foreach (var s in states)
        {
            if (s == target)
                continue;
            s.Enabled = false;
            s.Weight = 0;
        }
        if (!target.Enabled)
        {
            target.Time = 0;
            target.Enabled = true;
        }
        target.Weight = 1;
        target.FadeTarget = -1;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = this[name];
        if (target == null)
        {
            Log.Warning($"[LegacyAnimation] {Name}: no clip {name}");
            return;
        }
        if (fadeLength <= 0 || !float.IsFinite(fadeLength))
        {
            Play(name);
            return;
        }
        foreach (var s in states)
        {
            if (!s.Enabled && s != target)
                continue;
            s.FadeTarget = s == target ? 1 : 0;
            s.FadeSpeed = 1f / fadeLength;
        }
        if (!target.Enabled)
        {
            target.Time = 0;
            target.Weight = 0;
            target.Enabled = true;
        }
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states)
        {
            s.Enabled = false;
            s.Weight = 0;
            s.FadeTarget = -1;
            s.Time = 0;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            s.Enabled = false;
            s.Weight = 0;
            s.Time = 0;
        }
    }

    /// <summary>Poses the objects as the playing clips have them now, without advancing.</summary>
    public void Sample()
    {
        EnsureBound();
        WritePose();
    }

    ClipState StateOf(AnimationClip clip)
    {
        foreach (var s in states)
            if (ReferenceEquals(s.Clip, clip))
                return s;
        AddClip(clip);
        return states[^1];
    }

    void EnsureBound()
    {
        if (bound)
            return;
        bound = true;
        if (Clip != null)
            StateOf(Clip);
        var b = new PoseBindings(SceneObject);
        foreach (var s in states)
            b.Add(s.Clip);
        b.Build(bindings);
        bindings = b;
        pose = b.NewPose();
        scratch = b.NewPose();
    }

    internal void Step(float dt)
    {
        if (!SceneObject.IsAlive || states.Count == 0)
            return;
        EnsureBound();
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled)
                continue;
            any = true;
            float from = s.Time;
            bool start = s.JumpedTo;
            s.JumpedTo = false;
            float to = from + dt * s.Speed;
            if (s.FadeTarget >= 0)
            {
                float w = s.Weight + Math.Sign(s.FadeTarget - s.Weight) * s.FadeSpeed * dt;
                s.Weight = s.FadeTarget > s.Weight ? Math.Min(w, s.FadeTarget) : Math.Max(w, s.FadeTarget);
                if (s.Weight == s.FadeTarget)
                {
                    if (s.FadeTarget == 0)
                        s.Enabled = false;
                    s.FadeTarget = -1;
                }
            }
            bool once = s.WrapMode == AnimationWrapMode.Once;
            if (once && s.Length > 0 && (to >= s.Length || to <= 0 && s.Speed < 0))
            {
                to = Math.Clamp(to, 0, s.Length);
                s.Enabled = false;
            }
            SetTime(s, to);
            if (s.Clip.Events.Count > 0)
                ClipEvents.Fire(s.Clip, from, to, start, SceneObject, default, byAnimator: false);
        }
        if (any)
            WritePose();
    }

    // The state's time without marking a jump.
    static void SetTime(ClipState s, float t)
    {
        s.Time = t;
        s.JumpedTo = false;
    }

    void WritePose()
    {
        var b = bindings!;
        b.ResetToDefaults(pose);
        float total = 0;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            // A clip that just stopped at its end still shows its last pose this once.
            if (s.Weight <= 0)
                continue;
            var map = b.MapOf(s.Clip);
            if (total == 0)
            {
                b.Sample(map, s.SampleTime(), pose);
                total = s.Weight;
                continue;
            }
            b.ResetToDefaults(scratch);
            b.Sample(map, s.SampleTime(), scratch);
            total += s.Weight;
            b.Blend(pose, scratch, s.Weight / total);
        }
        if (total > 0)
            b.Write(pose);
    }
}
