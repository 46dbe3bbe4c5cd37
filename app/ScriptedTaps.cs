using System.Numerics;

namespace Vexa.App;

/// <summary>
/// Taps given on the command line (--tap X,Y@FRAME), put into the frame's touches as a host bridge would: the finger
/// comes down at the frame and lifts two frames later, so the UI and the gesture recogniser see a real tap.
/// </summary>
public sealed class ScriptedTaps : Behaviour, IFrameHandler
{
    // Finger ids above the mouse's touch 0, one per tap so two taps never share a finger.
    const int FirstFinger = 5;
    const int HoldFrames = 2;

    IReadOnlyList<(Vector2 Position, int Frame)> taps = [];

    /// <summary>Adds the taps' object to the first scene, kept across scene loads.</summary>
    public static void Install(IReadOnlyList<(Vector2 Position, int Frame)> taps)
    {
        if (taps.Count == 0)
            return;
        var o = new SceneObject("ScriptedTaps");
        o.KeepAcrossSceneLoads();
        o.AddComponent<ScriptedTaps>().taps = taps;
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
    }
}
