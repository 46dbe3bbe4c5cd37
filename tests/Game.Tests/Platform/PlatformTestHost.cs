using Corvane;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using QzSDK;
using Vexa;
using Vexa.Platform;
using Driver = Glimr.Glimr;

namespace Game.Tests.Platform;

/// <summary>
/// Boots a headless engine with the stand-in hosts of one platform type and the platform facades set up as at
/// start-up; collects the log. Dispose puts every process-wide piece back.
/// </summary>
internal sealed class PlatformTestHost : IDisposable
{
    /// <summary>
    /// Guarded by a lock on the list itself, since log messages can come from other threads; a test
    /// that reads it directly needs the same lock.
    /// </summary>
    public readonly List<(LogLevel Level, string Text)> Logged = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// values from before the test changed them.
    /// </summary>
    readonly RuntimePlatform platformBefore = Application.Platform;
    readonly string dataPathBefore = Application.PersistentDataPath;
    readonly string dataDir;

    public PlatformTestHost(WebGLPlatType type, bool needSdk = false, Action<PlatformStandIns>? beforeStart = null, bool initialize = true)
    {
        ResetAll();
        dataDir = Path.Combine(Path.GetTempPath(), "vexa-platform-tests", Guid.NewGuid().ToString("N"));
        // Must come before the reload below, so that the store reads the new folder and not the
        // settings of the previous path.
        Application.PersistentDataPath = dataDir;
        SettingsStore.Reload();
        Log.ToConsole = false;
        Log.Message += OnLog;
        HeadlessEngine.Start();
        StandIns = PlatformStandIns.Install(type);
        Setting = new WebGLPlatSetting { platType = type, needSDK = needSdk };
        WebGLPlatSetting.ResourceLoader = () => Setting;
        beforeStart?.Invoke(StandIns);
        if (initialize)
        {
            WebGLChannelAgent.Initialize();
            WebGLDevice.Initialize();
        }
    }

    public PlatformStandIns StandIns { get; }

    public WebGLPlatSetting Setting { get; }

    public AndroidStandIn Android => StandIns.Android;

    /// <summary>
    /// Throws for a host type without a page, so a wrongly chosen type fails here with a clear
    /// message.
    /// </summary>
    public StandInHostPage Page => StandIns.Page ?? throw new InvalidOperationException("This host type has no page.");

    public WeixinHostStandIn Weixin => StandIns.Weixin;

    public string DataDir => dataDir;

    void OnLog(LogLevel level, string text)
    {
        lock (Logged)
            Logged.Add((level, text));
    }

    public List<string> Errors()
    {
        // Returns a copy made under the lock, so later log messages do not change a list already
        // handed out.
        lock (Logged)
            return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    public List<string> Lines()
    {
        lock (Logged)
            return Logged.Select(l => l.Text).ToList();
    }

    /// <summary>Lets the Java thread deliver its callbacks, then runs frames so the pump runs them.</summary>
    public void DeliverJava(int frames = 1)
    {
        // The wait comes first because frames stepped earlier would find no callbacks to run.
        Assert.True(Android.WaitForCallbacks(), "the Java thread did not go idle");
        HeadlessEngine.Step(frames);
    }

    /// <summary>
    /// Runs before and after each test. A class with new static state needs its reset added here,
    /// or its state leaks into the next test.
    /// </summary>
    public static void ResetAll()
    {
        WebGLChannelAgent.ResetForTests();
        WebGLDevice.ResetForTests();
        WebGLTouch.ResetForTests();
        JsToVexa.ResetForTests();
        QzSDKManagerHandler.ResetForTests();
        WxInputFieldKeyboard.ResetForTests();
        SdkScheduler.ResetForTests();
        ChannelAgent.ResetForTests();
        AudioGVoice.ResetForTests();
        AudioPlayer.ResetForTests();
        AudioRecorder.ResetForTests();
        ClipboardTool.ResetForTests();
        DeviceTool.ResetForTests();
        DialogManager.ResetForTests();
        ImagePicker.ResetForTests();
        ImageTool.ResetForTests();
        LocalNotification.ResetForTests();
        NetWorkState.ResetForTests();
        WebView.ResetForTests();
        Driver.ResetForTests();
        HostPage.Reset();
        WeixinHost.Reset();
        JavaBridge.Clear();
        QzSdkSettings.Reset();
        SceneMessenger.Clear();
        WebGLPlatSetting.ResetResourceLoader();
    }

    public void Dispose()
    {
        // Unsubscribing first keeps messages from the tear-down out of the collected log.
        Log.Message -= OnLog;
        HeadlessEngine.Stop();
        StandIns.Dispose();
        ResetAll();
        Application.Platform = platformBefore;
        Application.PersistentDataPath = dataPathBefore;
        Application.TargetFrameRate = 60;
        // The original data path is back by now, so the store reloads from there.
        SettingsStore.Reload();
        Log.ToConsole = true;
        Log.ResetErrorCount();
        // Clean-up is best effort: a file still in use raises an IOException, which must not fail
        // the test.
        try
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
