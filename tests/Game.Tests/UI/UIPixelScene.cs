using System.Numerics;
using Engine.Tests.Rendering;
using Game.Tests.Render;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>
/// An overlay canvas over the whole test window (160 x 120) on a running headless engine, drawn by the GL device
/// without a pipeline. Canvas point (0, 0) is the window centre, y up. Use it inside <see cref="GLTestHost.Run"/>.
/// </summary>
sealed class UIPixelScene : IDisposable
{
    public const int W = GLTestHost.Width;
    public const int H = GLTestHost.Height;

    readonly List<SceneObject> roots = new();
    readonly Color clear;

    public UIPixelScene(Color? background = null)
    {
        // The engine's screen is the window: overlay canvases span it one unit a pixel.
        HeadlessEngine.Stop();
        Time.ManualClock = true;
        Vexa.Engine.Start(new HeadlessHost(W, H));
        Assert.True(Canvas.AllCanvases.Count == 0, "canvases left by earlier tests: " + string.Join(", ", Canvas.AllCanvases.Select(c => c.Name)));
        GraphicsSettings.PipelineAsset = null;
        UIRenderer.Shared.Clear();
        clear = Vexa.Engine.ClearColor;
        Vexa.Engine.ClearColor = background ?? Color.Black;
        var obj = Root("Canvas");
        Canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
    }

    public Canvas Canvas { get; }

    public SceneObject Root(string name)
    {
        var o = new SceneObject(name);
        roots.Add(o);
        return o;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Engine.Tests.UI.UITestScene.Add<T>(name, Canvas.Transform, position, size);

    /// <summary>Draws a frame and reads it back (rows from the top).</summary>
    public byte[] Frame(string? png = null)
    {
        Canvas.ForceUpdateCanvases();
        RenderLoop.Render();
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        if (png != null)
            Png.Write(png, px, w, h);
        return px;
    }

    /// <summary>The screen point (pixels from the bottom left) of a canvas point.</summary>
    public static Vector2 ScreenPoint(Vector2 canvasPoint) => canvasPoint + new Vector2(W / 2f, H / 2f);

    public static (byte R, byte G, byte B, byte A) At(byte[] px, float x, float y) =>
        GLTestHost.Pixel(px, (int)MathF.Floor(W / 2 + x), (int)MathF.Floor(H / 2 - y));

    public static void AssertAt(byte[] px, float x, float y, int r, int g, int b, int tolerance = 8) =>
        GLTestHost.AssertPixel(px, (int)MathF.Floor(W / 2 + x), (int)MathF.Floor(H / 2 - y), r, g, b, tolerance);

    /// <summary>A texture of solid colours per pixel, point-sampled.</summary>
    public static Texture2D Texture(int w, int h, Func<int, int, Color> color)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp, Name = "UI Test" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, color(x, y).ToVector4());
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        foreach (var o in roots)
            VexaObject.DestroyImmediate(o);
        roots.Clear();
        UIRenderer.Shared.Clear();
        Vexa.Engine.ClearColor = clear;
        HeadlessEngine.Stop();
    }
}
