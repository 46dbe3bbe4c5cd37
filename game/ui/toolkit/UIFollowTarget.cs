using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Puts its UI element at the screen position of a world transform after every frame's updates (name plates,
/// health bars). Script surface: CalculateScreenPosition, Target, Canvas, Camera.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIFollowTarget : Behaviour, ILateFrameHandler
{
    Transform? target;
    Camera? gameCamera;
    Canvas? canvas;
    RectTransform? rectTransform;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>The world camera; the engine's main camera when not set.</summary>
    public Camera? Camera
    {
        get => gameCamera;
        set => gameCamera = value;
    }

    public Canvas? Canvas
    {
        get => canvas;
        set => canvas = value;
    }

    /// <summary>
    /// The world point on the plane of <paramref name="transform"/> that lies under <paramref name="position"/> as
    /// <paramref name="camera"/> sees it; the zero vector when there is none.
    /// </summary>
    public static Vector3 CalculateScreenPosition(Vector3 position, Camera camera, Canvas canvas, RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(transform);
        var screen = camera.WorldToScreenPoint(position);
        var uiCamera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(transform, new Vector2(screen.X, screen.Y), uiCamera, out var world)
            ? world
            : Vector3.Zero;
    }

    protected override void OnCreated()
    {
        rectTransform = RectTransform.Of(SceneObject);
        gameCamera ??= Camera.MainCamera;
    }

    protected override void OnFirstRun() => Follow();

    [LuaHide]
    public void OnLateFrame() => Follow();

    void Follow()
    {
        if (gameCamera == null || !gameCamera.IsAlive)
            gameCamera = Camera.MainCamera;
        if (target == null || !target.IsAlive || canvas == null || !canvas.IsAlive || gameCamera == null || rectTransform == null)
            return;
        Transform.Position = CalculateScreenPosition(target.Position, gameCamera, canvas, rectTransform);
    }
}
