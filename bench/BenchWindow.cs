using Glimr;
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

    /// <summary>The game's pipeline on the window's GL context, started the way the game starts it.</summary>
    public static GLDevice StartPipeline(int width, int height)
    {
        var device = new GLDevice(GLLoader.GetProcAddress, () => (width, height));
        RenderLoop.Install(device);
        RenderPipelineHooks.Install();
        global::Glimr.Glimr.StartUpEngine();
        GraphicsSettings.PipelineAsset = ZefRenderPipelineAsset.CreateDefault();
        return device;
    }

    /// <summary>A main camera at the origin looking down +Z, clearing to the dark grey the reference side clears to.</summary>
    public static SceneObject MainCamera()
    {
        var camObj = new SceneObject("Bench Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.Color;
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        cam.FieldOfView = 60;
        return camObj;
    }

    /// <summary>One frame through the pipeline, waited for on the GPU so the time covers the draws.</summary>
    public static void PipelineFrame(GLDevice device)
    {
        Raylib.BeginDrawing();
        RenderLoop.Render();
        device.Finish();
        Raylib.EndDrawing();
    }
}
