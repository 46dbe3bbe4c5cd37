using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Platform;

/// <summary>Small UI trees for the bridges that feed the UI: an event system at a path, a canvas, elements.</summary>
internal static class UITestObjects
{
    /// <summary>"GameRoot/EventSystem" with the event system and its input module.</summary>
    public static StandaloneInputModule EventSystemUnderGameRoot()
    {
        var root = SceneObject.Find("GameRoot") ?? new SceneObject("GameRoot");
        var obj = new SceneObject("EventSystem");
        obj.Transform.SetParent(root.Transform, false);
        obj.AddComponent<EventSystem>();
        return obj.AddComponent<StandaloneInputModule>();
    }

    public static Canvas Canvas()
    {
        var obj = new SceneObject("Canvas");
        var c = obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static T Add<T>(string name, Canvas canvas, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rt = RectTransform.Of(obj);
        obj.Transform.SetParent(canvas.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }

    /// <summary>The screen point of an element's centre on an overlay canvas.</summary>
    public static Vector2 Center(Component c)
    {
        var corners = new Vector3[4];
        RectTransform.Of(c.SceneObject).GetWorldCorners(corners);
        var m = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(m.X, m.Y);
    }

    public static void Click(Vector2 screen)
    {
        Input.SetMouseState(screen, true, false, false);
        HeadlessEngine.Step();
        Input.SetMouseState(screen, false, false, false);
        HeadlessEngine.Step();
    }
}
