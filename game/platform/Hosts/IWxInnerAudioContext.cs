namespace Glimr.WebGL;

/// <summary>One of the WeChat host's inner audio contexts: a sound file the host fetches and plays itself.</summary>
public interface IWxInnerAudioContext
{
    /// <summary>Told (on the main thread) each time the context has enough data to play.</summary>
    void OnCanplay(Action callback);

    void OnError(Action<string> callback);

    void OnEnded(Action callback);

    void Play();

    void Stop();

    void SetVolume(float volume);

    void SetLoop(bool loop);

    void Destroy();
}
