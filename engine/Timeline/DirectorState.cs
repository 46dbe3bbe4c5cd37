/*
 * Numbers the playback states so that a new director, whose State is never initialised, begins
 * Stopped.
 */
namespace Vexa.Timeline;

public enum DirectorState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}
