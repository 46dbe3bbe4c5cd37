/*
 * Opens a native window through Raylib and drives it as the main loop's host. PollEvents copies
 * size, keys, mouse, typed text and focus into the engine and then opens the drawing pass; Clear
 * and rendering draw into that pass, and Present saves a screenshot if asked and ends it. The
 * drawing flag ties those two ends together, while open guards the close test and the tear-down.
 * Key states pass through a table, built once, that pairs raw key codes with engine keys.
 */
using System.Numerics;
using Raylib_cs;

namespace Vexa;

/// <summary>
/// A native window with an OpenGL context, keyboard and mouse, through the window library.
/// The render device binds its GL functions to this context.
/// </summary>
public sealed class WindowHost : IHost
{
    static readonly (int raw, KeyCode key)[] keyMap = BuildKeyMap();
    bool open;
    bool drawing;
    /// <summary>
    /// Starts true, so a window that opens focused reports nothing, while one that opens unfocused
    /// tells the engine at the first poll.
    /// </summary>
    bool lastFocus = true;

    public WindowHost(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        // By default Raylib asks to close on Escape; with no exit key, Escape is just another
        // mapped key.
        Raylib.SetExitKey(KeyboardKey.Null);
        open = true;
        HasAudio = Audio.AudioSystem.OpenDevice();
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsHeadless => false;

    /// <summary>Whether the window library opened a sound device.</summary>
    public bool HasAudio { get; }

    /// <summary>
    /// Testing open first keeps the library from being asked about a window that Dispose has
    /// closed.
    /// </summary>
    public bool CloseRequested => open && Raylib.WindowShouldClose();

    public bool CaptureNextFrame { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Address of a GL function of the window's context.</summary>
    public static nint GetGLProcAddress(string name) => GLLoader.GetProcAddress(name);

    public void PollEvents()
    {
        // The window library polls events when a frame is presented; here we read that state.
        Width = Raylib.GetRenderWidth();
        Height = Raylib.GetRenderHeight();
        for (int i = 0; i < keyMap.Length; i++)
            Input.SetKeyState(keyMap[i].key, Raylib.IsKeyDown((KeyboardKey)keyMap[i].raw));
        var m = Raylib.GetMousePosition();
        // Raylib measures y from the top and Input from the bottom: at height 750, y 100 becomes
        // 650. Height must therefore be refreshed first.
        Input.SetMouseState(new Vector2(m.X, Height - m.Y),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            Input.AddScroll(wheel);
        // Drains the queue of typed characters; zero means it is empty.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // A larger code point does not fit one char and is dropped, since the cast would turn
            // 0x1F600 into 0xF600.
            if (c < 0x10000)
                Input.AddTypedChar((char)c);
        }
        bool focus = Raylib.IsWindowFocused();
        if (focus != lastFocus)
        {
            lastFocus = focus;
            Engine.SetFocus(focus);
        }
        Raylib.BeginDrawing();
        drawing = true;
    }

    /// <summary>
    /// Scales channels from 0..1 to bytes and truncates, so 0.5 gives 127.
    /// </summary>
    public void Clear(Color color) => Raylib.ClearBackground(new Raylib_cs.Color((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255)));

    public void Present()
    {
        // With no PollEvents since the last call, no pass is open to end.
        if (!drawing)
            return;
        // The pixels must be read before EndDrawing swaps the buffers.
        if (CaptureNextFrame && ScreenshotPath != null)
            SaveScreenshot(ScreenshotPath);
        drawing = false;
        Raylib.EndDrawing();
    }

    void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                Log.Error($"[WindowHost] Could not write screenshot {full}");
            else
                Log.Info($"[WindowHost] Screenshot written: {full}");
        }
        finally
        {
            // The pixels live in native memory, so they are released even if the export throws.
            Raylib.UnloadImage(image);
        }
    }

    public void WaitForNextFrame(int targetFrameRate)
    {
        // Pacing happens inside the present call of the window library.
        Raylib.SetTargetFPS(targetFrameRate);
    }

    public void Dispose()
    {
        if (!open)
            return;
        // Cleared before the tear-down, so a second call returns at once.
        open = false;
        if (HasAudio)
            Audio.AudioSystem.CloseDevice();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The loops rely on digits, letters and function keys being consecutive on both sides: i = 3
    /// pairs 51 with Alpha0 + 3, 68 with A + 3 and 293 with F1 + 3. PollEvents reports only the
    /// keys listed here.
    /// </summary>
    static (int, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus), (46, KeyCode.Period), (47, KeyCode.Slash),
            (59, KeyCode.Semicolon), (61, KeyCode.Equals), (91, KeyCode.LeftBracket), (92, KeyCode.Backslash), (93, KeyCode.RightBracket),
            (96, KeyCode.BackQuote), (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow), (264, KeyCode.DownArrow),
            (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown), (268, KeyCode.Home), (269, KeyCode.End),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt), (344, KeyCode.RightShift),
            (345, KeyCode.RightControl), (346, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++)
            list.Add((48 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++)
            list.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++)
            list.Add((290 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
