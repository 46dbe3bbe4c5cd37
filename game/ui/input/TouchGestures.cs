using Corvane;
using Vexa;

/// <summary>
/// The game's one gesture recogniser, on a persistent object: what the touch controls listen to when the touches
/// come from the engine rather than from a web host's touch bridge.
/// </summary>
public sealed class TouchGestures : VexaSingleton<TouchGestures>
{
    GestureRecognizer? recognizer;

    public GestureRecognizer Recognizer => recognizer is { IsAlive: true } r ? r : recognizer = SceneObject.GetComponent<GestureRecognizer>() ?? SceneObject.AddComponent<GestureRecognizer>();

    protected override void OnCreated() => _ = Recognizer;
}
