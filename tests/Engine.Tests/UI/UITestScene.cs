/*
 * Builds UI objects and plays mouse input for tests on the headless engine. Nothing here destroys
 * what it creates, so callers must keep track of the root objects. The pointer helpers set the
 * mouse state and then step the engine, so that the event system and raycaster added by the
 * builders can react to it.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees on the headless engine.</summary>
internal static class UITestScene
{
    public const string FontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    static Font? font;

    /// <summary>
    /// Loaded on first use and then kept, so the tests share one glyph atlas and its version. The
    /// font file must exist on the machine.
    /// </summary>
    public static Font SharedFont => font ??= Font.FromFile(FontPath, 0, 256);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        obj.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static EventSystem EventSystem()
    {
        var obj = new SceneObject("EventSystem");
        var es = obj.AddComponent<EventSystem>();
        obj.AddComponent<StandaloneInputModule>();
        return es;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rt = RectTransform.Of(obj);
        // Parented before the size and offset are set, because both are relative to anchors in the
        // parent.
        obj.Transform.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static T Add<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(name, parent, position, size).SceneObject.AddComponent<T>();

    /// <summary>Presses the mouse (touch 0) at a screen point for one frame.</summary>
    public static void Press(Vector2 screen)
    {
        Input.SetMouseState(screen, true, false, false);
        HeadlessEngine.Step();
    }

    /// <summary>
    /// Keeps the button down, so after Press this is a drag and not a hover.
    /// </summary>
    public static void MoveTo(Vector2 screen)
    {
        Input.SetMouseState(screen, true, false, false);
        HeadlessEngine.Step();
    }

    public static void Release(Vector2 screen)
    {
        Input.SetMouseState(screen, false, false, false);
        HeadlessEngine.Step();
    }

    /// <summary>
    /// Takes two engine steps, one with the button down and one with it up.
    /// </summary>
    public static void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>The screen point of an element's centre on an overlay canvas.</summary>
    public static Vector2 Center(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal, so their mean is the centre whatever the pivot: (140, 160)
        // and (160, 180) give (150, 170).
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }

    public static Vector2 Center(SceneObject obj) => Center(RectTransform.Of(obj));
}
