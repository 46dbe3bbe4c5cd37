/*
 * Holds an animation graph as editable lists of layers, states, transitions and parameters, and
 * turns it into the indices playback works with. Names are the authored form; EnsureBuilt runs
 * once and fills in path hashes, clips, default states, destinations and condition parameter
 * indices. Encode and Decode carry the authored form to and from bytes, field by field in one
 * shared order, so a change to one needs the same change to the other. Decode resolves no names;
 * that waits for EnsureBuilt.
 */
using Vexa.Assets;

namespace Vexa.Animation;

/// <summary>
/// Layers of state machines and the parameters their transitions test, authored as content (tag
/// "animcontroller") or built in code. The graph is resolved (names to indices, clips from the bundle) when the first
/// animator binds it; change it before that.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public const string Tag = "animcontroller";
    const int MaxItems = 65536;

    /// <summary>
    /// Name hash to position in Parameters. Empty until EnsureBuilt fills it, so lookups before
    /// that find nothing.
    /// </summary>
    readonly Dictionary<int, int> parameterByHash = new();
    /// <summary>
    /// Set once and not reset, so layers, states or parameters added after the first build stay
    /// unresolved.
    /// </summary>
    bool built;
    AnimationClip[]? clips;

    public override string TypeTag => Tag;

    public List<AnimatorControllerLayer> Layers { get; } = new();

    public List<AnimatorControllerParameter> Parameters { get; } = new();

    internal override AnimatorController Graph => this;

    /// <summary>
    /// Swaps nothing: this is where a chain of override controllers ends, and the clip comes back
    /// as given.
    /// </summary>
    internal override AnimationClip? Resolve(AnimationClip? original) => original;

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorControllerLayer(name) { DefaultWeight = weight };
        Layers.Add(l);
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter(name, type);
        Parameters.Add(p);
        return p;
    }

    public override AnimationClip[] AnimationClips
    {
        get
        {
            // Reading the clips also triggers the build, which ends the time in which the graph
            // may be changed.
            EnsureBuilt();
            return clips!;
        }
    }

    internal int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Resolves names and clips once. Faults are logged and leave the faulty transition out.</summary>
    internal void EnsureBuilt()
    {
        if (built)
            return;
        built = true;
        parameterByHash.Clear();
        // With two parameters of the same name, TryAdd keeps the first, so conditions test the one
        // with the lower index.
        for (int i = 0; i < Parameters.Count; i++)
            parameterByHash.TryAdd(Parameters[i].NameHash, i);
        var all = new List<AnimationClip>();
        foreach (var layer in Layers)
        {
            foreach (var s in layer.States)
            {
                // Layer "Base", machine "Move" and state "Run" give "Base.Move.Run"; with no
                // machine the path is "Base.Run". FindState compares this hash, so it must be set
                // before the default state and transitions are looked up.
                string machine = s.Machine.Length > 0 ? layer.Name + "." + s.Machine : layer.Name;
                s.FullPathHash = Animator.StringToHash(machine + "." + s.Name);
                s.TagHash = Animator.StringToHash(s.Tag);
                s.SpeedParameterIndex = -1;
                if (!string.IsNullOrEmpty(s.SpeedParameter))
                {
                    // Only a float parameter is accepted; otherwise the index stays -1 and a
                    // warning is logged.
                    int p = ParameterIndex(Animator.StringToHash(s.SpeedParameter));
                    if (p >= 0 && Parameters[p].Type == AnimatorControllerParameterType.Float)
                        s.SpeedParameterIndex = p;
                    else
                        Log.Warning($"[AnimatorController] {Name}: state {s.Name} names speed parameter {s.SpeedParameter}, which is no float parameter");
                }
                // A clip assigned in code wins; the authored reference is looked up only when
                // there is none.
                if (s.Motion == null && !s.MotionRef.IsEmpty)
                    s.Motion = ResolveRef<AnimationClip>(s.MotionRef);
                if (s.Motion != null && !all.Contains(s.Motion))
                    all.Add(s.Motion);
            }
            // FindState returns -1 for an unknown name, which Max lifts to 0, so the layer then
            // starts in its first state and the warning below is logged.
            layer.DefaultIndex = layer.DefaultState.Length == 0 ? 0 : Math.Max(0, layer.FindState(Animator.StringToHash(layer.DefaultState)));
            if (layer.DefaultState.Length > 0 && layer.FindState(Animator.StringToHash(layer.DefaultState)) < 0)
                Log.Warning($"[AnimatorController] {Name}: layer {layer.Name} has no default state {layer.DefaultState}");
            // A second pass over the states, because a transition may name, by full path, a state
            // later in the list whose hash the first pass had yet to set.
            foreach (var s in layer.States)
                foreach (var t in s.Transitions)
                    Resolve(layer, t);
            foreach (var t in layer.AnyStateTransitions)
                Resolve(layer, t);
        }
        clips = all.ToArray();
    }

    /// <summary>
    /// Turns the names in one transition into indices. Destination -1 marks a transition that
    /// cannot be taken, either because its state is unknown or because a condition tests an unknown
    /// parameter.
    /// </summary>
    void Resolve(AnimatorControllerLayer layer, AnimatorStateTransition t)
    {
        t.Destination = layer.FindState(Animator.StringToHash(t.DestinationState));
        if (t.Destination < 0)
            Log.Error($"[AnimatorController] {Name}: layer {layer.Name} has no state {t.DestinationState} for a transition");
        var indices = new int[t.Conditions.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = ParameterIndex(Animator.StringToHash(t.Conditions[i].Parameter));
            if (indices[i] < 0)
            {
                Log.Error($"[AnimatorController] {Name}: a transition to {t.DestinationState} tests unknown parameter {t.Conditions[i].Parameter}");
                // One unknown parameter rules out the whole transition, but the loop goes on so
                // that each unknown name is logged.
                t.Destination = -1;
            }
        }
        // Runs parallel to Conditions: entry i is the parameter index for condition i.
        t.ConditionParameters = indices;
    }

    /// <summary>
    /// Writes a version byte, then parameters, then layers. Indices and hashes are left out since
    /// EnsureBuilt derives them again, and of the behaviours only those placed by type name are
    /// written, as a factory delegate has no stored form.
    /// </summary>
    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.I32(Parameters.Count);
        foreach (var p in Parameters)
        {
            w.Str(p.Name);
            w.Byte((byte)p.Type);
            w.F32(p.DefaultFloat);
            w.I32(p.DefaultInt);
            w.Bool(p.DefaultBool);
        }
        w.I32(Layers.Count);
        foreach (var l in Layers)
        {
            w.Str(l.Name);
            w.F32(l.DefaultWeight);
            w.Str(l.DefaultState);
            // A null mask is stored as -1, which keeps it apart from an empty one stored as 0.
            w.I32(l.Mask?.Length ?? -1);
            foreach (var m in l.Mask ?? [])
                w.Str(m);
            w.I32(l.States.Count);
            foreach (var s in l.States)
            {
                w.Str(s.Name);
                w.Str(s.Machine);
                w.Str(s.Tag);
                // A state that has only a clip set in code is written as a reference made from the
                // clip's name and tag; an existing reference is kept.
                var motion = s.MotionRef.IsEmpty && s.Motion != null ? new AssetRef("", s.Motion.Name, AnimationClip.Tag) : s.MotionRef;
                motion.Write(w);
                w.F32(s.Speed);
                w.Str(s.SpeedParameter);
                WriteTransitions(w, s.Transitions);
                w.I32(s.authoredBehaviours.Count);
                foreach (var (type, json) in s.authoredBehaviours)
                {
                    w.Str(type);
                    w.Str(json);
                }
            }
            WriteTransitions(w, l.AnyStateTransitions);
        }
        return w.ToArray();
    }

    static void WriteTransitions(PayloadWriter w, List<AnimatorStateTransition> list)
    {
        w.I32(list.Count);
        foreach (var t in list)
        {
            w.Str(t.DestinationState);
            w.Str(t.Name);
            w.I32(t.Conditions.Count);
            foreach (var c in t.Conditions)
            {
                w.Byte((byte)c.Mode);
                w.Str(c.Parameter);
                w.F32(c.Threshold);
            }
            w.Bool(t.HasExitTime);
            w.F32(t.ExitTime);
            w.Bool(t.HasFixedDuration);
            w.F32(t.Duration);
            w.F32(t.Offset);
            w.Byte((byte)t.InterruptionSource);
            w.Bool(t.CanTransitionToSelf);
        }
    }

    public static AnimatorController Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown animator controller version");
        var c = new AnimatorController();
        // The constructors and AddBehaviour reject bad arguments with ArgumentException; it is
        // rethrown below so that callers see such content as a format error.
        try
        {
            int np = Bounded(r.Count(17));
            for (int i = 0; i < np; i++)
            {
                string name = r.Str();
                byte type = r.Byte();
                if (!Enum.IsDefined((AnimatorControllerParameterType)type) || name.Length == 0)
                    throw new BundleFormatException($"animator parameter {i} is inconsistent");
                c.Parameters.Add(new AnimatorControllerParameter(name, (AnimatorControllerParameterType)type)
                {
                    DefaultFloat = Finite(r.F32()), DefaultInt = r.I32(), DefaultBool = r.Bool(),
                });
            }
            int nl = Bounded(r.Count(20));
            for (int i = 0; i < nl; i++)
            {
                // Constructor arguments and initializers are evaluated left to right, so their
                // order here is the read order and must match Encode.
                var layer = new AnimatorControllerLayer(NonEmpty(r.Str())) { DefaultWeight = Finite(r.F32()), DefaultState = r.Str() };
                int nm = r.I32();
                if (nm >= 0)
                {
                    // Checked before the array is allocated: with 40 bytes left, a count of 10
                    // passes and 11 throws.
                    if (nm > r.Remaining / 4)
                        throw new BundleFormatException("animator layer mask count is impossible");
                    var mask = new string[nm];
                    for (int m = 0; m < nm; m++)
                        mask[m] = r.Str();
                    layer.Mask = mask;
                }
                int ns = Bounded(r.Count(36));
                for (int s = 0; s < ns; s++)
                {
                    var state = new AnimatorState(NonEmpty(r.Str())) { Machine = r.Str(), Tag = r.Str(), MotionRef = AssetRef.Read(ref r) };
                    state.Speed = Finite(r.F32());
                    state.SpeedParameter = r.StrOrNull();
                    ReadTransitions(ref r, state.Transitions);
                    int nb = Bounded(r.Count(8));
                    // This overload records the type name and JSON as well as a factory, so a
                    // decoded controller can be encoded again with its behaviours.
                    for (int b = 0; b < nb; b++)
                        state.AddBehaviour(NonEmpty(r.Str()), r.Str());
                    layer.States.Add(state);
                }
                ReadTransitions(ref r, layer.AnyStateTransitions);
                c.Layers.Add(layer);
            }
        }
        catch (ArgumentException e)
        {
            throw new BundleFormatException("animator controller is inconsistent: " + e.Message);
        }
        if (!r.AtEnd)
            throw new BundleFormatException("animator controller has trailing bytes");
        return c;
    }

    /// <summary>
    /// Mirrors WriteTransitions and appends to the given list. The reader is passed by ref so that
    /// the caller goes on from where this stops.
    /// </summary>
    static void ReadTransitions(ref PayloadReader r, List<AnimatorStateTransition> list)
    {
        int n = Bounded(r.Count(28));
        for (int i = 0; i < n; i++)
        {
            var t = new AnimatorStateTransition(NonEmpty(r.Str())) { Name = r.Str() };
            int nc = Bounded(r.Count(9));
            for (int k = 0; k < nc; k++)
            {
                byte mode = r.Byte();
                if (!Enum.IsDefined((AnimatorConditionMode)mode))
                    throw new BundleFormatException($"animator condition mode {mode} is unknown");
                t.Conditions.Add(new AnimatorCondition((AnimatorConditionMode)mode, r.Str(), Finite(r.F32())));
            }
            t.HasExitTime = r.Bool();
            t.ExitTime = Finite(r.F32());
            t.HasFixedDuration = r.Bool();
            t.Duration = Finite(r.F32());
            t.Offset = Finite(r.F32());
            byte source = r.Byte();
            // A duration of zero is accepted, a negative one is not.
            if (source > (byte)TransitionInterruptionSource.DestinationThenSource || t.Duration < 0)
                throw new BundleFormatException("animator transition is inconsistent");
            t.InterruptionSource = (TransitionInterruptionSource)source;
            t.CanTransitionToSelf = r.Bool();
            list.Add(t);
        }
    }

    /// <summary>
    /// Upper limit for one list: 65536 passes, 65537 throws.
    /// </summary>
    static int Bounded(int n) => n <= MaxItems ? n : throw new BundleFormatException($"animator controller holds {n} items");

    /// <summary>
    /// Rejects NaN and both infinities.
    /// </summary>
    static float Finite(float f) => float.IsFinite(f) ? f : throw new BundleFormatException("animator controller holds a number that is not finite");

    static string NonEmpty(string s) => s.Length > 0 ? s : throw new BundleFormatException("animator controller holds an empty name");
}
