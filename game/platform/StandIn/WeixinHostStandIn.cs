using System.Globalization;
using Vexa;

namespace Glimr.WebGL.StandIn;

/// <summary>
/// An in-process WeChat host for the desktop and tests: system information, storage in memory,
/// keyboard, touches, battery, clipboard and keep-screen-on. Its "user" side (touching, typing, going to
/// the background) is driven through the Simulate methods, on the main thread, as the host would.
/// </summary>
public sealed class WeixinHostStandIn : IWeixinHost
{
    readonly Dictionary<string, string> storage = new(StringComparer.Ordinal);
    readonly List<WebTouchItem> changed = new(4);

    public WxSystemInfo SystemInfo { get; set; } = new()
    {
        platform = "android",
        system = "Android 13",
        screenWidth = 812,
        screenHeight = 375,
        benchmarkLevel = 30,
        deviceOrientation = "landscape",
        safeArea = new WxSafeArea { left = 44, right = 768, top = 0, bottom = 375, width = 724, height = 375 },
    };

    /// <summary>How many times the system information was asked for.</summary>
    public int SystemInfoCalls { get; private set; }

    public bool IsCloudTest { get; set; }

    public int PreferredFramesPerSecond { get; private set; } = 60;

    public string Clipboard { get; private set; } = string.Empty;

    /// <summary>When set, clipboard, keyboard and keep-screen-on calls fail with this message.</summary>
    public string? FailWith { get; set; }

    /// <summary>The battery; null makes both battery calls answer nothing (the async one fails).</summary>
    public WxBatteryInfo? Battery { get; set; } = new WxBatteryInfo(80, false);

    public bool KeepScreenOn { get; private set; }

    public int KeepScreenOnCalls { get; private set; }

    public bool KeyboardOpen { get; private set; }

    public WxKeyboardOption LastKeyboardOption { get; private set; }

    public List<string> RemovedFiles { get; } = new();

    public event Action<string>? KeyboardInput;
    public event Action<string>? KeyboardConfirm;
    public event Action<string>? KeyboardComplete;
    public event Action<IReadOnlyList<WebTouchItem>>? TouchStart;
    public event Action<IReadOnlyList<WebTouchItem>>? TouchMove;
    public event Action<IReadOnlyList<WebTouchItem>>? TouchEnd;
    public event Action<IReadOnlyList<WebTouchItem>>? TouchCancel;
    public event Action? Show;
    public event Action? Hide;

    /// <summary>Number of subscribers to the touch-start notification (the touch bridge subscribes once).</summary>
    public int TouchStartSubscribers => TouchStart?.GetInvocationList().Length ?? 0;

    public WxSystemInfo GetSystemInfoSync()
    {
        SystemInfoCalls++;
        return SystemInfo;
    }

    public void SetPreferredFramesPerSecond(int fps) => PreferredFramesPerSecond = fps;

    public void StorageSetInt(string key, int value) => storage[Key(key)] = "i" + value.ToString(CultureInfo.InvariantCulture);

    public int StorageGetInt(string key, int defaultValue) =>
        storage.TryGetValue(Key(key), out var v) && v[0] == 'i' && int.TryParse(v.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;

    public void StorageSetString(string key, string value) => storage[Key(key)] = "s" + (value ?? string.Empty);

    public string StorageGetString(string key, string defaultValue) =>
        storage.TryGetValue(Key(key), out var v) && v[0] == 's' ? v[1..] : defaultValue;

    public void StorageSetFloat(string key, float value) => storage[Key(key)] = "f" + value.ToString("R", CultureInfo.InvariantCulture);

    public float StorageGetFloat(string key, float defaultValue) =>
        storage.TryGetValue(Key(key), out var v) && v[0] == 'f' && float.TryParse(v.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;

    public void StorageDeleteKey(string key) => storage.Remove(Key(key));

    public void StorageDeleteAll() => storage.Clear();

    public bool StorageHasKey(string key) => storage.ContainsKey(Key(key));

    public int StorageCount => storage.Count;

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    public void ShowKeyboard(WxKeyboardOption option, Action<string> fail)
    {
        LastKeyboardOption = option;
        if (FailWith != null)
        {
            fail(FailWith);
            return;
        }
        KeyboardOpen = true;
    }

    public void HideKeyboard(Action<string> fail)
    {
        if (FailWith != null)
        {
            fail(FailWith);
            return;
        }
        KeyboardOpen = false;
    }

    public void GetBatteryInfo(Action<WxBatteryInfo> success, Action<string> fail, Action<string> complete)
    {
        if (Battery is { } b)
        {
            success(b);
            complete("getBatteryInfo:ok");
        }
        else
        {
            fail("getBatteryInfo:fail");
            complete("getBatteryInfo:fail");
        }
    }

    public WxBatteryInfo? GetBatteryInfoSync() => Battery;

    public void SetClipboardData(string data, Action success, Action<string> fail)
    {
        if (FailWith != null)
        {
            fail(FailWith);
            return;
        }
        Clipboard = data ?? string.Empty;
        success();
    }

    public void SetKeepScreenOn(bool keepScreenOn, Action<string> fail)
    {
        KeepScreenOnCalls++;
        if (FailWith != null)
        {
            fail(FailWith);
            return;
        }
        KeepScreenOn = keepScreenOn;
    }

    public void RemoveCachedFile(string path) => RemovedFiles.Add(path);

    /// <summary>The host's inner audio contexts and fetch-ahead.</summary>
    public WxAudioStandIn Audio { get; } = new();

    public IWxInnerAudioContext CreateInnerAudioContext(string src, bool needDownload, bool loop, float volume) =>
        Audio.Create(src, needDownload, loop, volume);

    public void PreDownloadAudios(IReadOnlyList<string> names, Action<int> complete) => Audio.PreDownload(names, complete);

    // The user's side.

    /// <summary>The user types; the keyboard reports the text while typing, cut to the keyboard's maximum length.</summary>
    public void SimulateTyping(string text)
    {
        KeyboardInput?.Invoke(Cut(text));
    }

    /// <summary>The user confirms: the keyboard closes with the text (cut to its maximum length).</summary>
    public void SimulateConfirm(string text)
    {
        string value = Cut(text);
        KeyboardOpen = false;
        KeyboardConfirm?.Invoke(value);
        KeyboardComplete?.Invoke(value);
    }

    string Cut(string text)
    {
        int max = LastKeyboardOption.MaxLength;
        return max > 0 && text.Length > max ? text[..max] : text;
    }

    public void SimulateTouch(TouchPhase phase, params WebTouchItem[] touches)
    {
        changed.Clear();
        changed.AddRange(touches);
        var e = phase switch
        {
            TouchPhase.Began => TouchStart,
            TouchPhase.Moved => TouchMove,
            TouchPhase.Ended => TouchEnd,
            _ => TouchCancel,
        };
        e?.Invoke(changed);
    }

    public void SimulateShow() => Show?.Invoke();

    public void SimulateHide() => Hide?.Invoke();
}
