namespace Vexa;

/// <summary>What the main loop needs of the program's window (or of its headless stand-in).</summary>
public interface IHost : IDisposable
{
    /// <summary>Drawing surface size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>True when nothing is shown and the render device records instead of drawing.</summary>
    bool IsHeadless { get; }

    bool CloseRequested { get; }

    /// <summary>When set, the frame being run is saved to <see cref="ScreenshotPath"/> before it is presented.</summary>
    bool CaptureNextFrame { get; set; }

    string? ScreenshotPath { get; set; }

    /// <summary>Reads window events and feeds <see cref="Input"/>; called at the start of each frame.</summary>
    void PollEvents();

    /// <summary>Clears the back buffer (used while no render pipeline is installed).</summary>
    void Clear(Color color);

    /// <summary>Shows the frame (saving it first when asked).</summary>
    void Present();

    /// <summary>Paces the loop to the target frame rate.</summary>
    void WaitForNextFrame(int targetFrameRate);
}
