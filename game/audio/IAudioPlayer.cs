using Vexa.Script;

namespace Corvane;

/// <summary>A sound in progress as code that only starts it sees it.</summary>
[LuaBind]
public interface IAudioPlayer
{
    bool IsPlaying { get; }

    void Stop();
}
