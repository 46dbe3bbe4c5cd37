namespace Vexa.Audio;

/// <summary>
/// One source's voice in the mixer. The mixer thread owns the playback fields; it reports back the play position,
/// whether the play ended and which play (by generation) the report is about, which the source reads on the main thread.
/// </summary>
internal sealed class AudioVoice
{
    // Mixer-thread state.
    internal short[] data = [];
    internal int channels;
    internal int frames;
    internal double position;
    internal double step;
    internal bool loop;
    internal long delay;
    internal float gainL, gainR, targetL, targetR;
    internal bool active;
    internal bool paused;
    internal int generation;
    internal int activeIndex = -1;

    // Reports, written by the mixer thread and read by the main thread.
    int reportGeneration;
    double reportPosition;
    int reportEnded;

    internal void Report(bool ended)
    {
        Volatile.Write(ref reportPosition, position);
        Volatile.Write(ref reportEnded, ended ? 1 : 0);
        Volatile.Write(ref reportGeneration, generation);
    }

    /// <summary>The last report about play <paramref name="gen"/>; false when the mixer has not taken that play yet.</summary>
    internal bool TryRead(int gen, out double framePosition, out bool ended)
    {
        if (Volatile.Read(ref reportGeneration) != gen)
        {
            framePosition = 0;
            ended = false;
            return false;
        }
        framePosition = Volatile.Read(ref reportPosition);
        ended = Volatile.Read(ref reportEnded) != 0;
        return true;
    }
}
