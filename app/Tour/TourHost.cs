namespace Vexa.App.Tour;

/// <summary>
/// The program's host with the tour's hands on it: after the real host reads its devices, the tour writes its input
/// into the same raw state; after the frame is drawn, the tour looks at it and may have it saved before it is shown.
/// </summary>
public sealed class TourHost : IHost
{
    readonly IHost inner;
    readonly TourDriver driver;

    public TourHost(IHost inner, TourDriver driver)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(driver);
        this.inner = inner;
        this.driver = driver;
    }

    public int Width => inner.Width;

    public int Height => inner.Height;

    public bool IsHeadless => inner.IsHeadless;

    public bool CloseRequested => inner.CloseRequested;

    /// <summary>The program's own last-frame screenshot (--screenshot), kept apart from the tour's.</summary>
    public bool CaptureNextFrame { get; set; }

    public string? ScreenshotPath { get; set; }

    public void PollEvents()
    {
        inner.PollEvents();
        driver.ApplyInput(this);
    }

    public void Clear(Color color) => inner.Clear(color);

    public void Present()
    {
        string? tourShot = driver.AfterFrame(this);
        if (tourShot != null)
        {
            inner.ScreenshotPath = tourShot;
            inner.CaptureNextFrame = true;
        }
        else
        {
            inner.ScreenshotPath = ScreenshotPath;
            inner.CaptureNextFrame = CaptureNextFrame;
        }
        inner.Present();
        inner.CaptureNextFrame = false;
        driver.AfterPresent();
    }

    public void WaitForNextFrame(int targetFrameRate) => inner.WaitForNextFrame(targetFrameRate);

    public void Dispose() => inner.Dispose();
}
