/*
 * Turns authored JSON into animation clips, animator controllers, override controllers and
 * timelines, through four entry points that work independently and keep no state. Each entry point
 * walks its document from the root, with helpers for curves, states, transitions and nested
 * tracks, and fills in defaults for optional values. Names are mapped to enums by exact,
 * case-sensitive match, and an unknown one stops the build with a BuildException that names the
 * file. A controller's internal names are cross-checked here, whereas links to other assets go
 * through Ref and are stored unresolved.
 */
using System.Text.Json;
using Vexa.Animation;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>
/// Authored animation content. "NAME.clip.json": {"length", "wrap": "once"|"loop"|"pingpong"|"clamp", "frameRate",
/// "curves": [{"path", "property", "channel" (0..3 or "x"|"y"|"z"|"w"|"r"|"g"|"b"|"a"), "material", "interpolation":
/// "linear"|"smooth"|"step", "keys": [[t, v] or [t, v, in, out]]}], "events": [{"time", "function", "string",
/// "float", "int"}]}. "NAME.controller.json": {"parameters": [{"name", "type": "float"|"int"|"bool"|"trigger",
/// "default"}], "layers": [{"name", "weight", "default", "mask": [paths], "states": [{"name", "machine", "tag",
/// "clip": name or {"asset", "bundle"}, "speed", "speedParameter", "behaviours": [{"type", "fields": {...}}],
/// "transitions": [T]}], "anyState": [T]}]} with T = {"to", "name", "when": [[parameter, mode, threshold]],
/// "exitTime", "duration", "fixedDuration", "offset", "interruption", "canTransitionToSelf"}.
/// "NAME.override.json": {"controller": name or ref, "overrides": [[placeholder, clip], ...]}.
/// "NAME.timeline.json": {"duration", "tracks": [{"type": "animation"|"activation"|"group", "name", "muted",
/// "postPlayback": "active"|"inactive"|"revert"|"leave", "clips": [{"start", "duration", "clipIn", "speed", "clip",
/// "name"}], "tracks": [child tracks of a group]}]}.
/// </summary>
static class Motion
{
    /// <summary>
    /// Reads settings, curves and events in turn. A missing "frameRate" or "length" leaves the
    /// value the clip already has, and a clip without curves or events is accepted.
    /// </summary>
    public static AnimationClip ReadClip(JsonElement root, string file)
    {
        var clip = new AnimationClip { WrapMode = Wrap(AuthoredJson.Str(root, "wrap") ?? "once", file) };
        if (root.TryGetProperty("frameRate", out var fr))
            clip.FrameRate = Positive(fr.GetSingle(), "frameRate", file);
        if (root.TryGetProperty("curves", out var curves))
        {
            foreach (var c in curves.EnumerateArray())
            {
                // A missing path becomes the empty string and is not an error.
                string path = AuthoredJson.Str(c, "path") ?? "";
                var property = Property(AuthoredJson.Str(c, "property") ?? throw new BuildException($"{file}: a curve needs \"property\""), file);
                int channel = Channel(c, file);
                string? material = AuthoredJson.Str(c, "material");
                // Material properties are bound by name as well as by path and channel, so an
                // empty name is refused like a missing one.
                if (CurveBinding.IsMaterial(property) && string.IsNullOrEmpty(material))
                    throw new BuildException($"{file}: a material curve needs \"material\"");
                // Channel accepts 0 to 3 for any property; this narrows it to what the chosen
                // property has. Without it, a "w" on a property with fewer channels would reach
                // SetCurve.
                if (channel >= CurveBinding.ChannelCount(property))
                    throw new BuildException($"{file}: {property} has no channel {channel}");
                clip.SetCurve(path, property, channel, Curve(c, file), material);
            }
        }
        if (root.TryGetProperty("events", out var events))
        {
            foreach (var e in events.EnumerateArray())
            {
                // "time" and "function" are required, while the three parameters fall back to an
                // empty string or 0.
                clip.AddEvent(new AnimationEvent
                {
                    Time = Finite(e.GetProperty("time").GetSingle(), "event time", file),
                    FunctionName = AuthoredJson.Str(e, "function") ?? throw new BuildException($"{file}: an event needs \"function\""),
                    StringParameter = AuthoredJson.Str(e, "string") ?? "",
                    FloatParameter = e.TryGetProperty("float", out var f) ? Finite(f.GetSingle(), "event float", file) : 0,
                    IntParameter = e.TryGetProperty("int", out var i) ? i.GetInt32() : 0,
                });
            }
        }
        // Applied after the curves and events, so an authored length is the last value set. A
        // negative one becomes 0.
        if (root.TryGetProperty("length", out var len))
            clip.Length = Math.Max(0, Finite(len.GetSingle(), "length", file));
        return clip;
    }

    /// <summary>
    /// Collects the keys, sorts them by time, then gives tangents to those that came without.
    /// Tangents depend on neighbouring keys, so they cannot be computed while reading.
    /// </summary>
    static AnimationCurve Curve(JsonElement c, string file)
    {
        string interpolation = AuthoredJson.Str(c, "interpolation") ?? "linear";
        if (!c.TryGetProperty("keys", out var keysEl) || keysEl.GetArrayLength() == 0)
            throw new BuildException($"{file}: a curve needs \"keys\"");
        var raw = new List<float[]>();
        foreach (var k in keysEl.EnumerateArray())
        {
            int n = k.GetArrayLength();
            // Either both tangents are given or neither; three numbers would leave it unclear
            // which is meant.
            if (n != 2 && n != 4)
                throw new BuildException($"{file}: a key is [time, value] or [time, value, in, out]");
            var v = AuthoredJson.Floats(k, n, file);
            if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]))
                throw new BuildException($"{file}: a key is not finite");
            raw.Add(v);
        }
        // Keys may be authored in any order. The slopes below take the list neighbours as
        // neighbours in time, so the sort must come first.
        raw.Sort((a, b) => a[0].CompareTo(b[0]));
        var keys = new Keyframe[raw.Count];
        for (int i = 0; i < raw.Count; i++)
        {
            var v = raw[i];
            // Authored tangents win over the curve's interpolation, so one curve can mix hand-set
            // keys with computed ones.
            if (v.Length == 4)
            {
                keys[i] = new Keyframe(v[0], v[1], v[2], v[3]);
                continue;
            }
            // Slopes to the neighbours, 0 where there is none. For keys (0, 0), (1, 2), (3, 2) the
            // middle key has before = 2 and after = 0.
            float before = i > 0 ? Slope(raw[i - 1], v) : 0, after = i + 1 < raw.Count ? Slope(v, raw[i + 1]) : 0;
            // Linear keeps the two slopes apart, so the middle key above gets 2 in and 0 out, and
            // the segments stay straight. Smooth gives both sides the average, 1, and flattens the
            // first and last key to 0. Step marks both sides with infinity, so the value holds
            // until the next key.
            keys[i] = interpolation switch
            {
                "step" => new Keyframe(v[0], v[1], float.PositiveInfinity, float.PositiveInfinity),
                "smooth" => new Keyframe(v[0], v[1], i > 0 && i + 1 < raw.Count ? (before + after) / 2 : 0, i > 0 && i + 1 < raw.Count ? (before + after) / 2 : 0),
                "linear" => new Keyframe(v[0], v[1], before, after),
                _ => throw new BuildException($"{file}: unknown interpolation \"{interpolation}\""),
            };
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Two keys at the same time give 0 instead of a division by zero.
    /// </summary>
    static float Slope(float[] a, float[] b) => b[0] > a[0] ? (b[1] - a[1]) / (b[0] - a[0]) : 0;

    /// <summary>
    /// Reads the parameters first, then the layers one by one, checking a layer's transitions once
    /// its states are known. A misspelt state or parameter name therefore fails the build and not
    /// the running game.
    /// </summary>
    public static AnimatorController ReadController(JsonElement root, string file)
    {
        var c = new AnimatorController();
        // Remembers the declared types for the condition checks further down. Names are compared
        // ordinally, so "Speed" and "speed" are two parameters.
        var parameterTypes = new Dictionary<string, AnimatorControllerParameterType>(StringComparer.Ordinal);
        if (root.TryGetProperty("parameters", out var ps))
        {
            foreach (var p in ps.EnumerateArray())
            {
                string name = AuthoredJson.Str(p, "name") ?? throw new BuildException($"{file}: a parameter needs \"name\"");
                var type = (AuthoredJson.Str(p, "type") ?? "float") switch
                {
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var t => throw new BuildException($"{file}: parameter {name} has unknown type \"{t}\""),
                };
                // Tested before the controller is touched, so a repeated name stops the build
                // before a second parameter is added.
                if (!parameterTypes.TryAdd(name, type))
                    throw new BuildException($"{file}: parameter {name} is declared twice");
                var parameter = c.AddParameter(name, type);
                if (p.TryGetProperty("default", out var d))
                {
                    // The JSON value decides first: true or false goes to DefaultBool. A number
                    // goes to DefaultInt for an int parameter, where a fraction such as 1.5 makes
                    // GetInt32 throw, and otherwise to DefaultFloat.
                    if (d.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        parameter.DefaultBool = d.GetBoolean();
                    else if (type == AnimatorControllerParameterType.Int)
                        parameter.DefaultInt = d.GetInt32();
                    else
                        parameter.DefaultFloat = Finite(d.GetSingle(), name, file);
                }
            }
        }
        if (!root.TryGetProperty("layers", out var layers) || layers.GetArrayLength() == 0)
            throw new BuildException($"{file}: a controller needs \"layers\"");
        foreach (var l in layers.EnumerateArray())
        {
            string name = AuthoredJson.Str(l, "name") ?? throw new BuildException($"{file}: a layer needs \"name\"");
            // Without "weight" the first layer gets 1 and later ones 0. The count is read while
            // the argument is evaluated, before AddLayer runs, so it is still 0 for the first
            // layer.
            var layer = c.AddLayer(name, l.TryGetProperty("weight", out var w) ? Finite(w.GetSingle(), "weight", file) : c.Layers.Count == 0 ? 1 : 0);
            layer.DefaultState = AuthoredJson.Str(l, "default") ?? "";
            if (l.TryGetProperty("mask", out var mask))
                layer.Mask = mask.EnumerateArray().Select(m => m.GetString() ?? "").ToArray();
            // Made anew for each layer: state names must be unique within a layer, but two layers
            // may use the same one.
            var names = new HashSet<string>(StringComparer.Ordinal);
            if (l.TryGetProperty("states", out var states))
            {
                foreach (var s in states.EnumerateArray())
                {
                    var state = ReadState(s, file);
                    if (!names.Add(state.Name))
                        throw new BuildException($"{file}: layer {name} has two states {state.Name}");
                    layer.States.Add(state);
                }
            }
            if (layer.States.Count == 0)
                throw new BuildException($"{file}: layer {name} has no states");
            // Leaving "default" out is allowed and keeps the empty name; a name that is given must
            // belong to a state of this layer.
            if (layer.DefaultState.Length > 0 && !names.Contains(layer.DefaultState))
                throw new BuildException($"{file}: layer {name} has no default state {layer.DefaultState}");
            if (l.TryGetProperty("anyState", out var any))
                foreach (var t in any.EnumerateArray())
                    layer.AnyStateTransitions.Add(ReadTransition(t, file));
            // Runs after the states and any-state transitions are read, so a state may lead to one
            // declared later in the array. Destinations are looked up in this layer's names, so a
            // transition cannot cross to another layer.
            foreach (var t in layer.States.SelectMany(s => s.Transitions).Concat(layer.AnyStateTransitions))
            {
                if (!names.Contains(t.DestinationState))
                    throw new BuildException($"{file}: layer {name} has no state {t.DestinationState} to go to");
                foreach (var cond in t.Conditions)
                {
                    if (!parameterTypes.TryGetValue(cond.Parameter, out var type))
                        throw new BuildException($"{file}: a transition to {t.DestinationState} tests unknown parameter {cond.Parameter}");
                    // Bools and triggers have no number to compare, so they form one group and
                    // float and int the other.
                    bool flag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
                    // "is" binds tighter than "!=", so this compares flag with whether the mode is
                    // If or IfNot. A bool tested with "greater" gives true != false and is
                    // refused; a float with "greater" gives false != false and passes.
                    if (flag != cond.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot)
                        throw new BuildException($"{file}: {cond.Mode} cannot test {type} parameter {cond.Parameter}");
                }
            }
        }
        return c;
    }

    /// <summary>
    /// Reads one state with its behaviours and outgoing transitions. Name clashes and transition
    /// targets are left to ReadController, which sees the whole layer.
    /// </summary>
    static AnimatorState ReadState(JsonElement s, string file)
    {
        var state = new AnimatorState(AuthoredJson.Str(s, "name") ?? throw new BuildException($"{file}: a state needs \"name\""))
        {
            Machine = AuthoredJson.Str(s, "machine") ?? "",
            Tag = AuthoredJson.Str(s, "tag") ?? "",
            SpeedParameter = AuthoredJson.Str(s, "speedParameter"),
            Speed = s.TryGetProperty("speed", out var sp) ? Finite(sp.GetSingle(), "speed", file) : 1,
        };
        // A state without a clip is valid and keeps MotionRef as the constructor left it.
        if (s.TryGetProperty("clip", out var clip))
            state.MotionRef = Ref(clip, AnimationClip.Tag, file);
        if (s.TryGetProperty("behaviours", out var behaviours))
        {
            foreach (var b in behaviours.EnumerateArray())
            {
                string type = AuthoredJson.Str(b, "type") ?? throw new BuildException($"{file}: a behaviour needs \"type\"");
                // The fields are carried on as raw JSON text and not interpreted here, so a wrong
                // field name does not show up at this point.
                string fields = b.TryGetProperty("fields", out var f) ? f.GetRawText() : "{}";
                // When "fields" is missing, f is a default element of kind Undefined, which must
                // pass because "{}" stands in for it. An explicit null, array or number is
                // refused.
                if (f.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
                    throw new BuildException($"{file}: the fields of behaviour {type} must be an object");
                state.AddBehaviour(type, fields);
            }
        }
        if (s.TryGetProperty("transitions", out var transitions))
            foreach (var t in transitions.EnumerateArray())
                state.Transitions.Add(ReadTransition(t, file));
        return state;
    }

    /// <summary>
    /// Used for both state and any-state transitions. The destination and the condition parameters
    /// are taken as written and verified later by ReadController.
    /// </summary>
    static AnimatorStateTransition ReadTransition(JsonElement t, string file)
    {
        // With nothing but "to", the result is a blend of fixed duration 0.25 from offset 0, not
        // interruptible and allowed to re-enter its own state. The two booleans default to true
        // because a missing property short-circuits before GetBoolean. A negative duration becomes
        // 0, while a negative offset is kept.
        var tr = new AnimatorStateTransition(AuthoredJson.Str(t, "to") ?? throw new BuildException($"{file}: a transition needs \"to\""))
        {
            Name = AuthoredJson.Str(t, "name") ?? "",
            HasFixedDuration = !t.TryGetProperty("fixedDuration", out var fd) || fd.GetBoolean(),
            Duration = t.TryGetProperty("duration", out var d) ? Math.Max(0, Finite(d.GetSingle(), "duration", file)) : 0.25f,
            Offset = t.TryGetProperty("offset", out var o) ? Finite(o.GetSingle(), "offset", file) : 0,
            CanTransitionToSelf = !t.TryGetProperty("canTransitionToSelf", out var cs) || cs.GetBoolean(),
            InterruptionSource = (AuthoredJson.Str(t, "interruption") ?? "none") switch
            {
                "none" => TransitionInterruptionSource.None,
                "source" => TransitionInterruptionSource.Source,
                "destination" => TransitionInterruptionSource.Destination,
                "sourceThenDestination" => TransitionInterruptionSource.SourceThenDestination,
                "destinationThenSource" => TransitionInterruptionSource.DestinationThenSource,
                var x => throw new BuildException($"{file}: unknown interruption \"{x}\""),
            },
        };
        // Presence is the switch: writing "exitTime": 0 turns the exit time on, which differs from
        // leaving it out.
        if (t.TryGetProperty("exitTime", out var e))
        {
            tr.HasExitTime = true;
            tr.ExitTime = Finite(e.GetSingle(), "exitTime", file);
        }
        if (t.TryGetProperty("when", out var when))
        {
            foreach (var c in when.EnumerateArray())
            {
                // The threshold may be left off, as "if" and "ifNot" have no use for one, so two
                // elements are enough.
                if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() < 2)
                    throw new BuildException($"{file}: a condition is [parameter, mode, threshold]");
                var mode = (c[1].GetString() ?? "") switch
                {
                    "if" => AnimatorConditionMode.If,
                    "ifNot" => AnimatorConditionMode.IfNot,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    "equals" => AnimatorConditionMode.Equals,
                    "notEqual" => AnimatorConditionMode.NotEqual,
                    var m => throw new BuildException($"{file}: unknown condition mode \"{m}\""),
                };
                // Defaults to 0, so ["speed", "greater"] reads as speed above 0.
                float threshold = c.GetArrayLength() > 2 ? Finite(c[2].GetSingle(), "threshold", file) : 0;
                tr.Conditions.Add(new AnimatorCondition(mode, c[0].GetString() ?? "", threshold));
            }
        }
        return tr;
    }

    /// <summary>
    /// Builds references only: neither the controller nor the clips are opened, so whether a
    /// placeholder occurs in that controller is not checked here.
    /// </summary>
    public static AnimatorOverrideController ReadOverride(JsonElement root, string file)
    {
        if (!root.TryGetProperty("controller", out var controller))
            throw new BuildException($"{file}: an override controller needs \"controller\"");
        // Placeholder first, replacement second, in authored order. With no "overrides" the list
        // stays empty, which is accepted.
        var pairs = new List<(AssetRef, AssetRef)>();
        if (root.TryGetProperty("overrides", out var list))
        {
            foreach (var pair in list.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw new BuildException($"{file}: an override is [placeholder, clip]");
                pairs.Add((Ref(pair[0], AnimationClip.Tag, file), Ref(pair[1], AnimationClip.Tag, file)));
            }
        }
        return AnimatorOverrideController.FromRefs(Ref(controller, AnimatorController.Tag, file), pairs);
    }

    /// <summary>
    /// A missing "duration" leaves the timeline's own value and a negative one becomes 0. Top-level
    /// tracks start at depth 0.
    /// </summary>
    public static Vexa.Timeline.TimelineAsset ReadTimeline(JsonElement root, string file)
    {
        var timeline = new Vexa.Timeline.TimelineAsset();
        if (root.TryGetProperty("duration", out var d))
            timeline.Duration = Math.Max(0, Finite(d.GetSingle(), "duration", file));
        if (root.TryGetProperty("tracks", out var tracks))
            foreach (var t in tracks.EnumerateArray())
                timeline.AddTrack(ReadTrack(t, file, 0));
        return timeline;
    }

    /// <summary>
    /// Builds the track by type, then adds its clips and, for a group, reads its children by
    /// calling itself one level deeper.
    /// </summary>
    static Vexa.Timeline.TrackAsset ReadTrack(JsonElement t, string file, int depth)
    {
        // Bounds the recursion: depths 0 to 16 are allowed, so 17 levels of tracks pass and the
        // next one stops the build.
        if (depth > 16)
            throw new BuildException($"{file}: tracks nest too deep");
        string name = AuthoredJson.Str(t, "name") ?? "";
        // A track without "type" is an animation track. "postPlayback" is looked at for activation
        // tracks alone, with "revert" when missing.
        Vexa.Timeline.TrackAsset track = (AuthoredJson.Str(t, "type") ?? "animation") switch
        {
            "animation" => new Vexa.Timeline.AnimationTrack(name),
            "activation" => new Vexa.Timeline.ActivationTrack(name)
            {
                PostPlayback = (AuthoredJson.Str(t, "postPlayback") ?? "revert") switch
                {
                    "active" => Vexa.Timeline.ActivationPostPlayback.Active,
                    "inactive" => Vexa.Timeline.ActivationPostPlayback.Inactive,
                    "revert" => Vexa.Timeline.ActivationPostPlayback.Revert,
                    "leave" => Vexa.Timeline.ActivationPostPlayback.LeaveAsIs,
                    var x => throw new BuildException($"{file}: unknown postPlayback \"{x}\""),
                },
            },
            "group" => new Vexa.Timeline.GroupTrack(name),
            var x => throw new BuildException($"{file}: unknown track type \"{x}\""),
        };
        track.Muted = t.TryGetProperty("muted", out var m) && m.GetBoolean();
        if (t.TryGetProperty("clips", out var clips))
        {
            foreach (var c in clips.EnumerateArray())
            {
                float start = c.TryGetProperty("start", out var s) ? s.GetSingle() : 0;
                float duration = c.TryGetProperty("duration", out var du) ? du.GetSingle() : 0;
                // Zero is allowed for both, and is what a missing value gives. NaN and infinity
                // need their own test, because NaN < 0 is false and would slip past the sign
                // check.
                if (!float.IsFinite(start) || start < 0 || !float.IsFinite(duration) || duration < 0)
                    throw new BuildException($"{file}: a clip of track {name} has a bad start or duration");
                // The track creates the clip and hands it back, and the remaining settings are
                // made on that object.
                var clip = track.AddClip(start, duration);
                clip.DisplayName = AuthoredJson.Str(c, "name") ?? "";
                clip.ClipIn = c.TryGetProperty("clipIn", out var ci) ? Finite(ci.GetSingle(), "clipIn", file) : 0;
                clip.TimeScale = c.TryGetProperty("speed", out var sp) ? Finite(sp.GetSingle(), "speed", file) : 1;
                // Optional, and read the same way whatever the track type, so a clip that just
                // marks a stretch of time can omit it.
                if (c.TryGetProperty("clip", out var r))
                    clip.AnimationRef = Ref(r, AnimationClip.Tag, file);
            }
        }
        if (t.TryGetProperty("tracks", out var children))
        {
            // Stands before the loop, so even an empty "tracks" array on another kind of track is
            // an error.
            if (track is not Vexa.Timeline.GroupTrack)
                throw new BuildException($"{file}: only a group track holds tracks ({name})");
            foreach (var child in children.EnumerateArray())
                track.AddChild(ReadTrack(child, file, depth + 1));
        }
        return track;
    }

    /// <summary>An asset named by its name in the same bundle, or {"asset", "bundle"}.</summary>
    public static AssetRef Ref(JsonElement e, string type, string file) => e.ValueKind switch
    {
        JsonValueKind.String => new AssetRef("", e.GetString() ?? "", type),
        JsonValueKind.Object => new AssetRef(AuthoredJson.Str(e, "bundle") ?? "", AuthoredJson.Str(e, "asset") ?? "", type),
        _ => throw new BuildException($"{file}: expected an asset name, got {e.GetRawText()}"),
    };

    /// <summary>
    /// Spelling must match exactly: "pingpong" is accepted, "pingPong" is not. ReadClip passes
    /// "once" when the clip names no mode.
    /// </summary>
    static AnimationWrapMode Wrap(string s, string file) => s switch
    {
        "once" => AnimationWrapMode.Once,
        "loop" => AnimationWrapMode.Loop,
        "pingpong" => AnimationWrapMode.PingPong,
        "clamp" => AnimationWrapMode.ClampForever,
        _ => throw new BuildException($"{file}: unknown wrap \"{s}\""),
    };

    /// <summary>
    /// Chooses what a curve drives; ReadClip then uses the result to decide whether a material is
    /// needed and which channels exist. A new property needs an entry here before clips can name
    /// it.
    /// </summary>
    static AnimatedProperty Property(string s, string file) => s switch
    {
        "position" => AnimatedProperty.Position,
        "rotation" => AnimatedProperty.Rotation,
        "euler" => AnimatedProperty.EulerRotation,
        "scale" => AnimatedProperty.Scale,
        "active" => AnimatedProperty.Active,
        "rendererEnabled" => AnimatedProperty.RendererEnabled,
        "materialFloat" => AnimatedProperty.MaterialFloat,
        "materialColor" => AnimatedProperty.MaterialColor,
        "materialVector" => AnimatedProperty.MaterialVector,
        _ => throw new BuildException($"{file}: unknown property \"{s}\""),
    };

    /// <summary>
    /// Gives a channel index from 0 to 3 without knowing the property, so the caller must still
    /// compare it with the property's channel count.
    /// </summary>
    static int Channel(JsonElement c, string file)
    {
        // Lets single-channel curves leave "channel" out.
        if (!c.TryGetProperty("channel", out var ch))
            return 0;
        if (ch.ValueKind == JsonValueKind.Number)
        {
            int i = ch.GetInt32();
            return i is >= 0 and < 4 ? i : throw new BuildException($"{file}: channel {i} is out of range");
        }
        // Vector and colour letters are interchangeable: "y" and "g" both give 1, whichever
        // property is animated.
        return (ch.GetString() ?? "") switch
        {
            "x" or "r" => 0,
            "y" or "g" => 1,
            "z" or "b" => 2,
            "w" or "a" => 3,
            var x => throw new BuildException($"{file}: unknown channel \"{x}\""),
        };
    }

    /// <summary>
    /// JSON cannot spell infinity, but a number too large for a float, such as 1e39, reads as
    /// infinity. Stopping it here names the value at fault before it enters an asset.
    /// </summary>
    static float Finite(float f, string what, string file) => float.IsFinite(f) ? f : throw new BuildException($"{file}: {what} is not finite");

    /// <summary>
    /// Zero is refused along with negatives, NaN and infinity, unlike the lengths and durations
    /// above, which are raised to 0.
    /// </summary>
    static float Positive(float f, string what, string file) => float.IsFinite(f) && f > 0 ? f : throw new BuildException($"{file}: {what} must be positive");
}
