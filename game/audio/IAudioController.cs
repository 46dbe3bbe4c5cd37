using System.Numerics;
using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>A played sound item's controller: placement, start, per-frame step, and the hand-back once it ended.</summary>
[LuaBind]
public interface IAudioController : IAudioPlayer
{
    float LeftTime { get; }

    void SetPosition(Vector3 position);

    void SetTransform(Transform transform);

    void Play();

    void Update();

    void FinshAudio();
}
