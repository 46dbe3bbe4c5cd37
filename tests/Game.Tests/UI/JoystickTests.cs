/*
 * Checks how a UIJoystick answers fingers: its offset, its thumb, the turn of its background and
 * the events it sends. Each test builds a stick with Stick, whose listeners write events as text
 * into one shared list, so a test can assert values and order together and clears the list between
 * phases. Three tests inject touches straight into Input and step the engine through Touches; the
 * last sends touch messages through a simulated web page, with an EventSystem in the scene, to see
 * how the stick and other UI share a finger. The engine must be running, started directly or by
 * the web host, before Stick is called.
 */
using System.Numerics;
using Engine.Tests.UI;
using Game.Tests.Core;
using Game.Tests.Platform;
using Glimr.WebGL;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The virtual stick driven by injected touches of two fingers, and through the web host's touch bridge.</summary>
public sealed class JoystickTests : IDisposable
{
    // The stick's centre on the 1334 x 750 overlay canvas, 400 left of and 200 below the screen centre.
    static readonly Vector2 Centre = new(667 - 400, 375 - 200);

    readonly List<string> heard = new();
    bool mouseDrove;

    public JoystickTests()
    {
        mouseDrove = Input.MouseDrivesTouch;
    }

    public void Dispose()
    {
        // These settings are static and outlive a test, so the value the constructor found goes
        // back, and a pause left at 0 by a test is undone.
        Input.MouseDrivesTouch = mouseDrove;
        Time.TimeScale = 1;
        HeadlessEngine.Stop();
    }

    /// <summary>
    /// Builds host, root, background and thumb around Centre. The host is 200 x 200 and the
    /// background 160 x 160, which gives the radius of 80 that the offsets below stop at.
    /// </summary>
    UIJoystick Stick(UIJoystick.JoystickMode mode = UIJoystick.JoystickMode.Fixed, bool autoFade = false)
    {
        var canvas = UITestScene.Canvas();
        var host = UITestScene.Rect("Joystick", canvas.Transform, new Vector2(-400, -200), new Vector2(200, 200)).SceneObject;
        var root = UITestScene.Rect("root", host.Transform, Vector2.Zero, new Vector2(160, 160));
        var bg = UITestScene.Rect("bg", root.Transform, Vector2.Zero, new Vector2(160, 160));
        var thumb = UITestScene.Rect("thumb", root.Transform, Vector2.Zero, new Vector2(40, 40));
        // The host stays inactive until the references and the mode are set, so the component
        // first becomes active with its fields filled in.
        host.SetActive(false);
        var stick = host.AddComponent<UIJoystick>();
        stick.visibleRoot = root.SceneObject;
        stick.thumb = thumb;
        stick.bg = bg;
        stick.mode = mode;
        stick.isAutoFade = autoFade;
        stick.rotateBG = true;
        host.SetActive(true);
        // The listeners come after activation, so the list holds only what later touches cause.
        stick.AddDragBeginListener((x, y) => heard.Add($"begin {x},{y}"));
        stick.AddDragUpdateListener((x, y) => heard.Add($"update {x},{y}"));
        stick.AddDragEndListener((x, y) => heard.Add($"end {x},{y}"));
        stick.AddIsTouchedListener((on, finger) => heard.Add($"touched {on} {finger}"));
        return stick;
    }

    /// <summary>
    /// Injects the whole set before one step of 0.02 s, so several fingers act in the same frame. A
    /// finger still held is passed again in each call, as Stationary or Moved.
    /// </summary>
    static void Touches(params (int Finger, TouchPhase Phase, Vector2 At)[] touches)
    {
        foreach (var (finger, phase, at) in touches)
            Input.InjectTouch(new Touch { FingerId = finger, Phase = phase, Position = at });
        HeadlessEngine.Step(1, 0.02f);
    }

    [Fact]
    public void One_finger_drives_the_stick_while_a_second_changes_nothing()
    {
        HeadlessEngine.Start();
        Input.MouseDrivesTouch = false;
        var stick = Stick();
        HeadlessEngine.Step();
        Touches((1, TouchPhase.Began, Centre));
        Assert.Equal(["touched True 1", "begin 0,0"], heard);
        heard.Clear();
        // Two hundred right with radius 80: the thumb stops on the circle; the second finger lands and goes.
        Touches((1, TouchPhase.Moved, Centre + new Vector2(200, 0)), (0, TouchPhase.Began, Centre));
        Assert.Equal(new Vector2(80, 0), stick.Offset);
        Assert.Equal(new Vector3(80, 0, 0), stick.thumb!.Transform.LocalPosition);
        // The background's angle is the stick's direction plus 90 degrees: right is 0 and gives
        // 90, up is 90 and gives 180.
        Assert.Equal(90, stick.bg!.Transform.LocalEulerAngles.Z, 2);
        Touches((1, TouchPhase.Stationary, Centre + new Vector2(200, 0)), (0, TouchPhase.Moved, Centre + new Vector2(0, 300)));
        Assert.Equal(new Vector2(80, 0), stick.Offset);
        // Updates do not have to arrive in each frame; these four frames add 0.08 s of game time,
        // by which at least one must have been heard.
        for (int i = 0; i < 4; i++)
            Touches((1, TouchPhase.Stationary, Centre + new Vector2(200, 0)));
        Assert.Contains("update 80,0", heard);
        Assert.DoesNotContain(heard, h => h.StartsWith("touched", StringComparison.Ordinal));
        // The second finger's end and cancel leave the stick held.
        Touches((1, TouchPhase.Stationary, Centre + new Vector2(200, 0)), (0, TouchPhase.Canceled, Centre));
        Assert.True(stick.IsTouched);
        Assert.Equal(1, stick.FingerIndex);
        heard.Clear();
        // Straight up turns the background half round.
        Touches((1, TouchPhase.Moved, Centre + new Vector2(0, 30)));
        Assert.Equal(180, stick.bg!.Transform.LocalEulerAngles.Z, 2);
        Touches((1, TouchPhase.Ended, Centre + new Vector2(0, 30)));
        // On release the offset is already zero when the end event goes out, hence "end 0,0"
        // although the thumb stood at 0,30.
        Assert.Equal(["touched False -1", "end 0,0"], heard);
        Assert.False(stick.IsTouched);
        HeadlessEngine.Step();
        Assert.Equal(Vector3.Zero, stick.thumb.Transform.LocalPosition);
    }

    [Fact]
    public void Paused_game_time_sends_no_updates_and_a_touch_off_the_fixed_stick_is_ignored()
    {
        HeadlessEngine.Start();
        Input.MouseDrivesTouch = false;
        var stick = Stick();
        HeadlessEngine.Step();
        // The host reaches 100 to either side of its centre, so 300 to the right misses a fixed
        // stick.
        Touches((2, TouchPhase.Began, Centre + new Vector2(300, 0)));
        Assert.Empty(heard);
        Touches((2, TouchPhase.Ended, Centre + new Vector2(300, 0)));
        Time.TimeScale = 0;
        Touches((3, TouchPhase.Began, Centre));
        // The offsets run from 10 to 19, all within the radius of 80, so the last one is kept
        // unclamped as 19,0.
        for (int i = 0; i < 10; i++)
            Touches((3, TouchPhase.Moved, Centre + new Vector2(10 + i, 0)));
        Assert.DoesNotContain(heard, h => h.StartsWith("update", StringComparison.Ordinal));
        // The same finger beginning again ends the drag with its offset and begins anew.
        heard.Clear();
        Touches((3, TouchPhase.Began, Centre));
        // Unlike a release, a restart reports the last offset, 19,0, and sends no "touched False"
        // before the new touch.
        Assert.Equal(["end 19,0", "touched True 3", "begin 0,0"], heard);
        // A cancel while idle still reports.
        Touches((3, TouchPhase.Canceled, Centre));
        heard.Clear();
        // Called directly with no finger held: the touch state is reported, but no end event,
        // since no drag was running.
        stick.InternalOnDragCancel();
        Assert.Equal(["touched False -1"], heard);
    }

    [Theory]
    [InlineData(UIJoystick.JoystickMode.Dynamic)]
    [InlineData(UIJoystick.JoystickMode.LocalDynamic)]
    public void A_dynamic_stick_jumps_under_the_finger_and_goes_home_after(UIJoystick.JoystickMode mode)
    {
        HeadlessEngine.Start();
        Input.MouseDrivesTouch = false;
        // Only the Dynamic case fades, so its root is hidden while idle; the LocalDynamic root
        // stays visible throughout. The ActiveSelf checks below depend on this pairing.
        var stick = Stick(mode, autoFade: mode == UIJoystick.JoystickMode.Dynamic);
        HeadlessEngine.Step();
        var root = stick.visibleRoot!;
        Assert.Equal(mode != UIJoystick.JoystickMode.Dynamic, root.ActiveSelf);
        // Screen (100, 100) lies in the local-dynamic rectangle (up to 380, 380).
        Touches((0, TouchPhase.Began, new Vector2(100, 100)));
        Assert.True(root.ActiveSelf);
        // The root's position is relative to the host at Centre (267, 175), so a touch at (100,
        // 100) puts it at (-167, -75).
        Assert.Equal(new Vector3(100 - Centre.X, 100 - Centre.Y, 0), root.Transform.LocalPosition);
        Touches((0, TouchPhase.Ended, new Vector2(100, 100)));
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Equal(mode != UIJoystick.JoystickMode.Dynamic, root.ActiveSelf);
        if (mode == UIJoystick.JoystickMode.LocalDynamic)
        {
            // Outside the rectangle the touch must land on the stick itself.
            heard.Clear();
            // The host covers x from 167 to 367, so x = 500 misses both the rectangle and the
            // stick.
            Touches((0, TouchPhase.Began, new Vector2(500, 100)));
            Assert.Empty(heard);
        }
    }

    [Fact]
    public void Through_the_touch_bridge_a_finger_on_a_button_takes_no_stick_and_the_holding_finger_presses_no_ui()
    {
        // The EventSystem has to exist for UI to be hit at all, so it is built before the host
        // starts.
        using var host = new PlatformTestHost(WebGLPlatType.Web, beforeStart: s =>
        {
            s.Page!.PlatformNameId = 1;
            var root = new SceneObject("GameRoot");
            var es = new SceneObject("EventSystem");
            es.Transform.SetParent(root.Transform);
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        });
        JsToVexa.Initialize();
        WebGLTouch.Initialize();
        Input.MouseDrivesTouch = false;
        var stick = Stick();
        var canvas = Canvas.AllCanvases[0];
        // The button's centre is 60 right of the stick's and it is 30 wide, so it spans 45 to 75,
        // inside the stick's background: the finger is over both.
        var button = UITestScene.Add<Image>("Over", canvas.Transform, new Vector2(-400 + 60, -200), new Vector2(30, 30));
        HeadlessEngine.Step();
        var onButton = UITestScene.Center(button.RectTransform);
        // A message holds finger, x and y separated by commas, with the position cut to whole
        // pixels.
        host.Page.SimulateTouch("OnTouchStart", $"4,{(int)onButton.X},{(int)onButton.Y}");
        HeadlessEngine.Step();
        Assert.Empty(heard);
        // The stick's own background is UI too: a bare stick takes the finger only where nothing is hit.
        button.RaycastTarget = false;
        host.Page.SimulateTouch("OnTouchEnd", $"4,{(int)onButton.X},{(int)onButton.Y}");
        HeadlessEngine.Step();
        host.Page.SimulateTouch("OnTouchStart", $"5,{(int)Centre.X},{(int)Centre.Y}");
        HeadlessEngine.Step();
        Assert.Equal(["touched True 5", "begin 0,0"], heard);
        Assert.True(EventSystem.FirstTouchRaycastStop);
        Assert.Equal(5, EventSystem.RaycastStopFinger);
        // Finger 6 never began, so its cancel must not release the stick held by finger 5.
        host.Page.SimulateTouch("OnTouchCancel", $"6,{(int)Centre.X},{(int)Centre.Y}");
        HeadlessEngine.Step();
        Assert.True(stick.IsTouched);
        host.Page.SimulateTouch("OnTouchEnd", $"5,{(int)Centre.X},{(int)Centre.Y}");
        HeadlessEngine.Step();
        // The raycast stop lasts only as long as the finger that holds the stick.
        Assert.False(EventSystem.FirstTouchRaycastStop);
        Assert.False(stick.IsTouched);
    }
}
