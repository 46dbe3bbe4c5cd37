namespace Vexa.Timeline;

/// <summary>One output of a timeline: the stream name scenes bind by and the track it comes from.</summary>
public readonly struct PlayableBinding
{
    internal PlayableBinding(TrackAsset track)
    {
        SourceObject = track;
        StreamName = track.Name;
    }

    public string StreamName { get; }

    public TrackAsset SourceObject { get; }
}
