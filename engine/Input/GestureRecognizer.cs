/*
 * Turns each frame's touches into gesture events. OnFrame counts the fingers that are down, passes
 * each touch to Track for the single-finger events, then lets TrackPinch compare the distance
 * between two fingers, and finally turns wheel movement into a pinch. Track keeps its state in one
 * slot per finger id, and the pinching flag set by TrackPinch suppresses swipes and taps there.
 * Reports go through Fill, which overwrites the shared gesture, and then Raise, so the order of
 * the calls decides what handlers see.
 */
using System.Numerics;

namespace Vexa;

/// <summary>
/// Turns the frame's touches (the mouse drives one on the desktop) into gestures: touch start, down, up and cancel per
/// finger, a simple tap (a short touch that stayed put), swipes of one finger (start, each move, end) and pinches of
/// two fingers (and the mouse wheel). Reports come from its per-frame call, one shared <see cref="Gesture"/> each.
/// </summary>
public sealed class GestureRecognizer : Behaviour, IFrameHandler
{
    const int MaxFingers = 10;

    readonly Finger[] fingers = new Finger[MaxFingers];
    readonly Gesture gesture = new();
    /// <summary>
    /// Distance seen in the previous frame; negative means there is none to compare with yet.
    /// </summary>
    float lastPinchDistance = -1;
    bool pinching;

    struct Finger
    {
        public bool Down;
        public Vector2 Start;
        public Vector2 Last;
        public float StartTime;
        /// <summary>
        /// Stays set once the finger has passed the threshold or joined a pinch, so coming back to
        /// the start does not make it a tap again.
        /// </summary>
        public bool Moved;
        public bool Swiping;
    }

    /// <summary>Longest touch, in seconds, that still counts as a tap.</summary>
    public float TapMaxTime { get; set; } = 0.5f;

    /// <summary>Pixels a finger may wander and still tap; past them it swipes.</summary>
    public float MoveThreshold { get; set; } = 10f;

    /// <summary>Pinch pixels per notch of the mouse wheel (0 turns the wheel off).</summary>
    public float WheelPinch { get; set; } = 20f;

    public event Action<Gesture>? TouchStart;

    public event Action<Gesture>? TouchDown;

    public event Action<Gesture>? TouchUp;

    public event Action<Gesture>? Cancel;

    public event Action<Gesture>? SimpleTap;

    public event Action<Gesture>? SwipeStart;

    public event Action<Gesture>? Swipe;

    public event Action<Gesture>? SwipeEnd;

    public event Action<Gesture>? Pinch;

    public event Action<Gesture>? PinchEnd;

    public void OnFrame()
    {
        float now = Time.UnscaledTime;
        int count = Input.TouchCount;
        // Counted in a pass of its own, because Track needs the total for the first touch already.
        // Ending touches are left out, so the last finger to lift reports a TouchCount of 0.
        int down = 0;
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
                down++;
        }
        for (int i = 0; i < count; i++)
            Track(Input.GetTouch(i), now, down);
        // Runs after Track, so Track sees the pinching state of the previous frame. When one of
        // two fingers lifts, neither can swipe or tap in that frame.
        TrackPinch(count, down);
        // Each report stands alone: two notches at the default 20 give a DeltaPinch of 40, and no
        // PinchEnd follows because pinching is not set.
        if (WheelPinch != 0 && Input.MouseScrollDelta.Y != 0 && down < 2)
        {
            Fill(0, Input.MousePosition, Input.MousePosition, Vector2.Zero, 0, down);
            gesture.DeltaPinch = Input.MouseScrollDelta.Y * WheelPinch;
            Raise(Pinch);
        }
    }

    void Track(in Touch t, float now, int down)
    {
        int id = t.FingerId;
        // The unsigned cast turns negative ids into huge values, so one test rejects both ends of
        // the range.
        if ((uint)id >= MaxFingers)
            return;
        // A reference into the array, so the assignments below change the stored slot and not a
        // copy.
        ref var f = ref fingers[id];
        switch (t.Phase)
        {
            case TouchPhase.Began:
                f = new Finger { Down = true, Start = t.Position, Last = t.Position, StartTime = now };
                Fill(id, t.Position, f.Start, Vector2.Zero, 0, down);
                Raise(TouchStart);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A touch first seen in mid-course starts here without a TouchStart, with a delta
                // of zero.
                if (!f.Down)
                    f = new Finger { Down = true, Start = t.Position, Last = t.Position, StartTime = now };
                var delta = t.Position - f.Last;
                f.Last = t.Position;
                Fill(id, t.Position, f.Start, delta, now - f.StartTime, down);
                Raise(TouchDown);
                // With the threshold at 10, a finger that starts at x 100 only reports TouchDown
                // at 108. At 112 it raises SwipeStart and Swipe, both with a delta of 12, and at
                // 115 a Swipe with 3.
                if (!f.Moved && Vector2.Distance(t.Position, f.Start) > MoveThreshold)
                    f.Moved = true;
                // One finger swipes; two pinch.
                if (f.Moved && down == 1 && !pinching)
                {
                    if (!f.Swiping)
                    {
                        f.Swiping = true;
                        // The first report carries the whole way since the start.
                        delta = t.Position - f.Start;
                        Fill(id, t.Position, f.Start, delta, now - f.StartTime, down);
                        Raise(SwipeStart);
                    }
                    if (delta != Vector2.Zero)
                        Raise(Swipe);
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // An end with no known start counts as a touch of zero length at this spot, which
                // passes the tap test under the default limits.
                if (!f.Down)
                    f = new Finger { Start = t.Position, Last = t.Position, StartTime = now };
                Fill(id, t.Position, f.Start, t.Position - f.Last, now - f.StartTime, down);
                // A cancelled finger raises Cancel alone, without TouchUp, SwipeEnd or SimpleTap,
                // even in the middle of a swipe.
                if (t.Phase == TouchPhase.Canceled)
                    Raise(Cancel);
                else
                {
                    Raise(TouchUp);
                    if (f.Swiping)
                        Raise(SwipeEnd);
                    else if (!f.Moved && !pinching && now - f.StartTime <= TapMaxTime && Vector2.Distance(t.Position, f.Start) <= MoveThreshold)
                        Raise(SimpleTap);
                }
                // Frees the slot, since finger ids are reused by later touches.
                f = default;
                break;
        }
    }

    void TrackPinch(int count, int down)
    {
        if (down < 2)
        {
            if (pinching)
            {
                pinching = false;
                // Position and start are carried over from the latest report of any kind, which
                // may be one Track made this frame.
                Fill(0, gesture.Position, gesture.StartPosition, Vector2.Zero, 0, down);
                gesture.DeltaPinch = 0;
                Raise(PinchEnd);
            }
            // Forgets the distance, so the next pair of fingers is not compared with this one.
            lastPinchDistance = -1;
            return;
        }
        Vector2 a = default, b = default;
        int found = 0;
        // Takes the first two touches still down, in list order; further fingers do not affect the
        // pinch.
        for (int i = 0; i < count && found < 2; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            if (found++ == 0)
                a = t.Position;
            else
                b = t.Position;
        }
        float distance = Vector2.Distance(a, b);
        // The first frame with two fingers only records the distance. If that is 100 and the next
        // is 130, DeltaPinch is 30; an unchanged distance reports nothing.
        if (lastPinchDistance >= 0 && distance != lastPinchDistance)
        {
            pinching = true;
            // Two fingers mean no swipe and no tap from either.
            for (int i = 0; i < MaxFingers; i++)
            {
                // Marking the fingers as moved rules out a tap when they lift. A finger left down
                // alone can start a swipe in the frame after the pinch ends, measured from its
                // original start.
                fingers[i].Moved = fingers[i].Down || fingers[i].Moved;
                fingers[i].Swiping = false;
            }
            Fill(0, (a + b) / 2, (a + b) / 2, Vector2.Zero, 0, down);
            gesture.DeltaPinch = distance - lastPinchDistance;
            Raise(Pinch);
        }
        lastPinchDistance = distance;
    }

    /// <summary>
    /// Sets each field, so nothing leaks from the previous report. DeltaPinch is zeroed here, so
    /// pinch callers must assign it after this call.
    /// </summary>
    void Fill(int finger, Vector2 position, Vector2 start, Vector2 delta, float actionTime, int down)
    {
        gesture.FingerIndex = finger;
        gesture.Position = position;
        gesture.StartPosition = start;
        gesture.DeltaPosition = delta;
        gesture.SwipeVector = delta;
        gesture.SwipeLength = Vector2.Distance(position, start);
        gesture.DeltaPinch = 0;
        gesture.ActionTime = actionTime;
        gesture.TouchCount = down;
    }

    /// <summary>
    /// An exception is logged and goes no further, so tracking carries on; handlers later in the
    /// same event's list are skipped for that report.
    /// </summary>
    void Raise(Action<Gesture>? handlers)
    {
        if (handlers == null)
            return;
        try
        {
            handlers(gesture);
        }
        catch (Exception e)
        {
            Log.Error($"[GestureRecognizer] a gesture handler failed: {e.Message}");
        }
    }
}
