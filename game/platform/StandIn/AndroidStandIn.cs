using System.Globalization;
using Vexa;
using Vexa.Platform;

namespace Glimr.WebGL.StandIn;

/// <summary>
/// The app's Java library, in process: the classes under com.corvane.channel and com.corvane.android that the
/// bridges call, registered under their Java names. Listener callbacks come from a Java thread of its own,
/// as on a device. Tests and the desktop drive the "device" through its properties and Simulate methods.
/// </summary>
public sealed class AndroidStandIn : IDisposable
{
    readonly object gate = new();
    readonly List<string> calls = new();
    int loginCount;
    int recordCount;

    public AndroidStandIn()
    {
        JavaThread = new JavaThread("java-callbacks");
    }

    /// <summary>The thread on which the stand-in calls the listeners.</summary>
    public JavaThread JavaThread { get; }

    // Channel SDK.
    public string ChannelId { get; set; } = "dev";
    public string AgentId { get; set; } = "desktop";
    public string InitUrl { get; set; } = WebGLPlatSetting.DefaultQueryUrl;
    public string InitData { get; set; } = "{\"sdk\":\"stand-in\"}";
    public bool InitializeSucceeds { get; set; } = true;
    public bool PaySucceeds { get; set; } = true;
    public JavaProxy? ChannelListener { get; private set; }

    // Device.
    public string DeviceId { get; set; } = "desktop-0000";
    public bool NetworkAccessible { get; set; } = true;
    public float Brightness { get; private set; } = 0.5f;
    public string? NotchInfo { get; set; }
    public bool UpdateApkAnswer { get; set; }
    public string Clipboard { get; private set; } = string.Empty;
    public bool FinishCalled { get; private set; }

    // Listeners of the static bridges.
    public JavaProxy? VoiceListener { get; private set; }
    public JavaProxy? PlayerListener { get; private set; }
    public JavaProxy? RecorderListener { get; private set; }
    public JavaProxy? NetworkListener { get; private set; }
    public int NetworkSetListenerCalls { get; private set; }
    public JavaProxy? LastDialogListener { get; private set; }
    public JavaProxy? LastPickListener { get; private set; }

    /// <summary>When true the picker answers through its Object form, and the scaled path is null.</summary>
    public bool PickAnswersWithObjects { get; set; }

    public List<string> OpenedUrls { get; } = new();

    /// <summary>Every call the bridges made, as "Class.method(arg, ...)", in order.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (gate)
                return calls.ToArray();
        }
    }

    /// <summary>Registers every stand-in class with the Java bridge.</summary>
    public void Install()
    {
        JavaBridge.RegisterClass(ChannelAgentClass());
        JavaBridge.RegisterClass(VoiceClass());
        JavaBridge.RegisterClass(PlayerClass());
        JavaBridge.RegisterClass(RecorderClass());
        JavaBridge.RegisterClass(ClipboardClass());
        JavaBridge.RegisterClass(DeviceClass());
        JavaBridge.RegisterClass(DialogClass());
        JavaBridge.RegisterClass(PickerClass());
        JavaBridge.RegisterClass(NotificationClass());
        JavaBridge.RegisterClass(NetworkClass());
        JavaBridge.RegisterClass(WebViewClass());
    }

    /// <summary>Waits until the Java thread has delivered every callback queued so far.</summary>
    public bool WaitForCallbacks(int millisecondsTimeout = 5000) => JavaThread.WaitIdle(millisecondsTimeout);

    void Record(string cls, string method, object?[] args)
    {
        string shortName = cls[(cls.LastIndexOf('.') + 1)..];
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
            parts[i] = args[i] switch
            {
                null => "null",
                float f => f.ToString(CultureInfo.InvariantCulture),
                double d => d.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                JavaProxy p => p.InterfaceName,
                var o => Convert.ToString(o, CultureInfo.InvariantCulture) ?? string.Empty,
            };
        lock (gate)
            calls.Add($"{shortName}.{method}({string.Join(", ", parts)})");
    }

    /// <summary>Calls a listener from the Java thread.</summary>
    void Answer(JavaProxy? listener, string method, params object?[] args)
    {
        if (listener == null)
            return;
        JavaThread.Post(() => listener.CallFromJava(method, args));
    }

    StandInJavaClass Class(string name) => new(name);

    StandInJavaClass ChannelAgentClass()
    {
        const string name = "com.corvane.channel.ChannelAgent";
        var agent = new StandInJavaClass(name);
        agent.Define("setEventListener", 1, a => ChannelListener = (JavaProxy?)a[0])
            .Define("getChannelID", 0, a => (object)ChannelId)
            .Define("getAgentID", 0, a => (object)AgentId)
            .Define("getInitUrl", 0, a => (object)InitUrl)
            .Define("getInitData", 0, a => (object)InitData)
            .Define("initialize", 0, a =>
            {
                Record(name, "initialize", a);
                Answer(ChannelListener, "onInitialized", InitializeSucceeds);
            })
            .Define("login", 1, a =>
            {
                Record(name, "login", a);
                int n = Interlocked.Increment(ref loginCount);
                string token = $"stand-in-token-{n:D4}";
                Answer(ChannelListener, "onLogin", $"{{\"uid\":\"{10000 + n}\",\"token\":\"{token}\",\"channel\":\"{ChannelId}\"}}");
            })
            .Define("reserve", 1, a =>
            {
                Record(name, "reserve", a);
                Answer(ChannelListener, "onReserve", "{\"reserved\":true}");
            })
            .Define("logout", 1, a =>
            {
                Record(name, "logout", a);
                Answer(ChannelListener, "onLogout");
            })
            .Define("pay", 4, a =>
            {
                Record(name, "pay", a);
                string order = a[1] as string ?? string.Empty;
                string product = a[2] as string ?? string.Empty;
                double amount = a[3] is double d ? d : 0;
                Answer(ChannelListener, "onPayCallback", PaySucceeds,
                    $"{{\"orderID\":\"{order}\",\"productID\":\"{product}\",\"amount\":{amount.ToString(CultureInfo.InvariantCulture)}}}");
            });
        foreach (var report in new[] { "reportEnterZone", "reportCreateRole", "reportLoginRole", "reportLogoutRole", "reportLevelUp" })
            agent.Define(report, 1, a => Record(name, report, a));
        // One agent object for the process, as the library's singleton.
        var instance = new JavaObject(agent);
        var cls = Class(name);
        cls.Define("getInstance", 0, a => instance);
        return cls;
    }

    StandInJavaClass VoiceClass()
    {
        const string name = "com.corvane.android.AudioGvoice";
        return Class(name)
            .Define("setListener", 1, a => VoiceListener = (JavaProxy?)a[0])
            .Define("initGvoice", 5, a =>
            {
                Record(name, "initGvoice", a);
                Answer(VoiceListener, "onInitCallback", true, "init ok");
            })
            .Define("startRecorder", 0, a => Record(name, "startRecorder", a))
            .Define("startRecorder2", 0, a =>
            {
                Record(name, "startRecorder2", a);
                return true;
            })
            .Define("stopRecorder", 0, a =>
            {
                Record(name, "stopRecorder", a);
                int n = Interlocked.Increment(ref recordCount);
                Answer(VoiceListener, "onRecorderCallback", $"voice-{n:D4}", $"/voice/voice-{n:D4}.amr");
            })
            .Define("startPlay", 1, a =>
            {
                Record(name, "startPlay", a);
                Answer(VoiceListener, "onPlayerCallback");
            })
            .Define("stopPlay", 0, a => Record(name, "stopPlay", a));
    }

    StandInJavaClass PlayerClass()
    {
        const string name = "com.corvane.android.AudioPlayer";
        return Class(name)
            .Define("setListener", 1, a => PlayerListener = (JavaProxy?)a[0])
            .Define("play", 1, a =>
            {
                Record(name, "play", a);
                Answer(PlayerListener, "onComplete");
            })
            .Define("stop", 0, a => Record(name, "stop", a));
    }

    StandInJavaClass RecorderClass()
    {
        const string name = "com.corvane.android.AudioRecorder";
        return Class(name)
            .Define("setListener", 1, a => RecorderListener = (JavaProxy?)a[0])
            .Define("start", 0, a =>
            {
                Record(name, "start", a);
                return true;
            })
            .Define("stop", 0, a =>
            {
                Record(name, "stop", a);
                Answer(RecorderListener, "onComplete", true, 0, "ok");
                return "/record/last.wav";
            })
            .Define("startRecorder", 0, a =>
            {
                Record(name, "startRecorder", a);
                return true;
            })
            .Define("stopRecorder", 0, a =>
            {
                Record(name, "stopRecorder", a);
                Answer(RecorderListener, "onComplete", true, 0, "ok");
            });
    }

    StandInJavaClass ClipboardClass()
    {
        const string name = "com.corvane.android.ClipboardTool";
        return Class(name)
            .Define("copyTextToClipboard", 1, a => Clipboard = a[0] as string ?? string.Empty)
            .Define("getTextClipboard", 0, a => (object)Clipboard);
    }

    StandInJavaClass DeviceClass()
    {
        const string name = "com.corvane.android.DeviceTool";
        return Class(name)
            .Define("getDeviceID", 0, a => (object)DeviceId)
            .Define("getNetworkAccessibility", 0, a => NetworkAccessible)
            .Define("finish", 0, a =>
            {
                Record(name, "finish", a);
                FinishCalled = true;
            })
            .Define("setScreenBrightness", 1, a => Brightness = a[0] is float f ? f : Brightness)
            .Define("getScreenBrightness", 0, a => Brightness)
            .Define("getNotchScreenInfo", 0, a => NotchInfo ?? $"0_0_{Screen.Width}_{Screen.Height}_{Screen.Width}_{Screen.Height}")
            .Define("UpdateApk", 1, a =>
            {
                Record(name, "UpdateApk", a);
                return UpdateApkAnswer;
            });
    }

    StandInJavaClass DialogClass()
    {
        const string name = "com.corvane.android.DialogManager";
        return Class(name).Define("showMessage", 4, a =>
        {
            Record(name, "showMessage", a);
            LastDialogListener = (JavaProxy?)a[3];
        });
    }

    StandInJavaClass PickerClass()
    {
        const string name = "com.corvane.android.ImagePicker";
        void Pick(string method, object?[] a)
        {
            Record(name, method, a);
            var listener = (JavaProxy?)a[2];
            LastPickListener = listener;
            if (PickAnswersWithObjects)
            {
                var path = new StandInJavaClass("java.io.File").Define("toString", 0, _ => "/pick/picked.jpg");
                Answer(listener, "onPick", new JavaObject(path), null);
            }
            else
            {
                Answer(listener, "onPick", "/pick/picked.jpg", "/pick/scaled.jpg");
            }
        }
        return Class(name)
            .Define("pickFromCamera", 3, a => Pick("pickFromCamera", a))
            .Define("pickFromPhoto", 3, a => Pick("pickFromPhoto", a));
    }

    StandInJavaClass NotificationClass()
    {
        const string name = "com.corvane.android.LocalNotification";
        return Class(name)
            .Define("SetRepeatingNotification", 6, a => Record(name, "SetRepeatingNotification", a))
            .Define("CancelAllNotifications", 1, a => Record(name, "CancelAllNotifications", a));
    }

    StandInJavaClass NetworkClass()
    {
        const string name = "com.corvane.android.NetWorkState";
        return Class(name).Define("setListener", 1, a =>
        {
            NetworkSetListenerCalls++;
            NetworkListener = (JavaProxy?)a[0];
        });
    }

    StandInJavaClass WebViewClass()
    {
        const string name = "com.corvane.android.GameWebView";
        return Class(name).Define("open", 1, a => OpenedUrls.Add(a[0] as string ?? string.Empty));
    }

    // The device's side.

    /// <summary>The user presses the button of the last dialog.</summary>
    public void SimulateDialogButton() => Answer(LastDialogListener, "onPick");

    /// <summary>The network changes; the library reports it from its thread.</summary>
    public void SimulateNetworkChange(int state, string msg) => Answer(NetworkListener, "onComplete", state, msg);

    /// <summary>The voice SDK reports an error.</summary>
    public void SimulateVoiceError(string ret, string msg) => Answer(VoiceListener, "onErrorCallback", ret, msg);

    /// <summary>The voice SDK reports a recording (also a second time for one stop).</summary>
    public void SimulateVoiceRecording(string fileId, string path) => Answer(VoiceListener, "onRecorderCallback", fileId, path);

    public void SimulateSpeechToText(string fileId, string text) => Answer(VoiceListener, "onSpeechToTextCallback", fileId, text);

    /// <summary>The channel SDK tells the game to exit.</summary>
    public void SimulateChannelExit() => Answer(ChannelListener, "onExit");

    /// <summary>Calls a listener from the Java thread with any callback (tests of odd answers).</summary>
    public void SimulateCallback(JavaProxy listener, string method, params object?[] args) => Answer(listener, method, args);

    public void Dispose() => JavaThread.Dispose();
}
