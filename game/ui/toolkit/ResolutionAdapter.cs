using Vexa;
using Vexa.UI;

/// <summary>Chooses once whether a root canvas scales by width or by height, from the screen's aspect ratio.</summary>
public sealed class ResolutionAdapter : Behaviour
{
    [AuthoredField]
    CanvasScaler? scaler;
    Canvas? canvas;

    protected override void OnFirstRun()
    {
        canvas = SceneObject.GetComponent<Canvas>();
        scaler ??= SceneObject.GetComponent<CanvasScaler>();
        if (canvas == null || !canvas.IsRootCanvas || scaler == null)
            return;
        var reference = scaler.ReferenceResolution;
        scaler.MatchWidthOrHeight = (float)Screen.Width / Screen.Height > reference.X / reference.Y ? 1f : 0f;
    }
}
