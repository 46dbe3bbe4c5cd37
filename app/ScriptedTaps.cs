using System.Numerics;

namespace Vexa.App;

/// <summary>
/// Taps given on the command line (--tap X,Y@FRAME), put into the frame's touches as a host bridge would: the finger
/// comes down at the frame and lifts two frames later, so the UI and the gesture recogniser see a real tap. Drags
/// (--drag) come down, move to their end over a few frames, stay there and lift at their last frame.
/// </summary>
public sealed class ScriptedTaps : Behaviour, IFrameHandler
{
    // Finger ids above the mouse's touch 0, one per tap so two taps never share a finger.
    const int FirstFinger = 5;
    const int HoldFrames = 2;

    const int DragMoveFrames = 10;

    /// <summary>A finger that lands at <see cref="From"/> on <see cref="Frame"/>, moves to <see cref="To"/> and lifts on <see cref="Until"/>.</summary>
    public readonly record struct Drag(Vector2 From, Vector2 To, int Frame, int Until);

    IReadOnlyList<(Vector2 Position, int Frame)> taps = [];
    IReadOnlyList<Drag> drags = [];

    /// <summary>Adds the taps' object to the first scene, kept across scene loads.</summary>
    public static void Install(IReadOnlyList<(Vector2 Position, int Frame)> taps, IReadOnlyList<Drag>? drags = null)
    {
        drags ??= [];
        if (taps.Count == 0 && drags.Count == 0)
            return;
        var o = new SceneObject("ScriptedTaps");
        o.KeepAcrossSceneLoads();
        var s = o.AddComponent<ScriptedTaps>();
        s.taps = taps;
        s.drags = drags;
    }

    // Touches injected now arrive with the next frame.
    public void OnFrame()
    {
        int next = Time.FrameCount + 1;
        for (int i = 0; i < taps.Count; i++)
        {
            var (position, frame) = taps[i];
            int finger = FirstFinger + i % 5;
            if (next == frame)
                Input.InjectTouch(new Touch { FingerId = finger, Position = position, Phase = TouchPhase.Began, TapCount = 1 });
            else if (next > frame && next < frame + HoldFrames)
                Input.InjectTouch(new Touch { FingerId = finger, Position = position, Phase = TouchPhase.Stationary, TapCount = 1 });
            else if (next == frame + HoldFrames)
            {
                Input.InjectTouch(new Touch { FingerId = finger, Position = position, Phase = TouchPhase.Ended, TapCount = 1 });
                Log.Info($"[ScriptedTaps] tap at {position.X:0},{position.Y:0} on frame {frame}");
            }
        }
        for (int i = 0; i < drags.Count; i++)
        {
            var d = drags[i];
            if (next < d.Frame || next > d.Until)
                continue;
            // Drag fingers lie between the mouse's touch and the taps' (the gesture recogniser follows ten).
            int finger = 1 + i % (FirstFinger - 1);
            float t = Math.Min(1f, (next - d.Frame) / (float)DragMoveFrames);
            var at = Vector2.Lerp(d.From, d.To, t);
            var phase = next == d.Frame ? TouchPhase.Began : next == d.Until ? TouchPhase.Ended : t < 1 ? TouchPhase.Moved : TouchPhase.Stationary;
            Input.InjectTouch(new Touch { FingerId = finger, Position = at, Phase = phase, TapCount = 1 });
            if (phase == TouchPhase.Ended)
                Log.Info($"[ScriptedTaps] drag from {d.From.X:0},{d.From.Y:0} to {d.To.X:0},{d.To.Y:0} on frames {d.Frame} to {d.Until}");
        }
    }
}
