using System.Numerics;

namespace Vexa;

/// <summary>
/// Keyboard, mouse and touches for the current frame. The host feeds raw state before each frame;
/// the mouse drives touch 0 on the desktop, and host bridges may inject more touches.
/// </summary>
public static class Input
{
    const int KeySlots = 512;
    static readonly bool[] held = new bool[KeySlots];
    static readonly bool[] prevHeld = new bool[KeySlots];
    static readonly bool[] rawHeld = new bool[KeySlots];
    static readonly List<Touch> touches = new(10);
    static readonly List<Touch> injected = new(10);
    static Vector2 rawMouse;
    static Vector2 lastMouse;
    static bool mouseTouchDown;
    static readonly System.Text.StringBuilder typed = new();
    static readonly System.Text.StringBuilder rawTyped = new();

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    static Vector2 rawScroll;

    /// <summary>Whether the left mouse button acts as touch 0.</summary>
    public static bool MouseDrivesTouch { get; set; } = true;

    public static bool AnyKey { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public static string InputString { get; private set; } = string.Empty;

    public static int TouchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    public static bool GetKey(KeyCode key) => Slot(key, held);

    public static bool GetKeyDown(KeyCode key) => Slot(key, held) && !Slot(key, prevHeld);

    public static bool GetKeyUp(KeyCode key) => !Slot(key, held) && Slot(key, prevHeld);

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    static bool Slot(KeyCode key, bool[] table)
    {
        int i = (int)key;
        return (uint)i < KeySlots && table[i];
    }

    // Host side: raw state, applied at the start of the next frame.

    public static void SetKeyState(KeyCode key, bool down)
    {
        int i = (int)key;
        if ((uint)i < KeySlots)
            rawHeld[i] = down;
    }

    public static void SetMouseState(Vector2 position, bool left, bool right, bool middle)
    {
        rawMouse = position;
        rawHeld[(int)KeyCode.Mouse0] = left;
        rawHeld[(int)KeyCode.Mouse1] = right;
        rawHeld[(int)KeyCode.Mouse2] = middle;
    }

    public static void AddScroll(Vector2 delta) => rawScroll += delta;

    public static void AddTypedChar(char c) => rawTyped.Append(c);

    /// <summary>Queues a touch from a host bridge for the next frame.</summary>
    public static void InjectTouch(Touch touch) => injected.Add(touch);

    /// <summary>Makes the raw state current; called by the engine at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        Array.Copy(held, prevHeld, KeySlots);
        Array.Copy(rawHeld, held, KeySlots);
        bool any = false;
        for (int i = 0; i < KeySlots; i++)
        {
            if (held[i])
            {
                any = true;
                break;
            }
        }
        AnyKey = any;
        lastMouse = MousePosition;
        MousePosition = rawMouse;
        MouseScrollDelta = rawScroll;
        rawScroll = Vector2.Zero;
        if (rawTyped.Length > 0 || typed.Length > 0)
        {
            typed.Clear();
            typed.Append(rawTyped);
            rawTyped.Clear();
            InputString = typed.ToString();
        }
        else if (InputString.Length > 0)
        {
            InputString = string.Empty;
        }

        touches.Clear();
        for (int i = 0; i < injected.Count; i++)
            touches.Add(injected[i]);
        injected.Clear();
        if (MouseDrivesTouch)
            AddMouseTouch();
    }

    static void AddMouseTouch()
    {
        bool down = held[(int)KeyCode.Mouse0];
        if (!down && !mouseTouchDown)
            return;
        var t = new Touch { FingerId = 0, Position = MousePosition, TapCount = 1 };
        if (down && !mouseTouchDown)
        {
            t.Phase = TouchPhase.Began;
        }
        else if (down)
        {
            t.DeltaPosition = MousePosition - lastMouse;
            t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else
        {
            t.DeltaPosition = MousePosition - lastMouse;
            t.Phase = TouchPhase.Ended;
        }
        mouseTouchDown = down;
        touches.Add(t);
    }

    internal static void Reset()
    {
        Array.Clear(held);
        Array.Clear(prevHeld);
        Array.Clear(rawHeld);
        touches.Clear();
        injected.Clear();
        rawMouse = lastMouse = MousePosition = Vector2.Zero;
        mouseTouchDown = false;
        rawScroll = MouseScrollDelta = Vector2.Zero;
        rawTyped.Clear();
        typed.Clear();
        InputString = string.Empty;
        MouseDrivesTouch = true;
    }
}
