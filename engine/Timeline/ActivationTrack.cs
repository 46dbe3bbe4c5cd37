namespace Vexa.Timeline;

/// <summary>Keeps the bound object active while a clip of the track is under the play head and inactive elsewhere.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public ActivationTrack(string name) : base(name)
    {
    }

    /// <summary>What the object is left as when the timeline stops.</summary>
    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.Revert;

    internal override byte Kind => 2;
}
