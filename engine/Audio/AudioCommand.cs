namespace Vexa.Audio;

/// <summary>What the main thread tells the mixer; applied in order at the mixer's position of the frame that sent it.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public AudioVoice? Voice;
    public short[]? Data;
    public int Channels;
    public int Frames;
    public int Generation;
    public double Position;
    public double Step;
    public long Delay;
    public float GainL, GainR;
    public bool Loop;

    /// <summary>For <see cref="AudioCommandKind.Advance"/>: the mixer may render up to this output frame.</summary>
    public long Limit;
}

internal enum AudioCommandKind : byte
{
    Play,
    Stop,
    Pause,
    Resume,
    Seek,
    Update,
    Advance,
}
