namespace Vexa;

/// <summary>Size of the drawing surface in pixels, and screen facts the host reports.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1334;

    public static int Height { get; internal set; } = 750;

    public static float Dpi { get; set; } = 96f;

    /// <summary>Area not covered by notches or bars; the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Seconds before the screen may sleep; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
