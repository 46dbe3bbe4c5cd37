/*
 * Exercises the C# wrappers around Java device services: screen, notifications, network, dialogs,
 * pictures, voice and sound. Calls go out to the fake Android object, which records them as text
 * in Calls and holds the prepared answers. Callbacks travel the other way: a fake operation or a
 * Simulate call raises them, and they reach the C# delegate when the test runs DeliverJava.
 * Assertions on callback results therefore come after that call.
 */
using Corvane;
using Glimr.WebGL;
using Vexa;
using Vexa.Platform;

namespace Game.Tests.Platform;

public sealed class DeviceBridgeTests
{
    /// <summary>
    /// The fields are x, y, width, height, then the two resolution numbers, split at underscores. A
    /// seventh field is ignored, while fewer than six make the answer all zeros. One unreadable
    /// field also clears everything: "1.5" in the last, whole-number place zeroes the rectangle as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("0_0_1080_2200_1080_2340", 0f, 0f, 1080f, 2200f, 1080, 2340)]
    [InlineData("1_2_3_4_5_6_7", 1f, 2f, 3f, 4f, 5, 6)]
    [InlineData("0_0_1080_2200_1080", 0f, 0f, 0f, 0f, 0, 0)]
    [InlineData("", 0f, 0f, 0f, 0f, 0, 0)]
    [InlineData("a_0_1080_2200_1080_2340", 0f, 0f, 0f, 0f, 0, 0)]
    [InlineData("0_0_10.5_20_1_1.5", 0f, 0f, 0f, 0f, 0, 0)]
    public void The_notch_information_gives_the_safe_area(string info, float x, float y, float w, float h, int rw, int rh)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        host.Android.NotchInfo = info;
        DeviceTool.GetScreenSafeAreaFix(out var rect, out int resW, out int resH);
        Assert.Equal((new Rect(x, y, w, h), rw, rh), (rect, resW, resH));
    }

    [Fact]
    public void Device_facts_and_controls_go_to_java()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        host.Android.DeviceId = "dev-42";
        Assert.Equal("dev-42", DeviceTool.GetDeviceID());
        Assert.True(DeviceTool.GetNetworkAccessibility());
        DeviceTool.SetScreenBrightness(0.8f);
        Assert.Equal(0.8f, DeviceTool.GetScreenBrightness());
        host.Android.UpdateApkAnswer = true;
        Assert.True(DeviceTool.UpdateApk("{\"url\":\"x\"}"));
        DeviceTool.Quit();
        Assert.True(host.Android.FinishCalled);
        ClipboardTool.CopyTextToClipboard("剪贴板");
        Assert.Equal("剪贴板", ClipboardTool.GetTextClipboard());
        WebView.Open("http://page");
        Assert.Equal(new[] { "http://page" }, host.Android.OpenedUrls);
    }

    /// <summary>
    /// The unit becomes a length in milliseconds: Quarter is 15 × 60 × 1000 = 900000 and Day is 24
    /// × 3600 × 1000 = 86400000. The Era value is 36500 such days, far beyond an int, so the
    /// arithmetic has to be done in long. An undefined unit gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(LocalNotification.CalendarUnit.Quarter, 900000L)]
    [InlineData(LocalNotification.CalendarUnit.Day, 86400000L)]
    [InlineData(LocalNotification.CalendarUnit.Era, 3153600000000L)]
    [InlineData((LocalNotification.CalendarUnit)9, 0L)]
    public void Repeating_notifications_pass_the_interval_in_milliseconds_and_the_message_twice(LocalNotification.CalendarUnit unit, long ms)
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        LocalNotification.SendRepeatingNotification(3, 1700000000000L, unit, "t", "m");
        LocalNotification.CancelAllNotifications(10);
        // Compares the complete list of calls, so a further Java call made while starting the host
        // or sending the notification would fail here too.
        Assert.Equal(new[] { $"LocalNotification.SetRepeatingNotification(3, 1700000000000, {ms}, t, m, m)", "LocalNotification.CancelAllNotifications(10)" }, host.Android.Calls);
    }

    [Fact]
    public void A_network_listener_gets_the_last_state_at_once_and_later_changes_on_the_main_thread()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        int main = Environment.CurrentManagedThreadId;
        var got = new List<string>();
        NetWorkState.SetNetWorkStateListener((s, m) => got.Add($"a {s} {m} {Environment.CurrentManagedThreadId == main}"));
        // The listener has run before SetNetWorkStateListener returned, with no delivery needed.
        // The two spaces surround an empty message, the state before any change was reported.
        Assert.Equal(new[] { "a 0  True" }, got);
        host.Android.SimulateNetworkChange(2, "wifi");
        // The simulated change waits until this call runs it on the test's own thread, which is
        // what the True in the next assertion confirms.
        host.DeliverJava();
        Assert.Equal("a 2 wifi True", got[^1]);
        NetWorkState.SetNetWorkStateListener((s, m) => got.Add($"b {s} {m}"));
        Assert.Equal("b 2 wifi", got[^1]);
        // Each non-null listener so far has led to one registration on the Java side, even though
        // the second replaced the first.
        Assert.Equal(2, host.Android.NetworkSetListenerCalls);
        NetWorkState.SetNetWorkStateListener(null);
        host.Android.SimulateNetworkChange(1, "mobile");
        host.DeliverJava();
        Assert.Equal(3, got.Count);
        // Removing the listener stops the callbacks but not the tracking: the change to mobile is
        // still stored, ready for the next listener.
        Assert.Equal((1, "mobile"), NetWorkState.LastState);
    }

    [Fact]
    public void A_dialog_button_runs_its_callback_and_a_dialog_without_one_does_nothing()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        int pressed = 0;
        DialogManager.ShowMessage("t", "m", "OK", () => pressed++);
        host.Android.SimulateDialogButton();
        host.DeliverJava();
        Assert.Equal(1, pressed);
        DialogManager.ShowMessage("t2", "m2", "OK", null);
        host.Android.SimulateDialogButton();
        host.DeliverJava();
        // Still 1: the dialog without a callback must neither fail nor fall back on the callback
        // of the earlier dialog.
        Assert.Equal(1, pressed);
        Assert.Equal("DialogManager.showMessage(t2, m2, OK, com.corvane.android.DialogListener)", host.Android.Calls[^1]);
    }

    [Fact]
    public void The_picker_answers_in_text_and_object_forms()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var got = new List<string>();
        // Writes a null second path as "absent", so that it can be told apart from an empty text
        // in the comparison.
        ImagePicker.PickFromPhoto(512, 256, (a, b) => got.Add($"{a}|{b ?? "absent"}"));
        host.DeliverJava();
        // Switches the fake to its object form of answer, in which no scaled path arrives and the
        // callback gets null for it.
        host.Android.PickAnswersWithObjects = true;
        ImagePicker.PickFromCamera(512, 256, (a, b) => got.Add($"{a}|{b ?? "absent"}"));
        host.DeliverJava();
        // With no callback the answer is still delivered and must be dropped quietly; the expected
        // list has only two entries.
        ImagePicker.PickFromCamera(1, 1, null);
        host.DeliverJava();
        Assert.Equal(new[] { "/pick/picked.jpg|/pick/scaled.jpg", "/pick/picked.jpg|absent" }, got);
    }

    [Fact]
    public void Voice_results_go_to_the_latest_operations_callback()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var got = new List<string>();
        AudioGVoice.InitFeesVoice("app", "key", "open-1", "srv", 1, (ok, a, b) => got.Add($"init {ok} {a} {b}"));
        host.DeliverJava();
        // Each voice operation that takes a callback replaces the one before it. From here until
        // StartPlay, every reported result is labelled "stop", whichever event caused it.
        AudioGVoice.StopRecorder((ok, a, b) => got.Add($"stop {ok} {a} {b}"));
        host.DeliverJava();
        host.Android.SimulateVoiceError("12", "mic busy");
        host.Android.SimulateVoiceRecording("voice-x", "/voice/x.amr");
        // Adds no line to the expected list: the speech-to-text result is accepted by the listener
        // but does not reach this callback.
        host.Android.SimulateSpeechToText("voice-x", "hello");
        host.DeliverJava();
        AudioGVoice.StartPlay("voice-x", (ok, a, b) => got.Add($"play {ok} {a} {b}"));
        host.DeliverJava();
        // An error arrives as ok = False with the code and message as texts. It is labelled "play"
        // because StartPlay was the last operation to set the callback.
        host.Android.SimulateVoiceError("13", "bad file");
        host.DeliverJava();
        Assert.Equal(new[]
        {
            "init True open-1 init ok",
            "stop True voice-0001 /voice/voice-0001.amr",
            "stop False 12 mic busy",
            "stop True voice-x /voice/x.amr",
            "play True 0 0",
            "play False 13 bad file",
        }, got);
        Assert.True(AudioGVoice.StartRecorder2());
        AudioGVoice.StartRecorder();
        AudioGVoice.StopPlay();
        Assert.Contains("AudioGvoice.initGvoice(app, key, open-1, srv, 1)", host.Android.Calls);
        Assert.NotNull(host.Android.VoiceListener);
    }

    [Fact]
    public void Player_and_recorder_report_through_their_single_slot()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var got = new List<string>();
        AudioPlayer.Play("file:///a.ogg", () => got.Add("end a"));
        AudioPlayer.Play("file:///b.ogg", null); // replaces the slot: both ends call nothing now
        host.DeliverJava();
        AudioPlayer.Stop();
        Assert.Empty(got);
        Assert.Contains("AudioPlayer.stop()", host.Android.Calls);

        Assert.True(AudioRecorder.Start((s, e, m) => got.Add($"rec {s} {e} {m}")));
        Assert.Equal("/record/last.wav", AudioRecorder.Stop());
        host.DeliverJava();
        // Raises the Java method by name on the listener that Start registered, so this line
        // depends on the earlier Start. The callback is still in place after Stop and receives the
        // failure.
        host.Android.SimulateCallback(host.Android.RecorderListener!, "onComplete", false, 7, "denied");
        host.DeliverJava();
        // Passing null replaces the earlier callback, so the recording that ends below adds
        // nothing to the list.
        Assert.True(AudioRecorder.StartRecorder(null));
        AudioRecorder.StopRecorder();
        host.DeliverJava();
        Assert.Equal(new[] { "rec True 0 ok", "rec False 7 denied" }, got);
    }

    [Fact]
    public void The_image_tool_slot_is_one_shot()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        var got = new List<string>();
        ImageTool.Listener.Complete = (s, j) => got.Add($"{s} {j}");
        host.Android.SimulateCallback(ImageTool.Listener, "onCallback", true, "{}");
        // Raised before anything has been delivered, so the one-shot rule has to hold with two
        // callbacks pending: only the first reaches the delegate.
        host.Android.SimulateCallback(ImageTool.Listener, "onCallback", false, "{}");
        host.DeliverJava();
        Assert.Equal(new[] { "True {}" }, got);
    }

    [Fact]
    public void A_callback_that_the_listener_does_not_know_fails_on_the_java_side()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        // Calls the listener directly, without the delivery queue, so the exception reaches the
        // caller at once. AbstractMethodError is Java's own error for calling an interface method
        // that has no implementation.
        var e = Assert.Throws<JavaException>(() => ImageTool.Listener.CallFromJava("onOther"));
        Assert.Equal("java.lang.AbstractMethodError", e.JavaClass);
    }
}
