using Vexa;
using Vexa.Script;

/// <summary>
/// The one touch-gesture recogniser of the running game, on a scene object "Gestures" that survives scene loads,
/// made at first use: taps reach scene picking through it, and scripts hear its swipes and pinches.
/// </summary>
[LuaBind]
public static class SceneGestures
{
    static GestureRecognizer? recognizer;

    public static GestureRecognizer Recognizer
    {
        get
        {
            if (recognizer != null && VexaObject.Alive(recognizer))
                return recognizer;
            var o = new SceneObject("Gestures");
            o.KeepAcrossSceneLoads();
            recognizer = o.AddComponent<GestureRecognizer>();
            return recognizer;
        }
    }
}
