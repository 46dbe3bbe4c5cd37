using Raylib_cs;
using Vexa.Rendering;

namespace Vexa.Bench;

/// <summary>The window the frame benchmarks draw in: opened for one measurement and closed after it, render loop included.</summary>
public static class BenchWindow
{
    public static int Run(string name, int width, int height, Func<int> measure)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{name} bench: needs a display; run under xvfb-run -a -s \"-screen 0 1024x768x24\"");
            return 2;
        }
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, name + " bench");
        Raylib.SetTargetFPS(0);
        try
        {
            return measure();
        }
        finally
        {
            RenderLoop.Shutdown();
            Raylib.CloseWindow();
        }
    }
}
