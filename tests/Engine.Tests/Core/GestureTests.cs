/*
 * Feeds touches to a GestureRecognizer and compares the events it raises, in order, with an
 * expected list of strings. The constructor subscribes a formatter to each event under test, and
 * these append to heard. Frame injects one frame's touches and steps the engine, so a test reads
 * as a sequence of frames. Because whole lists are compared, an extra event fails a test just as a
 * missing one does.
 */
using System.Numerics;
using Vexa;

namespace Engine.Tests.Core;

/// <summary>Gestures from touches injected as a host bridge would, one frame at a time.</summary>
public sealed class GestureTests : IDisposable
{
    readonly GestureRecognizer gestures;
    readonly List<string> heard = new();

    public GestureTests()
    {
        HeadlessEngine.Start();
        // Keeps the mouse from adding a touch of its own beside the injected ones.
        Input.MouseDrivesTouch = false;
        gestures = new SceneObject("Gestures").AddComponent<GestureRecognizer>();
        gestures.TouchStart += g => heard.Add($"start {g.FingerIndex}");
        gestures.TouchUp += g => heard.Add($"up {g.FingerIndex}");
        gestures.Cancel += g => heard.Add($"cancel {g.FingerIndex}");
        gestures.SimpleTap += g => heard.Add($"tap {g.Position.X},{g.Position.Y}");
        gestures.SwipeStart += g => heard.Add($"swipe start {g.SwipeVector.X},{g.SwipeVector.Y}");
        gestures.Swipe += g => heard.Add($"swipe {g.SwipeVector.X},{g.SwipeVector.Y}");
        gestures.SwipeEnd += g => heard.Add($"swipe end {g.SwipeLength}");
        gestures.Pinch += g => heard.Add($"pinch {g.DeltaPinch}");
        gestures.PinchEnd += _ => heard.Add("pinch end");
        // Gives the new component one frame before the first touch arrives.
        HeadlessEngine.Step();
    }

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Injects the whole set before the single step, so that several fingers land in the same
    /// frame.
    /// </summary>
    static void Frame(params (int Finger, TouchPhase Phase, float X, float Y)[] touches)
    {
        foreach (var (f, p, x, y) in touches)
            Input.InjectTouch(new Touch { FingerId = f, Phase = p, Position = new Vector2(x, y) });
        HeadlessEngine.Step();
    }

    [Fact]
    public void A_short_touch_that_stays_put_is_a_tap_at_its_position()
    {
        Frame((0, TouchPhase.Began, 100, 50));
        Frame((0, TouchPhase.Stationary, 102, 51));
        Frame((0, TouchPhase.Ended, 102, 51));
        // A drift of 2,1 still counts as staying put, and the tap reports the last position, not
        // the first.
        Assert.Equal(["start 0", "up 0", "tap 102,51"], heard);
    }

    [Fact]
    public void A_long_touch_is_no_tap_and_a_cancel_is_reported_as_such()
    {
        Frame((0, TouchPhase.Began, 100, 50));
        for (int i = 0; i < 40; i++)
            Frame((0, TouchPhase.Stationary, 100, 50));
        Frame((0, TouchPhase.Ended, 100, 50));
        Frame((1, TouchPhase.Began, 10, 10));
        Frame((1, TouchPhase.Canceled, 10, 10));
        Assert.Equal(["start 0", "up 0", "start 1", "cancel 1"], heard);
    }

    [Fact]
    public void One_finger_moving_past_the_threshold_swipes_by_its_moves_until_it_lifts()
    {
        Frame((0, TouchPhase.Began, 100, 100));
        // Four units stay under the threshold and raise nothing. At 120 the swipe starts with
        // 20,0, measured from the touch's start, so the earlier 4 units aren't lost. Later swipes
        // carry the move of their own frame, and the end gives the straight distance from start to
        // lift, about 30.4.
        Frame((0, TouchPhase.Moved, 104, 100));
        Frame((0, TouchPhase.Moved, 120, 100));
        Frame((0, TouchPhase.Moved, 130, 95));
        Frame((0, TouchPhase.Ended, 130, 95));
        Assert.Equal(["start 0", "swipe start 20,0", "swipe 20,0", "swipe 10,-5", "up 0", $"swipe end {Vector2.Distance(new(130, 95), new(100, 100))}"], heard);
    }

    [Fact]
    public void Two_fingers_pinch_by_the_change_of_their_distance_and_tap_nothing()
    {
        Frame((0, TouchPhase.Began, 100, 100), (1, TouchPhase.Began, 200, 100));
        // The distance goes from 100 to 120, then to 115, which gives pinches of 20 and -5. One
        // moving finger is enough.
        Frame((0, TouchPhase.Moved, 90, 100), (1, TouchPhase.Moved, 210, 100));
        Frame((0, TouchPhase.Moved, 95, 100), (1, TouchPhase.Stationary, 210, 100));
        Frame((0, TouchPhase.Ended, 95, 100), (1, TouchPhase.Ended, 210, 100));
        Assert.Equal(["start 0", "start 1", "pinch 20", "pinch -5", "up 0", "up 1", "pinch end"], heard);
    }

    [Fact]
    public void The_mouse_wheel_pinches_on_the_desktop()
    {
        // Two units of scroll down become a pinch of -40, 20 per unit, with no finger on the
        // screen.
        Input.AddScroll(new Vector2(0, -2));
        HeadlessEngine.Step();
        Assert.Equal(["pinch -40"], heard);
    }
}
