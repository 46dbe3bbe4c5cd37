namespace Vexa.Timeline;

/// <summary>Holds child tracks; it drives nothing itself.</summary>
public sealed class GroupTrack : TrackAsset
{
    public GroupTrack(string name) : base(name)
    {
    }

    public override bool HasOutput => false;

    internal override byte Kind => 3;
}
