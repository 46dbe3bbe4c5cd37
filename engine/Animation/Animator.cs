/*
 * Holds an animator's data and the calls scripts make on it: binding, parameters, layer weights,
 * state queries and play requests. Setting a controller or enabling the animator leads through
 * BindAndReset to Bind, which resolves clips and makes the pose buffers; the reset then leaves
 * each layer's default state as a pending request instead of entering it. Parameter setters write
 * into shared arrays and Request writes into the layer runs, and Step reads both. Until a binding
 * exists, parameter setters and requests are dropped, parameter getters give 0 or false, and layer
 * indexes are refused.
 */
using System.Text;
using Vexa.Rendering;

namespace Vexa.Animation;

/// <summary>
/// Runs a controller on the objects below its own: parameters by name hash, layers with weights, states and
/// transitions, state behaviours and clip events. It steps once per frame after the per-frame calls and before the
/// late-frame calls. Play and cross-fade requests take effect at the next step. Enabling it starts every layer
/// afresh in its default state with the parameters at their defaults.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>
    /// Shorter clips count as this long, which keeps Length above 0 where times are divided by it.
    /// </summary>
    const float MinLength = 1f / 60f;

    RuntimeAnimatorController? controller;
    /// <summary>
    /// The graph the present binding was made from, kept beside the controller so that BindAndReset
    /// can tell whether the binding still fits.
    /// </summary>
    AnimatorController? graph;
    PoseBindings? bindings;
    /// <summary>
    /// The controller's ChangeStamp at the last Bind, or -1 while unbound. Step binds again when
    /// the two differ.
    /// </summary>
    int boundStamp = -1;
    AnimatorLayerRun[] layers = [];
    /// <summary>
    /// These three arrays have one entry per parameter under the same index, and the parameter's
    /// type says which of them counts. Triggers live in bools.
    /// </summary>
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    float[] finalPose = [];
    readonly List<Renderer> renderers = new();
    readonly List<Callback> callbacks = new();
    /// <summary>
    /// Hashes already warned about, so a script that asks for a missing parameter in every frame
    /// logs it once.
    /// </summary>
    HashSet<int>? missingParameters;
    float speed = 1f;

    enum CallbackKind : byte { Exit, Enter, Update }

    /// <summary>
    /// Info is taken when the call is queued, so a behaviour hears the time its state had at that
    /// moment even if the layer has since moved on.
    /// </summary>
    readonly record struct Callback(CallbackKind Kind, int State, AnimatorStateInfo Info);

    /// <summary>The controller it runs; setting another binds it afresh (at once while enabled).</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            // Setting the same controller again restarts nothing; Rebind does that.
            if (ReferenceEquals(controller, value))
                return;
            controller = value;
            // This drops the layer runs, so no state of the old controller carries over. A
            // disabled animator then stays unbound until it is enabled, and one given null stays
            // unbound until it gets a controller.
            Unbind();
            if (IsActiveAndEnabled)
                BindAndReset();
        }
    }

    /// <summary>True once a controller is bound to the objects: parameters and states answer from then on.</summary>
    public bool IsInitialized => bindings != null && graph != null;

    public bool HasBoundPlayables => IsInitialized;

    /// <summary>Playback speed of every layer; 0 holds the animation where it is.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentException("Speed must be finite.", nameof(Speed));
            speed = value;
        }
    }

    public AnimatorCullingMode CullingMode { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When set, disabling keeps the states and parameters for the next enable.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }

    public int LayerCount => layers.Length;

    public int ParameterCount => graph?.Parameters.Count ?? 0;

    /// <summary>
    /// Throws for an index out of range and also while no controller is bound.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index) => graph?.Parameters[index] ?? throw new ArgumentOutOfRangeException(nameof(index));

    public AnimatorControllerParameter[] Parameters => graph?.Parameters.ToArray() ?? [];

    // --- hashing ------------------------------------------------------------------------------

    /// <summary>The hash animators know names by (parameters, states, tags): CRC-32C of the UTF-8 text; 0 for none.</summary>
    public static int StringToHash(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        // This is an upper bound, not the real size: 169 characters give (169 + 1) * 3 = 510 bytes
        // and use the stack, 170 give 513 and use an array. Only the n bytes written are hashed.
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> buffer = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(name, buffer);
        // The cast keeps all 32 bits, so a valid hash can be negative and its sign must not be
        // read as not found.
        return unchecked((int)Assets.Crc32C.Compute(buffer[..n]));
    }

    // --- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        // Keeping state needs a binding from an earlier enable, so the first enable takes the full
        // start below.
        if (KeepAnimatorStateOnDisable && IsInitialized)
        {
            AnimationSystem.Add(this);
            return;
        }
        BindAndReset();
        // It is added even when nothing could be bound: Step passes it over until a controller is
        // set, and no second enable is needed.
        AnimationSystem.Add(this);
    }

    /// <summary>
    /// The binding and layer runs stay in place, which lets the next enable keep its state or at
    /// least skip Bind.
    /// </summary>
    protected override void OnDisabled() => AnimationSystem.Remove(this);

    /// <summary>Binds the controller again to the objects as they are now and restarts every layer.</summary>
    public void Rebind()
    {
        Unbind();
        BindAndReset();
    }

    /// <summary>
    /// The parameter arrays keep their old contents, but Param finds no graph and answers -1, so
    /// they are not read.
    /// </summary>
    void Unbind()
    {
        bindings = null;
        graph = null;
        layers = [];
        boundStamp = -1;
    }

    void BindAndReset()
    {
        if (controller == null || !controller.IsAlive)
            return;
        var g = controller.Graph;
        if (g == null)
            return;
        // Enabled again on the same controller (effects restart their animators so): the binding stands.
        if (!ReferenceEquals(g, graph) || bindings == null || boundStamp != controller.ChangeStamp)
        {
            graph = g;
            graph.EnsureBuilt();
            Bind();
        }
        // Parameters return to their defaults on this path even when the binding was left
        // standing.
        var ps = graph!.Parameters;
        floats = new float[ps.Count];
        ints = new int[ps.Count];
        bools = new bool[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            ints[i] = ps[i].DefaultInt;
            // A trigger starts unset whatever its default says, so a default cannot set off a
            // transition.
            bools[i] = ps[i].Type != AnimatorControllerParameterType.Trigger && ps[i].DefaultBool;
        }
        foreach (var l in layers)
        {
            // The old state is dropped without queuing an exit, so its behaviours are not told.
            // The next step enters the default state; a Play on this layer before then overwrites
            // the request, and the default is skipped.
            l.Current = -1;
            l.CurrentFrozen = false;
            l.Next = -1;
            l.InTransition = false;
            l.Weight = l.Index == 0 ? 1 : l.Layer.DefaultWeight;
            l.PendingState = l.Layer.States.Count > 0 ? l.Layer.DefaultIndex : -1;
            l.PendingNormalized = 0;
            l.PendingFade = -1;
        }
    }

    /// <summary>Resolves the clips of every state (overrides applied) and binds their properties.</summary>
    void Bind()
    {
        var g = graph!;
        var b = new PoseBindings(SceneObject);
        var old = layers;
        var runs = new AnimatorLayerRun[g.Layers.Count];
        for (int i = 0; i < runs.Length; i++)
        {
            var layer = g.Layers[i];
            // The same layer object at the same index keeps its run, and with it its states,
            // times, weight and pending request. This is what lets a changed controller be bound
            // in mid-play.
            var run = i < old.Length && ReferenceEquals(old[i].Layer, layer) ? old[i] : new AnimatorLayerRun { Layer = layer, Index = i };
            int n = layer.States.Count;
            run.StateClips = new AnimationClip?[n];
            for (int s = 0; s < n; s++)
            {
                run.StateClips[s] = controller!.Resolve(layer.States[s].Motion);
                // The clips of all layers must be added before Build, because the maps, poses and
                // masks further down are taken from what it built.
                b.Add(run.StateClips[s]);
            }
            // Behaviours are created again only when the number of states differs, so in a kept
            // run the instances and their fields live through a new Bind.
            if (run.Behaviours.Length != n)
            {
                run.Behaviours = new StateMachineBehaviour[n][];
                for (int s = 0; s < n; s++)
                {
                    var list = new List<StateMachineBehaviour>();
                    foreach (var create in layer.States[s].behaviours)
                        if (create() is { } behaviour)
                            list.Add(behaviour);
                    run.Behaviours[s] = list.ToArray();
                }
            }
            runs[i] = run;
        }
        // Build is handed the previous binding, which is null after Unbind, so the field may be
        // replaced only afterwards.
        b.Build(bindings);
        foreach (var run in runs)
        {
            run.StateMaps = new PoseBindings.ClipMap?[run.StateClips.Length];
            for (int s = 0; s < run.StateClips.Length; s++)
                run.StateMaps[s] = b.MapOf(run.StateClips[s]);
            run.Pose = b.NewPose();
            run.NextPose = b.NewPose();
            run.FrozenPose = b.NewPose();
            run.MaskSlots = MaskOf(run.Layer.Mask, b);
            run.MaskLength = b.SlotCount;
            run.FrozenAnimates = new bool[b.SlotCount];
            // A frozen pose was laid out for the old slots and its buffer has just been replaced,
            // so a fade that was running from one goes on from the live state instead.
            run.CurrentFrozen = false;
        }
        finalPose = b.NewPose();
        bindings = b;
        layers = runs;
        boundStamp = controller!.ChangeStamp;
        renderers.Clear();
        // Inactive renderers are gathered too, so one switched on later counts for culling without
        // another Bind.
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
    }

    /// <summary>
    /// Gives one flag per slot. A missing or empty mask gives null, which WritePose takes as no
    /// mask at all.
    /// </summary>
    static bool[]? MaskOf(string[]? mask, PoseBindings b)
    {
        if (mask == null || mask.Length == 0)
            return null;
        var slots = b.Slots;
        var result = new bool[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            string path = slots[i].Path;
            foreach (var m in mask)
            {
                // An entry takes its own path and everything below it: "Arm" matches "Arm" and
                // "Arm/Hand" but not "Armor", as the next character must be a slash. The length
                // test keeps that index in range. An entry of length 0 takes every path.
                if (m.Length == 0 || path == m || (path.Length > m.Length && path[m.Length] == '/' && path.StartsWith(m, StringComparison.Ordinal)))
                {
                    result[i] = true;
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>The behaviours of every state that are of type <typeparamref name="T"/>, this animator's instances.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        foreach (var l in layers)
            foreach (var states in l.Behaviours)
                foreach (var b in states)
                    if (b is T t)
                        list.Add(t);
        return list.ToArray();
    }

    // --- parameters ---------------------------------------------------------------------------

    int Param(int hash, AnimatorControllerParameterType type)
    {
        // While unbound this fails without a warning, and the value being set is lost rather than
        // kept for a later binding.
        if (graph == null)
            return -1;
        int i = graph.ParameterIndex(hash);
        var actual = i >= 0 ? graph.Parameters[i].Type : (AnimatorControllerParameterType)0;
        // A trigger also passes as a Bool, so SetBool and GetBool work on it. The reverse does not
        // hold: SetTrigger on a plain Bool gives a warning and changes nothing.
        bool ok = i >= 0 && (actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger));
        if (ok)
            return i;
        if ((missingParameters ??= new()).Add(hash))
            Log.Warning($"[Animator] {Name}: no {type} parameter with hash {hash}");
        return -1;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        int i = Param(id, AnimatorControllerParameterType.Float);
        // A NaN or infinity is ignored and the old value stays. A float can also drive a state's
        // speed, where such a value would spoil the state's time.
        if (i >= 0 && float.IsFinite(value))
            floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Param(id, AnimatorControllerParameterType.Float) is int i and >= 0 ? floats[i] : 0;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        int i = Param(id, AnimatorControllerParameterType.Int);
        if (i >= 0)
            ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Param(id, AnimatorControllerParameterType.Int) is int i and >= 0 ? ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool);
        if (i >= 0)
            bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Param(id, AnimatorControllerParameterType.Bool) is int i and >= 0 && bools[i];

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// The trigger is a flag and not a count, so two calls before a transition uses it up act as
    /// one.
    /// </summary>
    public void SetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
            bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger);
        if (i >= 0)
            bools[i] = false;
    }

    /// <summary>True when the controller has a parameter of that hash (whatever its type).</summary>
    public bool HasParameter(int id) => graph != null && graph.ParameterIndex(id) >= 0;

    // --- layers -------------------------------------------------------------------------------

    public string GetLayerName(int layer) => Layer(layer).Layer.Name;

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Layer.Name == name)
                return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    /// <summary>How much a layer above the first overrides the layers below it, 0 to 1 (the first always weighs 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!float.IsFinite(weight))
            throw new ArgumentException("Weight must be finite.", nameof(weight));
        var l = Layer(layer);
        l.Weight = l.Index == 0 ? 1 : Math.Clamp(weight, 0, 1);
    }

    AnimatorLayerRun Layer(int layer)
    {
        // The unsigned compare refuses negative indexes as well. An unbound animator has no
        // layers, so any index throws.
        if ((uint)layer >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"{Name} has {layers.Length} layers.");
        return layers[layer];
    }

    // --- state queries ------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        // After a reset no state is entered until the first step, so the info is default even
        // though a request is waiting.
        var l = Layer(layer);
        return l.Current >= 0 ? Info(l, l.Current, l.CurrentTime) : default;
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l.InTransition ? Info(l, l.Next, l.NextTime) : default;
    }

    public bool IsInTransition(int layer) => Layer(layer).InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        var l = Layer(layer);
        return l.InTransition ? new AnimatorTransitionInfo(l.TransitionHash, l.Progress, l.TransitionDuration, l.TransitionAnyState) : default;
    }

    public bool HasState(int layer, int stateId) => Layer(layer).Layer.FindState(stateId) >= 0;

    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        // The caller's list is cleared and refilled, so one list can serve many calls without a
        // new array each time.
        ArgumentNullException.ThrowIfNull(clips);
        clips.Clear();
        var l = Layer(layer);
        // The weight is the clip's share of the fade and leaves out the layer's weight: a progress
        // of 0.25 gives 0.75 here and 0.25 for the next clip.
        if (l.Current >= 0 && l.StateClips[l.Current] is { } c)
            clips.Add(new AnimatorClipInfo(c, l.InTransition ? 1 - l.Progress : 1));
    }

    public void GetNextAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        clips.Clear();
        var l = Layer(layer);
        if (l.InTransition && l.StateClips[l.Next] is { } c)
            clips.Add(new AnimatorClipInfo(c, l.Progress));
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var list = new List<AnimatorClipInfo>(1);
        GetCurrentAnimatorClipInfo(layer, list);
        return list.ToArray();
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layer)
    {
        var list = new List<AnimatorClipInfo>(1);
        GetNextAnimatorClipInfo(layer, list);
        return list.ToArray();
    }

    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        var l = Layer(layer);
        return l.Current >= 0 && l.StateClips[l.Current] != null ? 1 : 0;
    }

    AnimatorStateInfo Info(AnimatorLayerRun l, int s, float time)
    {
        var state = l.Layer.States[s];
        // The normalised time goes on past 1: 3 s on a 2 s clip gives 1.5. It uses the raised
        // minimum length, while the length reported beside it is the clip's own, or 0 without a
        // clip.
        float len = Length(l, s);
        var clip = l.StateClips[s];
        return new AnimatorStateInfo(state.FullPathHash, state.NameHash, time / len, clip?.Length ?? 0, state.Speed, SpeedMultiplier(state), state.TagHash, clip?.IsLooping ?? false);
    }

    /// <summary>
    /// A state without a clip counts as 1 s long, so exit times and relative fades still work on
    /// it.
    /// </summary>
    static float Length(AnimatorLayerRun l, int s) => l.StateClips[s] is { } c ? MathF.Max(c.Length, MinLength) : 1f;

    /// <summary>
    /// An index below 0 means that no parameter drives the speed.
    /// </summary>
    float SpeedMultiplier(AnimatorState state) => state.SpeedParameterIndex >= 0 ? floats[state.SpeedParameterIndex] : 1f;

    // --- play requests ------------------------------------------------------------------------

    /// <summary>
    /// Plays a state (short name or full path) on a layer (-1: the first layer that has it) from a normalised time,
    /// at the next step. Without a time, a state already playing goes on and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// The fade of -1 marks a cut, and negative infinity tells ApplyRequest that no time was given.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(stateNameHash, layer, normalizedTime, -1, fixedDuration: true);

    /// <summary>Fades to a state over a duration in lengths of the current state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0)
        => Request(StringToHash(stateName), layer, normalizedTimeOffset, Math.Max(0, normalizedTransitionDuration), fixedDuration: false);

    /// <summary>
    /// Raising the duration to at least 0 keeps fades apart from Play's -1. A duration of 0 also
    /// cuts, but it restarts a state already playing, because its offset is a real time and not
    /// negative infinity.
    /// </summary>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0)
        => Request(stateNameHash, layer, normalizedTimeOffset, Math.Max(0, normalizedTransitionDuration), fixedDuration: false);

    /// <summary>Fades to a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0)
        => Request(StringToHash(stateName), layer, normalizedTimeOffset, Math.Max(0, fixedTransitionDuration), fixedDuration: true);

    /// <summary>
    /// Only stores the request on the layer run, so a later request on the same layer before the
    /// next step replaces an earlier one.
    /// </summary>
    void Request(int hash, int layer, float normalized, float fade, bool fixedDuration)
    {
        if (!IsInitialized)
            return;
        // One layer when named, else the first layer that has the state.
        int first = layer < 0 ? 0 : layer;
        // A layer index past the end gives an empty range and ends in the warning below instead of
        // an exception.
        int end = layer < 0 ? layers.Length : Math.Min(layer + 1, layers.Length);
        for (int i = first; i < end; i++)
        {
            var l = layers[i];
            int s = l.Layer.FindState(hash);
            if (s < 0)
                continue;
            l.PendingState = s;
            // NaN becomes 0, but negative infinity has to get through, since it means that no time
            // was given.
            l.PendingNormalized = float.IsNaN(normalized) ? 0 : normalized;
            // The length is read now, from the state current at the time of the request: a fade of
            // 0.25 on a 2 s clip is stored as 0.5 s. With nothing playing the length counts as 1.
            float sourceLength = l.Current >= 0 ? Length(l, l.Current) : 1;
            l.PendingFade = fade < 0 ? -1 : fixedDuration ? fade : fade * sourceLength;
            return;
        }
        Log.Warning($"[Animator] {Name}: no state with hash {hash} on {(layer < 0 ? "any layer" : "layer " + layer)}");
    }
}
