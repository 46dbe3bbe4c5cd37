using System.Collections.Concurrent;
using Raylib_cs;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// One small window with a GL context for the whole test run, on a thread of its own (a GL context belongs to the
/// thread that made it). Pixel tests hand their work to that thread.
/// </summary>
public static class GLTestHost
{
    public const int Width = 160;
    public const int Height = 120;

    static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> queue = new();
    static Thread? thread;
    static GLDevice? device;
    static Exception? startFailure;

    /// <summary>Pixel tests need a display (run them under Xvfb: xvfb-run -a -s "-screen 0 1024x768x24").</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static GLDevice Device => device ?? throw new InvalidOperationException("GL is not started.");

    /// <summary>Runs <paramref name="work"/> on the GL thread with the GL device installed, and waits for it.</summary>
    public static void Run(Action work)
    {
        EnsureStarted();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add((() =>
        {
            RenderLoop.Install(Device);
            work();
        }, done));
        try
        {
            done.Task.Wait();
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    static void EnsureStarted()
    {
        lock (queue)
        {
            if (thread == null)
            {
                var ready = new ManualResetEventSlim();
                thread = new Thread(() => Loop(ready)) { IsBackground = true, Name = "GL tests" };
                thread.Start();
                ready.Wait();
            }
            if (startFailure != null)
                throw new InvalidOperationException("The GL test window could not be opened.", startFailure);
        }
    }

    static void Loop(ManualResetEventSlim ready)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "pixel tests");
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("window not ready");
            device = new GLDevice(GLLoader.GetProcAddress, () => (Width, Height));
        }
        catch (Exception e)
        {
            startFailure = e;
        }
        ready.Set();
        if (startFailure != null)
            return;
        foreach (var (work, done) in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    /// <summary>RGBA of one back-buffer pixel, x from the left and y from the top.</summary>
    public static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int x, int y, int width = Width)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Asserts a pixel within a tolerance per channel (software GL rounds a little differently).</summary>
    public static void AssertPixel(byte[] rgba, int x, int y, int r, int g, int b, int tolerance = 6, int width = Width)
    {
        var p = Pixel(rgba, x, y, width);
        bool ok = Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
        Assert.True(ok, $"pixel ({x}, {y}) is ({p.R}, {p.G}, {p.B}), expected ({r}, {g}, {b}) within {tolerance}");
    }
}
