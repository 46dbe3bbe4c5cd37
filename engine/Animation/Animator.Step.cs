/*
 * Moves the layers of a bound animator forward in time and turns them into one pose on the scene
 * objects. Step checks the binding and culling, runs StepLayer on the layers in index order and
 * ends in WritePose. StepLayer takes a pending request, advances the clocks and looks for a
 * transition; ApplyRequest, Begin, Freeze and Complete are the moves that change what a layer
 * plays. The layers share one callbacks list, so one layer's calls are flushed before the next
 * layer starts. State times are unwrapped seconds, which ClipTime wraps or clamps only for
 * sampling.
 */
namespace Vexa.Animation;

// The per-frame step of an animator: requests, time, transitions, events, behaviour calls, then the pose.
public sealed partial class Animator
{
    // --- stepping -----------------------------------------------------------------------------

    /// <summary>Steps the animator now by <paramref name="deltaTime"/> seconds (0 applies requests and poses only).</summary>
    public void Update(float deltaTime)
    {
        // A NaN or infinite delta would stay in the stored state times and spoil later steps, so
        // it is refused here.
        if (!float.IsFinite(deltaTime))
            throw new ArgumentException("Delta must be finite.", nameof(deltaTime));
        // Forcing skips the culling test, so the pose is written even when no renderer is visible;
        // the animator's own speed still scales the delta.
        Step(deltaTime, force: true);
    }

    internal void Step(float frameDelta, bool force = false)
    {
        // A disabled animator keeps its binding, so Update can still step it; an unbound one, or
        // one whose object is gone, is passed over.
        if (!IsInitialized || !SceneObject.IsAlive)
            return;
        if (!controller!.IsAlive)
        {
            Unbind();
            return;
        }
        // A moved stamp means the resolved clips may be out of date. Bind reuses the layer runs,
        // so states and their times carry on, where BindAndReset would restart them.
        if (controller.ChangeStamp != boundStamp)
            Bind();
        bool visible = force || CullingMode == AnimatorCullingMode.AlwaysAnimate || AnyRendererVisible();
        // A hidden animator that is not culled completely still advances time, events and
        // transitions below; only its pose write is skipped.
        if (!visible && CullingMode == AnimatorCullingMode.CullCompletely)
            return;
        // The sign is kept: a speed of -1 turns a 0.02 s frame into -0.02 s and plays backwards.
        float dt = frameDelta * speed;
        // Events and behaviours run inside StepLayer and may swap or drop the controller, so the
        // binding is tested again before each layer.
        for (int i = 0; i < layers.Length && IsInitialized; i++)
            StepLayer(layers[i], dt);
        if (visible && IsInitialized && IsAlive)
            WritePose();
    }

    /// <summary>
    /// The list is gathered by Bind, so a renderer added below the object later counts only after
    /// the next Bind. An empty list gives false.
    /// </summary>
    bool AnyRendererVisible()
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].IsAlive && renderers[i].IsVisible)
                return true;
        return false;
    }

    /// <summary>
    /// Layers of weight 0 go through this too: their states, events and behaviours run although
    /// WritePose leaves them out.
    /// </summary>
    void StepLayer(AnimatorLayerRun l, float dt)
    {
        callbacks.Clear();
        bool currentEntered = false, nextEntered = false;
        if (l.PendingState >= 0)
            ApplyRequest(l, ref currentEntered, ref nextEntered);
        // Current is -1 until a first request is applied, and a layer without states stays that
        // way.
        if (l.Current < 0)
        {
            RunCallbacks(l);
            return;
        }

        // Advance, then fire the clip events the advance passed.
        float prevCurrent = l.CurrentTime, prevNext = l.NextTime;
        // A frozen current is a still picture with its clock stopped, so it passes no exit time
        // and fires no clip events.
        if (!l.CurrentFrozen)
            l.CurrentTime += dt * StateSpeed(l, l.Current);
        if (l.InTransition)
        {
            l.NextTime += dt * StateSpeed(l, l.Next);
            // The absolute value lets a fade go forward while the animator plays backwards; a
            // speed of 0 holds the fade as well.
            l.TransitionElapsed += Math.Abs(dt);
        }
        if (!l.CurrentFrozen)
            FireClipEvents(l, l.Current, prevCurrent, l.CurrentTime, currentEntered);
        if (l.InTransition)
            FireClipEvents(l, l.Next, prevNext, l.NextTime, nextEntered);
        if (currentEntered)
            callbacks.Add(new Callback(CallbackKind.Enter, l.Current, Info(l, l.Current, l.CurrentTime)));

        if (!l.InTransition)
        {
            float len = Length(l, l.Current);
            // Any-state transitions are tried first and win over the state's own; their exit times
            // are measured on the current state. Dividing by the length gives loops played: 3 s
            // into a 2 s clip is 1.5.
            var t = FindTransition(l, l.Layer.AnyStateTransitions, l.Current, prevCurrent / len, l.CurrentTime / len, anyState: true);
            bool any = t != null;
            t ??= FindTransition(l, l.Layer.States[l.Current].Transitions, l.Current, prevCurrent / len, l.CurrentTime / len, anyState: false);
            if (t != null)
                Begin(l, t.Destination, DurationOf(l, t), t.Offset, StringToHash(t.Name), any, t);
        }
        else
        {
            var t = Interruption(l, prevCurrent, prevNext, out bool any);
            if (t != null)
            {
                // Freeze must come before Begin, as it captures the blend while both states are
                // still known. DurationOf then finds the former destination as the current state,
                // so a relative duration is scaled by that state's length.
                Freeze(l);
                Begin(l, t.Destination, DurationOf(l, t), t.Offset, StringToHash(t.Name), any, t);
            }
            else if (l.TransitionElapsed >= l.TransitionDuration)
                Complete(l);
        }

        // States playing before and after this step hear an update.
        if (l.Current >= 0 && !currentEntered && !Entered(l.Current))
            callbacks.Add(new Callback(CallbackKind.Update, l.Current, Info(l, l.Current, l.CurrentTime)));
        if (l.InTransition && !nextEntered && !Entered(l.Next))
            callbacks.Add(new Callback(CallbackKind.Update, l.Next, Info(l, l.Next, l.NextTime)));
        RunCallbacks(l);
    }

    /// <summary>
    /// Looks through this step's list, which also holds the enters queued by Begin, so a state gets
    /// no update in the step it began. This covers a fade from a state to itself.
    /// </summary>
    bool Entered(int state)
    {
        for (int i = 0; i < callbacks.Count; i++)
            if (callbacks[i].Kind == CallbackKind.Enter && callbacks[i].State == state)
                return true;
        return false;
    }

    void ApplyRequest(AnimatorLayerRun l, ref bool currentEntered, ref bool nextEntered)
    {
        int s = l.PendingState;
        float normalized = l.PendingNormalized, fade = l.PendingFade;
        // Cleared as it is taken, so a request is applied once and one made by a behaviour during
        // this step waits for the next.
        l.PendingState = -1;
        // A fade needs a state to fade from; without one, or with a fade of 0 or below, the state
        // starts at once further down.
        if (fade > 0 && l.Current >= 0)
        {
            // Begin overwrites the Next fields, so a fade already running is first kept as a still
            // pose to fade from.
            if (l.InTransition)
                Freeze(l);
            // Begin fired the events at the start point; the advance below takes the span after it.
            Begin(l, s, fade, float.IsFinite(normalized) ? normalized : 0, 0, false, null);
            return;
        }
        if (l.InTransition)
        {
            callbacks.Add(new Callback(CallbackKind.Exit, l.Next, Info(l, l.Next, l.NextTime)));
            l.InTransition = false;
            l.Next = -1;
        }
        // Negative infinity is Play's mark for no time given: a state already playing then runs on
        // undisturbed. A frozen current is only a still pose, so it is started again.
        bool keep = s == l.Current && !l.CurrentFrozen && float.IsNegativeInfinity(normalized);
        if (keep)
            return;
        if (l.Current >= 0)
            callbacks.Add(new Callback(CallbackKind.Exit, l.Current, Info(l, l.Current, l.CurrentTime)));
        l.Current = s;
        l.CurrentFrozen = false;
        l.CurrentTime = (float.IsFinite(normalized) ? normalized : 0) * Length(l, s);
        // Its enter is told after this step's advance, with the time it then has.
        currentEntered = true;
    }

    float StateSpeed(AnimatorLayerRun l, int s)
    {
        var state = l.Layer.States[s];
        return state.Speed * SpeedMultiplier(state);
    }

    /// <summary>
    /// Gives seconds. A relative duration is a share of the current state's length: 0.25 on a 2 s
    /// clip gives 0.5 s.
    /// </summary>
    float DurationOf(AnimatorLayerRun l, AnimatorStateTransition t) => t.HasFixedDuration ? t.Duration : t.Duration * Length(l, l.Current);

    /// <summary>
    /// Returns the first transition in list order that passes its tests, so the order of the list
    /// is its priority; null when none passes.
    /// </summary>
    AnimatorStateTransition? FindTransition(AnimatorLayerRun l, List<AnimatorStateTransition> list, int source, float prevN, float newN, bool anyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Destination < 0)
                continue;
            // Without this test an any-state transition whose condition stays true would restart
            // its own target again and again.
            if (anyState && !t.CanTransitionToSelf && (t.Destination == l.Current || (l.InTransition && t.Destination == l.Next)))
                continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, prevN, newN))
                continue;
            if (!ConditionsHold(t))
                continue;
            return t;
        }
        return null;
    }

    /// <summary>Whether playback went past the exit time in this step: each loop's point for a time below 1.</summary>
    static bool ExitReached(float exit, float prevN, float newN)
    {
        // Backward playback is treated as the same span read forwards.
        if (newN < prevN)
            (prevN, newN) = (newN, prevN);
        // Outside 0 to 1 the exit time is a single point on the whole run, not one in each loop:
        // 2.5 is passed halfway through the third loop.
        if (exit >= 1 || exit < 0)
            return prevN < exit && newN >= exit;
        // k is the last loop whose exit point is not beyond newN. For exit 0.75 and a step from
        // 1.7 to 1.8, floor(1.05) is 1 and 1.75 lies in the span, so it counts. The span leaves
        // out its start and includes its end: going forwards, a point hit exactly is not counted
        // again in the next step, and a step of no length passes none.
        float k = MathF.Floor(newN - exit);
        return k >= 0 && k + exit > prevN && k + exit <= newN;
    }

    /// <summary>
    /// Every condition must hold. An empty list holds at once, which leaves only the exit time, if
    /// there is one, to wait for.
    /// </summary>
    bool ConditionsHold(AnimatorStateTransition t)
    {
        var ps = graph!.Parameters;
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            int p = t.ConditionParameters[i];
            var type = ps[p].Type;
            float value = type switch
            {
                AnimatorControllerParameterType.Float => floats[p],
                AnimatorControllerParameterType.Int => ints[p],
                _ => bools[p] ? 1 : 0,
            };
            // Int equality compares whole numbers and drops the threshold's fraction: a threshold
            // of 2.7 equals an int of 2. The other types are compared as floats, with bools and
            // triggers as 1 or 0.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0,
                AnimatorConditionMode.IfNot => value == 0,
                AnimatorConditionMode.Greater => value > c.Threshold,
                AnimatorConditionMode.Less => value < c.Threshold,
                AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? ints[p] == (int)c.Threshold : value == c.Threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? ints[p] != (int)c.Threshold : value != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a transition that may cut the running fade short. Any-state transitions may do so
    /// whatever the interruption setting; the two states' own lists are searched only as the
    /// running transition's InterruptionSource allows, in its order.
    /// </summary>
    AnimatorStateTransition? Interruption(AnimatorLayerRun l, float prevCurrent, float prevNext, out bool anyState)
    {
        anyState = false;
        float lc = Length(l, l.Current), ln = Length(l, l.Next);
        var t = FindTransition(l, l.Layer.AnyStateTransitions, l.Current, prevCurrent / lc, l.CurrentTime / lc, anyState: true);
        if (t != null)
        {
            anyState = true;
            return t;
        }
        var source = l.CurrentFrozen ? null : l.Layer.States[l.Current].Transitions;
        var dest = l.Layer.States[l.Next].Transitions;
        AnimatorStateTransition? FromSource() => source == null ? null : FindTransition(l, source, l.Current, prevCurrent / lc, l.CurrentTime / lc, false);
        AnimatorStateTransition? FromDest() => FindTransition(l, dest, l.Next, prevNext / ln, l.NextTime / ln, false);
        // A fade begun by a request has no transition object, which reads as None, so of the
        // transitions only any-state ones can cut it.
        var running = l.InTransition ? l.Transition : null;
        return (running?.InterruptionSource ?? TransitionInterruptionSource.None) switch
        {
            TransitionInterruptionSource.Source => FromSource(),
            TransitionInterruptionSource.Destination => FromDest(),
            TransitionInterruptionSource.SourceThenDestination => FromSource() ?? FromDest(),
            TransitionInterruptionSource.DestinationThenSource => FromDest() ?? FromSource(),
            _ => null,
        };
    }

    /// <summary>Starts a fade from the current state (or the frozen pose) to <paramref name="dest"/>.</summary>
    void Begin(AnimatorLayerRun l, int dest, float duration, float offset, int nameHash, bool anyState, AnimatorStateTransition? t)
    {
        // Taking a transition uses up the triggers it tests. A request passes no transition and so
        // leaves triggers set.
        if (t != null)
        {
            var ps = graph!.Parameters;
            for (int i = 0; i < t.ConditionParameters.Length; i++)
                if (ps[t.ConditionParameters[i]].Type == AnimatorControllerParameterType.Trigger)
                    bools[t.ConditionParameters[i]] = false;
        }
        float destTime = offset * Length(l, dest);
        // Without a duration the change is a cut: exit and enter are queued together, and the
        // destination is current at once.
        if (duration <= 0)
        {
            callbacks.Add(new Callback(CallbackKind.Exit, l.Current, Info(l, l.Current, l.CurrentTime)));
            if (l.InTransition)
                callbacks.Add(new Callback(CallbackKind.Exit, l.Next, Info(l, l.Next, l.NextTime)));
            l.InTransition = false;
            l.Next = -1;
            l.Current = dest;
            l.CurrentTime = destTime;
            l.CurrentFrozen = false;
            callbacks.Add(new Callback(CallbackKind.Enter, dest, Info(l, dest, destTime)));
            FireClipEvents(l, dest, destTime, destTime, entered: true);
            return;
        }
        l.Next = dest;
        l.NextTime = destTime;
        l.InTransition = true;
        l.TransitionElapsed = 0;
        l.TransitionDuration = duration;
        l.TransitionHash = nameHash;
        l.TransitionAnyState = anyState;
        l.Transition = t;
        // The destination is entered when the fade starts, while the source hears its exit only
        // once the fade completes or is cut short.
        callbacks.Add(new Callback(CallbackKind.Enter, dest, Info(l, dest, destTime)));
        FireClipEvents(l, dest, destTime, destTime, entered: true);
    }

    /// <summary>A transition cut short: its blend is kept as a still pose, which the destination state stands for.</summary>
    void Freeze(AnimatorLayerRun l)
    {
        // This must come first, since it reads the current and next states that are replaced
        // below.
        ComputeLayerPose(l);
        Array.Copy(l.Pose, l.FrozenPose, l.Pose.Length);
        // A blend that was itself frozen hands on its own flags, so properties from earlier states
        // in a chain of cuts stay marked as animated.
        var current = l.CurrentFrozen ? (bool[])l.FrozenAnimates.Clone() : l.StateMaps[l.Current]?.Animates;
        var next = l.StateMaps[l.Next]?.Animates;
        if (l.FrozenAnimates.Length != l.MaskLength)
            l.FrozenAnimates = new bool[l.MaskLength];
        for (int i = 0; i < l.FrozenAnimates.Length; i++)
            l.FrozenAnimates[i] = (current != null && current[i]) || (next != null && next[i]);
        // When a fade from A to B is cut by one to C, A's exit is queued here; B becomes the
        // frozen current, and its exit waits until the fade to C completes.
        if (!l.CurrentFrozen)
            callbacks.Add(new Callback(CallbackKind.Exit, l.Current, Info(l, l.Current, l.CurrentTime)));
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentFrozen = true;
        l.InTransition = false;
        l.Next = -1;
    }

    /// <summary>
    /// The destination keeps the time it built up: a state faded in from 0 over 0.3 s at normal
    /// speed goes on from about 0.3 s.
    /// </summary>
    void Complete(AnimatorLayerRun l)
    {
        callbacks.Add(new Callback(CallbackKind.Exit, l.Current, Info(l, l.Current, l.CurrentTime)));
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentFrozen = false;
        l.InTransition = false;
        l.Next = -1;
        l.Transition = null;
    }

    void FireClipEvents(AnimatorLayerRun l, int s, float from, float to, bool entered)
    {
        if (l.StateClips[s] is not { } clip || clip.Events.Count == 0)
            return;
        var info = Info(l, s, to);
        ClipEvents.Fire(clip, from, to, entered, SceneObject, info, byAnimator: true);
    }

    void RunCallbacks(AnimatorLayerRun l)
    {
        if (callbacks.Count == 0)
            return;
        var playable = new AnimatorControllerPlayable(this);
        // Exits first, then enters, then updates: a state left and another entered in one step hear it in that order.
        for (int pass = 0; pass < 3; pass++)
        {
            // This relies on CallbackKind numbering Exit, Enter and Update as 0, 1 and 2;
            // reordering the enum would change the order of the calls.
            var kind = (CallbackKind)pass;
            for (int i = 0; i < callbacks.Count; i++)
            {
                var c = callbacks[i];
                // The unsigned compare drops a state of -1 along with indexes past the end.
                if (c.Kind != kind || (uint)c.State >= (uint)l.Behaviours.Length)
                    continue;
                var list = l.Behaviours[c.State];
                for (int b = 0; b < list.Length; b++)
                    Call(list[b], c, l.Index, playable);
            }
        }
        callbacks.Clear();
    }

    void Call(StateMachineBehaviour b, in Callback c, int layer, AnimatorControllerPlayable playable)
    {
        // An exception is logged and goes no further, so the other behaviours and the pose still
        // get their turn. If the first overload throws, the second is not called.
        try
        {
            switch (c.Kind)
            {
                case CallbackKind.Enter:
                    b.OnStateEnter(this, c.Info, layer);
                    b.OnStateEnter(this, c.Info, layer, playable);
                    break;
                case CallbackKind.Update:
                    b.OnStateUpdate(this, c.Info, layer);
                    b.OnStateUpdate(this, c.Info, layer, playable);
                    break;
                default:
                    b.OnStateExit(this, c.Info, layer);
                    b.OnStateExit(this, c.Info, layer, playable);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[Animator] {Name}: {b.GetType().Name}.{c.Kind} failed: {e.Message}");
        }
    }

    // --- poses --------------------------------------------------------------------------------

    float ClipTime(AnimatorLayerRun l, int s, float time)
    {
        var clip = l.StateClips[s];
        if (clip == null)
            return 0;
        // A clip that does not loop holds its end: 2.4 s into a 2 s clip samples at 2 s.
        return clip.IsLooping ? clip.WrapTime(time) : Math.Clamp(time, 0, clip.Length);
    }

    /// <summary>
    /// Leaves the result in l.Pose. Starting from the defaults gives properties the clip does not
    /// animate a known value instead of one left from the previous computation.
    /// </summary>
    void ComputeLayerPose(AnimatorLayerRun l)
    {
        var b = bindings!;
        if (l.CurrentFrozen)
            Array.Copy(l.FrozenPose, l.Pose, l.Pose.Length);
        else
        {
            b.ResetToDefaults(l.Pose);
            if (l.Current >= 0)
                b.Sample(l.StateMaps[l.Current], ClipTime(l, l.Current, l.CurrentTime), l.Pose);
        }
        if (l.InTransition)
        {
            b.ResetToDefaults(l.NextPose);
            b.Sample(l.StateMaps[l.Next], ClipTime(l, l.Next, l.NextTime), l.NextPose);
            b.Blend(l.Pose, l.NextPose, l.Progress);
        }
    }

    void WritePose()
    {
        var b = bindings!;
        b.ResetToDefaults(finalPose);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.Current < 0 || (i > 0 && l.Weight <= 0))
                continue;
            ComputeLayerPose(l);
            // An unmasked first layer replaces the whole pose, defaults included. Layers above it,
            // and a masked first layer, are blended in with the flags of what they animate, so
            // layer order decides what lies on top.
            if (i == 0 && l.MaskSlots == null)
                Array.Copy(l.Pose, finalPose, finalPose.Length);
            else
            {
                var animates = l.CurrentFrozen || l.Current < 0 ? null : l.StateMaps[l.Current]?.Animates;
                var also = l.InTransition ? l.StateMaps[l.Next]?.Animates : null;
                // A frozen pose animates whatever it was made of; without a clip nothing on this layer moves.
                if (l.CurrentFrozen)
                    b.Blend(finalPose, l.Pose, i == 0 ? 1 : l.Weight, l.FrozenAnimates, also, l.MaskSlots);
                else if (animates != null || also != null)
                    b.Blend(finalPose, l.Pose, i == 0 ? 1 : l.Weight, animates ?? also, also, l.MaskSlots);
            }
        }
        b.Write(finalPose);
    }
}
