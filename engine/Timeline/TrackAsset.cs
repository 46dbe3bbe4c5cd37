namespace Vexa.Timeline;

/// <summary>A track of a timeline: its name, mute flag, clips and (for groups) child tracks.</summary>
public abstract class TrackAsset
{
    readonly List<TrackAsset> children = new();

    protected TrackAsset(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; set; }

    /// <summary>A muted track does nothing while the timeline plays; a muted group mutes its children.</summary>
    public bool Muted { get; set; }

    public TrackAsset? Parent { get; private set; }

    public List<TimelineClip> Clips { get; } = new();

    /// <summary>Whether the track drives an object of the scene (groups only hold tracks).</summary>
    public virtual bool HasOutput => true;

    public IReadOnlyList<TrackAsset> GetChildTracks() => children;

    public T AddChild<T>(T track) where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.Parent != null)
            throw new InvalidOperationException($"Track {track.Name} already has a parent.");
        track.Parent = this;
        children.Add(track);
        return track;
    }

    public TimelineClip AddClip(double start, double duration)
    {
        var c = new TimelineClip { Start = start, Duration = duration };
        Clips.Add(c);
        return c;
    }

    /// <summary>End of the last clip of this track and its children.</summary>
    public double End
    {
        get
        {
            double end = 0;
            foreach (var c in Clips)
                end = Math.Max(end, c.End);
            foreach (var t in children)
                end = Math.Max(end, t.End);
            return end;
        }
    }

    internal abstract byte Kind { get; }

    public override string ToString() => $"{GetType().Name} {Name}";
}
