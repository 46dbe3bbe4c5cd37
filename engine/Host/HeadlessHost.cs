namespace Vexa;

/// <summary>A host with no window: fixed size, no input, nothing presented.</summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(int width = 1334, int height = 750)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    public bool CaptureNextFrame { get; set; }

    public string? ScreenshotPath { get; set; }

    public void PollEvents()
    {
    }

    public void Clear(Color color)
    {
    }

    public void Present()
    {
        if (CaptureNextFrame && ScreenshotPath != null)
            Log.Warning("[HeadlessHost] No window: screenshot skipped.");
    }

    public void WaitForNextFrame(int targetFrameRate)
    {
    }

    public void Dispose()
    {
    }
}
