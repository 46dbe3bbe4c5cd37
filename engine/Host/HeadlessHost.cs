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

    /// <summary>Paces a headless run like a windowed one, so time-outs and downloads see real frame times.</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate <= 0)
            return;
        double frame = 1.0 / targetFrameRate;
        double now = pacer.Elapsed.TotalSeconds;
        if (nextFrameAt <= 0 || now - nextFrameAt > frame)
            nextFrameAt = now;
        nextFrameAt += frame;
        double wait = nextFrameAt - now;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    readonly System.Diagnostics.Stopwatch pacer = System.Diagnostics.Stopwatch.StartNew();
    double nextFrameAt;

    public void Dispose()
    {
    }
}
