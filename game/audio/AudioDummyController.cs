using System.Numerics;
using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>The sound that is not playing: what a refused play returns. One shared instance, so refusals allocate nothing.</summary>
[LuaBind(Exclude = ["Default"])]
public sealed class AudioDummyController : IAudioController
{
    static AudioDummyController? dummyDefault;

    AudioDummyController()
    {
    }

    public static AudioDummyController Default => dummyDefault ??= new AudioDummyController();

    public float LeftTime => 0f;

    public bool IsPlaying => false;

    public void SetPosition(Vector3 position)
    {
    }

    public void SetTransform(Transform transform)
    {
    }

    public void Play()
    {
    }

    public void Update()
    {
    }

    public void FinshAudio()
    {
    }

    public void Stop()
    {
    }
}
