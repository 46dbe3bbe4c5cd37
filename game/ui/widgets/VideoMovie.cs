using Vexa;
using Vexa.Audio;
using Vexa.Script;
using Vexa.UI;
using Vexa.Video;

/// <summary>
/// Plays a video inside a UI panel: drives the video player on its object, shows the picture in a raw image, routes
/// the sound to an audio source and tells the scripts when preparation completes, for every frame, at the end (or
/// loop point) and about errors. The source is a video clip or a URL (a packaged app file too); it is applied once
/// the component has run its first frame. Each callback slot holds one script function; nil clears it.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class VideoMovie : Behaviour, IFrameHandler
{
    public delegate void PlayerCallback(VideoPlayer player);

    public delegate void PlayerErrorCallback(VideoPlayer player, string message);

    VideoPlayer? player;
    [AuthoredField, LuaHide]
    public RawImage? rawImage;
    [AuthoredField, LuaHide]
    public AudioSource? audioSource;
    PlayerCallback? videoPlayerPlayCallBack;
    PlayerCallback? playEndOrPlayLoopCallBack;
    PlayerCallback? videoPlayingCallBack;
    PlayerErrorCallback? playerErrorCallBack;
    bool is_starr;
    VideoClip? m_clip;
    string? m_url;
    bool m_play;
    readonly Action<VideoPlayer> onPrepared;
    readonly Action<VideoPlayer> onLoopPoint;
    readonly Action<VideoPlayer, long> onFrameReady;
    readonly Action<VideoPlayer, string> onError;

    public VideoMovie()
    {
        onPrepared = p => videoPlayerPlayCallBack?.Invoke(p);
        onLoopPoint = p => playEndOrPlayLoopCallBack?.Invoke(p);
        onFrameReady = (p, _) => videoPlayingCallBack?.Invoke(p);
        onError = (p, message) => playerErrorCallBack?.Invoke(p, message);
    }

    [LuaHide]
    public VideoPlayer? Player => player;

    protected override void OnFirstRun()
    {
        if (rawImage != null)
            rawImage.Enabled = false;
        player = SceneObject.GetComponent<VideoPlayer>();
        if (player != null)
        {
            player.PlayOnAwake = false;
            player.SendFrameReadyEvents = true;
            player.RenderMode = VideoRenderMode.RenderTexture;
            player.Prepared += onPrepared;
            player.LoopPointReached += onLoopPoint;
            player.FrameReady += onFrameReady;
            player.ErrorReceived += onError;
        }
        is_starr = true;
        if (m_clip != null)
            ApplyClip();
        if (m_url != null)
            ApplyUrl();
    }

    protected override void OnDestroyed()
    {
        if (player == null || !player.IsAlive)
            return;
        player.Prepared -= onPrepared;
        player.LoopPointReached -= onLoopPoint;
        player.FrameReady -= onFrameReady;
        player.ErrorReceived -= onError;
    }

    public void SetVideoClip(VideoClip clip, bool play = true)
    {
        m_clip = clip;
        m_play = play;
        if (is_starr)
            ApplyClip();
    }

    public void SetVideoClip(string url, bool play = true)
    {
        m_url = url;
        m_play = play;
        if (is_starr)
            ApplyUrl();
    }

    void ApplyUrl()
    {
        if (player == null)
            return;
        player.Source = VideoSource.Url;
        player.Url = m_url;
        player.ControlledAudioTrackCount = 1;
        Applied();
    }

    void ApplyClip()
    {
        if (player == null)
            return;
        player.Source = VideoSource.VideoClip;
        player.Clip = m_clip;
        Applied();
    }

    void Applied()
    {
        if (audioSource != null)
            player!.SetTargetAudioSource(0, audioSource);
        if (!m_play)
        {
            // Prepared now, so that Play starts at once.
            player!.Prepare();
            return;
        }
        ShowImage();
        player!.Play();
    }

    void ShowImage()
    {
        if (rawImage != null)
            rawImage.Enabled = true;
    }

    public void Play(bool replay = false)
    {
        if (player == null)
            return;
        if (replay)
            player.Frame = 0;
        ShowImage();
        player.Play();
    }

    public void PlayOrPause()
    {
        if (player == null)
            return;
        if (player.IsPlaying)
        {
            player.Pause();
            return;
        }
        ShowImage();
        Play(false);
    }

    public void Pause() => player?.Pause();

    public void Stop() => player?.Stop();

    /// <summary>The video's length in whole seconds.</summary>
    public int GetTime() => player == null || player.FrameRate <= 0 ? 0 : (int)(player.FrameCount / player.FrameRate);

    /// <summary>Jumps to a whole second and plays.</summary>
    public void SetTime(int seconds)
    {
        if (player == null)
            return;
        player.Frame = (long)(player.FrameRate * seconds);
        player.Play();
    }

    /// <summary>The URL of a file packed in the app's assets (on the desktop, the packaged folder).</summary>
    public string GetFilePath(string fileName) => "jar:file://" + Application.DataPath + "!/assets/" + fileName;

    public string GetFilePath2(string fileName) => Application.DataPath + "!assets/" + fileName;

    public void SetVideoPlayingCallBack(PlayerCallback? callback) => videoPlayingCallBack = callback;

    public void SetPlayerPlayCallBack(PlayerCallback? callback) => videoPlayerPlayCallBack = callback;

    public void SetPlayEndOrPlayLoopCallBack(PlayerCallback? callback) => playEndOrPlayLoopCallBack = callback;

    public void SetPlayerErrorCallBack(PlayerErrorCallback? callback) => playerErrorCallBack = callback;

    /// <summary>Loads the video asset "0" of a bundle file (inside the data or packaged folder) and hands it on; the bundle stays loaded.</summary>
    [LuaHide]
    public void LoadVideoClicp(string path, Action<VideoClip>? callback)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!ReadableFolders.TryResolve(path, out string full))
        {
            Log.Warning($"[VideoMovie] {path}: only bundles inside the data or packaged folder are read");
            return;
        }
        if (!AssetBundle.TryLoadFromFile(full, out var bundle, out string? error))
        {
            Log.Warning($"[VideoMovie] {path}: {error}");
            return;
        }
        var clip = bundle!.LoadAsset<VideoClip>("0");
        if (clip != null)
            callback?.Invoke(clip);
    }

    [LuaHide]
    public void OnFrame()
    {
        if (player == null || rawImage == null || player.Texture == null)
            return;
        if (player.IsPlaying)
            rawImage.Enabled = true;
        rawImage.Texture = player.Texture;
    }
}
