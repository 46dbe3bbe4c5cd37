namespace Vexa.Timeline;

/// <summary>Plays its clips on the bound object (an animator's object or any object), over what an animator put there.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public AnimationTrack(string name) : base(name)
    {
    }

    internal override byte Kind => 1;
}
