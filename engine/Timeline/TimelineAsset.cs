/*
 * Holds a tree of tracks and converts it to and from a versioned binary payload. Encode and Decode
 * walk the tree in the same depth-first order, with Write and Read mirroring each other field by
 * field, so a change to one needs the same change in the other. Decoding leaves clips with only a
 * reference to their animation; a director calls ResolveClips on a fresh start to fill in the
 * objects before it evaluates.
 */
using Vexa.Animation;
using Vexa.Assets;

namespace Vexa.Timeline;

/// <summary>
/// Tracks over time: animation, activation and group tracks with their clips. Its outputs are its top-level tracks,
/// by stream name (the track's name); a director binds each to an object of the scene. Stored in bundles under the
/// tag "timeline".
/// </summary>
public sealed class TimelineAsset : Asset
{
    public const string Tag = "timeline";
    /// <summary>
    /// Caps each count read from a payload and also the total number of tracks in one Decode.
    /// </summary>
    const int MaxItems = 65536;

    readonly List<TrackAsset> tracks = new();
    /// <summary>
    /// -1 means no explicit length, so Duration is computed from the tracks; an explicit 0 is a
    /// real length.
    /// </summary>
    double duration = -1;
    bool resolved;

    public override string TypeTag => Tag;

    public IReadOnlyList<TrackAsset> RootTracks => tracks;

    /// <summary>Seconds; the end of the last clip unless set.</summary>
    public double Duration
    {
        get
        {
            if (duration >= 0)
                return duration;
            // Recomputed at each read, so clip edits show at once: tracks ending at 3 and 5 give
            // 5, and no tracks give 0.
            double end = 0;
            foreach (var t in tracks)
                end = Math.Max(end, t.End);
            return end;
        }
        set => duration = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentException("Duration must be finite and not negative.", nameof(Duration));
    }

    /// <summary>The top-level tracks, in order, each by its stream name.</summary>
    public IEnumerable<PlayableBinding> Outputs
    {
        get
        {
            foreach (var t in tracks)
                yield return new PlayableBinding(t);
        }
    }

    public int OutputTrackCount => tracks.Count;

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(track);
        tracks.Add(track);
        return track;
    }

    /// <summary>Every track, depth first, a track before its children.</summary>
    public void GetAllTracks(List<TrackAsset> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Clearing first lets a caller reuse one list, as PlayableDirector does with its walk
        // list.
        result.Clear();
        foreach (var t in tracks)
            Collect(t, result);
    }

    static void Collect(TrackAsset t, List<TrackAsset> result)
    {
        result.Add(t);
        foreach (var c in t.GetChildTracks())
            Collect(c, result);
    }

    /// <summary>Looks the clips content names up in the bundles, once.</summary>
    internal void ResolveClips()
    {
        if (resolved)
            return;
        // Set before the lookups, so later calls return at once: a clip added afterwards, or one
        // whose lookup gave null, is not looked up again.
        resolved = true;
        var all = new List<TrackAsset>();
        GetAllTracks(all);
        foreach (var t in all)
            foreach (var c in t.Clips)
                if (c.Animation == null && !c.AnimationRef.IsEmpty)
                    c.Animation = BundleRefs.Resolve<AnimationClip>(this, c.AnimationRef);
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        // Writes the raw field rather than the property, so an unset length stays -1 and is still
        // computed after decoding.
        w.F64(duration);
        w.I32(tracks.Count);
        foreach (var t in tracks)
            Write(w, t);
        return w.ToArray();
    }

    static void Write(PayloadWriter w, TrackAsset t)
    {
        w.Byte(t.Kind);
        w.Str(t.Name);
        w.Bool(t.Muted);
        // Tracks of other kinds write a 0 here, which keeps the layout the same for all kinds;
        // Read consumes the byte for each track.
        w.Byte(t is ActivationTrack a ? (byte)a.PostPlayback : (byte)0);
        w.I32(t.Clips.Count);
        foreach (var c in t.Clips)
        {
            w.Str(c.DisplayName);
            w.F64(c.Start);
            w.F64(c.Duration);
            w.F64(c.ClipIn);
            w.F64(c.TimeScale);
            // A clip given its animation directly has no reference, so one is made from the
            // animation's name and tag; the animation data itself is not stored.
            var r = c.AnimationRef.IsEmpty && c.Animation != null ? new AssetRef("", c.Animation.Name, AnimationClip.Tag) : c.AnimationRef;
            r.Write(w);
        }
        var children = t.GetChildTracks();
        w.I32(children.Count);
        foreach (var child in children)
            Write(w, child);
    }

    public static TimelineAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown timeline version");
        var asset = new TimelineAsset();
        double d = r.F64();
        if (!double.IsFinite(d) || d < -1)
            throw new BundleFormatException("timeline duration is inconsistent");
        // Anything from -1 up to but not including 0 becomes the unset marker: -0.5 is stored as
        // -1, while 0 stays 0.
        asset.duration = d < 0 ? -1 : d;
        int n = Bounded(r.Count(15));
        // Passed by reference through the whole recursion, so it counts tracks across all
        // branches, not per parent.
        int budget = MaxItems;
        for (int i = 0; i < n; i++)
            asset.tracks.Add(Read(ref r, 0, ref budget));
        // Leftover bytes mean reader and payload disagree on the layout, so the result is
        // rejected.
        if (!r.AtEnd)
            throw new BundleFormatException("timeline has trailing bytes");
        return asset;
    }

    static TrackAsset Read(ref PayloadReader r, int depth, ref int budget)
    {
        // Top-level tracks have depth 0, so depth 32 still passes and 33 throws; this bounds the
        // recursion.
        if (depth > 32 || --budget < 0)
            throw new BundleFormatException("timeline tracks nest too deep or are too many");
        byte kind = r.Byte();
        string name = r.Str();
        TrackAsset t = kind switch
        {
            1 => new AnimationTrack(name),
            2 => new ActivationTrack(name),
            3 => new GroupTrack(name),
            _ => throw new BundleFormatException($"timeline track kind {kind} is unknown"),
        };
        t.Muted = r.Bool();
        byte post = r.Byte();
        // The byte is range-checked before the cast, since a C# enum cast accepts any number: 3
        // passes, 4 throws. Other kinds ignore it.
        if (t is ActivationTrack a)
            a.PostPlayback = post <= (byte)ActivationPostPlayback.LeaveAsIs ? (ActivationPostPlayback)post : throw new BundleFormatException("timeline activation track is inconsistent");
        int clips = Bounded(r.Count(48));
        for (int i = 0; i < clips; i++)
        {
            var c = new TimelineClip { DisplayName = r.Str() };
            double start = r.F64(), length = r.F64(), clipIn = r.F64(), scale = r.F64();
            // Checked before the setters run, so bad data raises BundleFormatException instead of
            // their ArgumentException. ClipIn and TimeScale need only be finite and may be
            // negative.
            if (!double.IsFinite(start) || start < 0 || !double.IsFinite(length) || length < 0 || !double.IsFinite(clipIn) || !double.IsFinite(scale))
                throw new BundleFormatException($"timeline clip {i} of {name} is inconsistent");
            c.Start = start;
            c.Duration = length;
            c.ClipIn = clipIn;
            c.TimeScale = scale;
            c.AnimationRef = AssetRef.Read(ref r);
            t.Clips.Add(c);
        }
        int children = Bounded(r.Count(15));
        // AddChild also sets the child's Parent, which top-level tracks added by Decode leave
        // null.
        for (int i = 0; i < children; i++)
            t.AddChild(Read(ref r, depth + 1, ref budget));
        return t;
    }

    static int Bounded(int n) => n <= MaxItems ? n : throw new BundleFormatException($"timeline holds {n} items");
}
