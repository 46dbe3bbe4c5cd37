namespace Glimr.WebGL;

/// <summary>
/// The services of the WeChat mini-game host that the client uses. Notifications and answers arrive on the
/// main thread. Failures come back as the host's error message.
/// </summary>
public interface IWeixinHost
{
    WxSystemInfo GetSystemInfoSync();

    bool IsCloudTest { get; }

    void SetPreferredFramesPerSecond(int fps);

    // Key-value storage, written at once.
    void StorageSetInt(string key, int value);
    int StorageGetInt(string key, int defaultValue);
    void StorageSetString(string key, string value);
    string StorageGetString(string key, string defaultValue);
    void StorageSetFloat(string key, float value);
    float StorageGetFloat(string key, float defaultValue);
    void StorageDeleteKey(string key);
    void StorageDeleteAll();
    bool StorageHasKey(string key);

    // On-screen keyboard.
    void ShowKeyboard(WxKeyboardOption option, Action<string> fail);
    void HideKeyboard(Action<string> fail);
    event Action<string>? KeyboardInput;
    event Action<string>? KeyboardConfirm;
    event Action<string>? KeyboardComplete;

    // Touches: each notification carries the changed touches.
    event Action<IReadOnlyList<WebTouchItem>>? TouchStart;
    event Action<IReadOnlyList<WebTouchItem>>? TouchMove;
    event Action<IReadOnlyList<WebTouchItem>>? TouchEnd;
    event Action<IReadOnlyList<WebTouchItem>>? TouchCancel;

    // Foreground and background.
    event Action? Show;
    event Action? Hide;

    void GetBatteryInfo(Action<WxBatteryInfo> success, Action<string> fail, Action<string> complete);

    /// <summary>The synchronous battery answer, or null when the host gives none.</summary>
    WxBatteryInfo? GetBatteryInfoSync();

    void SetClipboardData(string data, Action success, Action<string> fail);

    void SetKeepScreenOn(bool keepScreenOn, Action<string> fail);

    /// <summary>Removes a file from the host's file cache.</summary>
    void RemoveCachedFile(string path);

    /// <summary>An inner audio context for the sound file <paramref name="src"/>; the host fetches it first when <paramref name="needDownload"/>.</summary>
    IWxInnerAudioContext CreateInnerAudioContext(string src, bool needDownload, bool loop, float volume);

    /// <summary>Fetches sound files ahead of use; <paramref name="complete"/> gets the host's code (0 when all arrived).</summary>
    void PreDownloadAudios(IReadOnlyList<string> names, Action<int> complete);
}
