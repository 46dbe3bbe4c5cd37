/*
 * Holds a clip as two lists, curves keyed by binding and events kept in time order, and turns them
 * into poses on demand. Edits go through SetCurve, ClearCurves and AddEvent; a change to the
 * curves drops the compiled groups, which are built again at the next read of Groups. Sampling
 * first maps a playback time into the clip with WrapTime, then lets PoseBindings evaluate and
 * write the pose. Encode and Decode mirror each other field by field, and Decode validates what it
 * reads before returning a clip.
 */
using Vexa.Assets;

namespace Vexa.Animation;

/// <summary>
/// Curves on the paths below an animated object (transforms, the active flag, renderer and material properties) and
/// events at times that call component methods by name. Sampled at any time: past the end a looping clip wraps and
/// any other holds its last pose. Stored in bundles under the tag "animation".
/// </summary>
public sealed class AnimationClip : Asset
{
    public const string Tag = "animation";
    /// <summary>
    /// Decode refuses payloads above these limits; MaxKeys applies to each curve separately, the
    /// other two to the whole clip.
    /// </summary>
    const int MaxCurves = 65536;
    const int MaxKeys = 1 << 20;
    const int MaxEvents = 65536;

    readonly List<(CurveBinding Binding, AnimationCurve Curve)> curves = new();
    readonly List<AnimationEvent> events = new();
    /// <summary>
    /// Cache derived from the curves; null means stale, so code that changes the list must reset
    /// it.
    /// </summary>
    ClipCurveGroup[]? compiled;
    /// <summary>
    /// Negative means unset, in which case Length is computed from the curves; an explicit 0 counts
    /// as set.
    /// </summary>
    float length = -1;
    float frameRate = 30;

    public override string TypeTag => Tag;

    /// <summary>Seconds of one pass; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (length >= 0)
                return length;
            // Starting from 0 gives an empty clip, or one whose keys all lie before zero, a length
            // of 0. Events do not extend it.
            float end = 0;
            foreach (var (_, c) in curves)
                end = MathF.Max(end, c.EndTime);
            return end;
        }
        set
        {
            // Negative values are refused because the field uses them for "unset"; once assigned,
            // a length cannot be cleared through this property.
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Length must be finite and not negative.", nameof(Length));
            length = value;
        }
    }

    public float FrameRate
    {
        get => frameRate;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentException("Frame rate must be finite and positive.", nameof(FrameRate));
            frameRate = value;
        }
    }

    public AnimationWrapMode WrapMode { get; set; }

    public bool IsLooping => WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;

    /// <summary>True when the clip moves transforms.</summary>
    public bool HasTransformCurves
    {
        get
        {
            foreach (var (b, _) in curves)
                if (b.Property <= AnimatedProperty.Scale)
                    return true;
            return false;
        }
    }

    public int CurveCount => curves.Count;

    /// <summary>
    /// Indices follow the order curves were added; removing a curve shifts the later ones down,
    /// while replacing one keeps its place.
    /// </summary>
    public CurveBinding GetBinding(int index) => curves[index].Binding;

    public AnimationCurve GetCurve(int index) => curves[index].Curve;

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Sets (or with null removes) the curve of one channel.</summary>
    public void SetCurve(CurveBinding binding, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(binding.Path);
        // The unsigned cast turns a negative channel into a huge number, so one comparison covers
        // both ends of the range.
        if ((uint)binding.Channel >= (uint)CurveBinding.ChannelCount(binding.Property))
            throw new ArgumentOutOfRangeException(nameof(binding), $"{binding.Property} has no channel {binding.Channel}.");
        if (CurveBinding.IsMaterial(binding.Property) && string.IsNullOrEmpty(binding.MaterialProperty))
            throw new ArgumentException("A material curve needs the material property's name.", nameof(binding));
        int at = curves.FindIndex(c => c.Binding == binding);
        if (curve == null)
        {
            if (at >= 0)
                curves.RemoveAt(at);
        }
        else if (at >= 0)
            curves[at] = (binding, curve);
        else
            curves.Add((binding, curve));
        // Without this, Groups would go on returning the array compiled from the previous curves.
        compiled = null;
    }

    public void SetCurve(string path, AnimatedProperty property, int channel, AnimationCurve? curve, string? materialProperty = null)
        => SetCurve(new CurveBinding(path, property, channel, materialProperty), curve);

    /// <summary>Sets the curves of every channel of a property at once (x, y, z[, w]).</summary>
    public void SetCurves(string path, AnimatedProperty property, params AnimationCurve[] channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        for (int i = 0; i < channels.Length; i++)
            SetCurve(path, property, i, channels[i]);
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        curves.Clear();
        compiled = null;
    }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!float.IsFinite(e.Time))
            throw new ArgumentException("Event time must be finite.", nameof(e));
        // Searches back from the end, so an event goes after those with an equal time. With events
        // at 0.2 and 0.5, adding 0.3 inserts at index 1 and another 0.5 at index 2.
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time)
            at--;
        events.Insert(at, e);
    }

    public void ClearEvents() => events.Clear();

    internal ClipCurveGroup[] Groups => compiled ??= ClipCurveGroup.Compile(curves);

    /// <summary>Clip-local time for a playback time, by the wrap mode.</summary>
    public float WrapTime(float time) => WrapTime(time, Length, WrapMode);

    internal static float WrapTime(float time, float len, AnimationWrapMode mode)
    {
        // Also keeps a zero length away from the remainder below, which would yield NaN.
        if (len <= 0 || !float.IsFinite(time))
            return 0;
        switch (mode)
        {
            case AnimationWrapMode.Loop:
                // With a length of 2, time 5 gives 1, time -0.5 gives -0.5 and is lifted to 1.5,
                // and time 4 gives 0, which the return turns into 2.
                float t = time % len;
                if (t < 0)
                    t += len;
                // The end of a pass shows the last pose, not the first of the next.
                return t == 0 && time > 0 ? len : t;
            case AnimationWrapMode.PingPong:
                // Odd passes run backwards: with a length of 2, time 2.5 is 0.5 into the second
                // pass and gives 1.5.
                return AnimationCurve.Wrap(time, 0, len, CurveWrap.PingPong);
            default:
                return Math.Clamp(time, 0, len);
        }
    }

    /// <summary>Poses the objects below <paramref name="root"/> as the clip has them at <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Bindings and pose are created anew on each call and used in a fixed order: add the clip,
        // build, make a pose, sample into it, write it to the objects.
        var bindings = new PoseBindings(root);
        bindings.Add(this);
        bindings.Build();
        var pose = bindings.NewPose();
        bindings.Sample(bindings.MapOf(this), WrapTime(time), pose);
        bindings.Write(pose);
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        // Format version, which Decode checks first. Any change to the order or width of the
        // fields must be made in both methods.
        w.Byte(1);
        // Writes the field rather than the property, so an unset length stays unset after a round
        // trip.
        w.F32(length);
        w.F32(frameRate);
        w.Byte((byte)WrapMode);
        w.I32(curves.Count);
        foreach (var (b, c) in curves)
        {
            w.Str(b.Path);
            w.Byte((byte)b.Property);
            w.Byte((byte)b.Channel);
            w.Str(b.MaterialProperty);
            w.Byte((byte)c.PreWrap);
            w.Byte((byte)c.PostWrap);
            w.Array<Keyframe>(c.KeySpan);
        }
        w.I32(events.Count);
        foreach (var e in events)
        {
            w.F32(e.Time);
            w.Str(e.FunctionName);
            w.Str(e.StringParameter);
            w.F32(e.FloatParameter);
            w.I32(e.IntParameter);
        }
        return w.ToArray();
    }

    /// <summary>
    /// Rebuilds a clip from Encode's layout, throwing BundleFormatException when one of its checks
    /// fails.
    /// </summary>
    public static AnimationClip Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown animation version");
        float len = r.F32();
        float rate = r.F32();
        byte wrap = r.Byte();
        // The negated form also catches NaN; -1 is let through as the mark of an unset length.
        if (!(float.IsFinite(len) && len >= -1) || !float.IsFinite(rate) || rate <= 0 || wrap > (byte)AnimationWrapMode.ClampForever)
            throw new BundleFormatException("animation header is inconsistent");
        var clip = new AnimationClip { frameRate = rate, WrapMode = (AnimationWrapMode)wrap };
        // Goes to the field because the Length setter throws on negative values.
        clip.length = len < 0 ? -1 : len;
        int n = r.Count(12);
        if (n > MaxCurves)
            throw new BundleFormatException($"animation has {n} curves");
        // Curves are appended directly rather than through SetCurve, which would silently replace
        // a repeated binding and scan the list for each curve. The set finds repeats by hash
        // instead.
        var seen = new HashSet<CurveBinding>();
        for (int i = 0; i < n; i++)
        {
            string path = r.Str();
            byte property = r.Byte();
            byte channel = r.Byte();
            string? material = r.StrOrNull();
            byte pre = r.Byte();
            byte post = r.Byte();
            var keys = r.Array<Keyframe>();
            // The property range is tested first, so ChannelCount only sees values the enum
            // defines.
            if (property > (byte)AnimatedProperty.MaterialVector || channel >= CurveBinding.ChannelCount((AnimatedProperty)property)
                || pre > (byte)CurveWrap.PingPong || post > (byte)CurveWrap.PingPong || keys.Length > MaxKeys
                || (CurveBinding.IsMaterial((AnimatedProperty)property) && string.IsNullOrEmpty(material)))
                throw new BundleFormatException($"animation curve {i} is inconsistent");
            for (int k = 0; k < keys.Length; k++)
            {
                var key = keys[k];
                // Infinite tangents pass, since curves use them for steps. Keys may share a time
                // but not go backwards.
                if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent)
                    || (k > 0 && key.Time < keys[k - 1].Time))
                    throw new BundleFormatException($"animation curve {i} has a bad key {k}");
            }
            var binding = new CurveBinding(path, (AnimatedProperty)property, channel, material);
            if (!seen.Add(binding))
                throw new BundleFormatException($"animation curve {i} repeats {binding}");
            clip.curves.Add((binding, new AnimationCurve(keys) { PreWrap = (CurveWrap)pre, PostWrap = (CurveWrap)post }));
        }
        int m = r.Count(12);
        if (m > MaxEvents)
            throw new BundleFormatException($"animation has {m} events");
        for (int i = 0; i < m; i++)
        {
            // Initializers run in written order, so these reads must stay in the order Encode
            // writes the fields.
            var e = new AnimationEvent { Time = r.F32(), FunctionName = r.Str(), StringParameter = r.Str(), FloatParameter = r.F32(), IntParameter = r.I32() };
            if (!float.IsFinite(e.Time) || !float.IsFinite(e.FloatParameter))
                throw new BundleFormatException($"animation event {i} is not finite");
            clip.AddEvent(e);
        }
        if (!r.AtEnd)
            throw new BundleFormatException("animation has trailing bytes");
        return clip;
    }

    /// <summary>
    /// Length, frame rate and wrap mode survive; an unset length then reads as 0, as no curves
    /// remain.
    /// </summary>
    protected override void ReleaseData()
    {
        curves.Clear();
        events.Clear();
        compiled = null;
    }
}
