using System.Runtime.InteropServices;

namespace Vexa.App;

/// <summary>
/// One run of the program: data folder and log, host, boot scene, main loop; exit status 0 only when nothing
/// logged an error. Ctrl+C and SIGTERM end the main loop as closing the window does; a second one ends the
/// process at once.
/// </summary>
public sealed class GameProgram
{
    /// <summary>The exit status of a command line that cannot be used (a file named as the data folder, a log that cannot be written).</summary>
    public const int BadCommandLine = 2;

    readonly PlayOptions options;
    int stopSignals;

    public GameProgram(PlayOptions options) => this.options = options;

    public int Run()
    {
        if (CheckPaths() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return BadCommandLine;
        }
        try
        {
            return RunOpened();
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>What makes the named paths unusable, as one line; null when they are fine. Opens --log.</summary>
    string? CheckPaths()
    {
        if (options.DataDir != null && File.Exists(options.DataDir))
            return $"--data {options.DataDir} is a file: it needs a folder";
        if (options.LogFile != null && TryOpenLog(options.LogFile) is { } error)
            return $"--log {options.LogFile} cannot be written: {error}";
        return null;
    }

    static string? TryOpenLog(string path)
    {
        try
        {
            Log.OpenFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    int RunOpened()
    {
        if (options.DataDir != null)
            Application.PersistentDataPath = options.DataDir;
        string data = Application.PersistentDataPath;
        if (Application.PersistentDataPathError is { } dataError)
        {
            Log.Warning($"[Program] the data folder {data} cannot be written ({dataError}): no disk cache, no saved settings" +
                (options.LogFile == null ? ", no log file" : string.Empty));
        }
        else if (options.LogFile == null && TryOpenLog(Path.Combine(data, PlayOptions.DefaultLogName)) is { } logError)
        {
            Log.Warning($"[Program] no log file in {data}: {logError}");
        }
        Log.Info($"[Program] vexa {Application.Version}, data folder {data}");

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);

        EmbeddedServers servers;
        try
        {
            servers = EmbeddedServers.Start(options);
        }
        catch (Exception e)
        {
            Log.Error($"[Program] the embedded servers did not start: {e.Message}");
            return 1;
        }

        ProjectLayers.Define();
        if (options.Quality is { } quality)
            Corvane.QualityConfig.QualityLevel = quality;
        // The start-up object asks the embedded (or the given) server and shows the packaged loading layout.
        BootScene.Configure(servers.QueryUrl);

        IHost host;
        try
        {
            host = options.Headless ? new HeadlessHost(options.Width, options.Height) : new WindowHost(options.Width, options.Height, "vexa");
        }
        catch (Exception e)
        {
            Log.Error($"[Program] {e.Message}");
            servers.Dispose();
            return 1;
        }
        Tour.TourDriver? tour = null;
        if (options.Tour)
        {
            tour = Tour.TourRun.Prepare(options, data);
            if (tour == null)
            {
                host.Dispose();
                servers.Dispose();
                return 1;
            }
            host = new Tour.TourHost(host, tour);
        }
        if (options.Screenshot != null)
        {
            if (options.Headless)
                Log.Warning("[Program] --screenshot needs a window; ignored with --headless");
            else
                host.ScreenshotPath = options.Screenshot;
        }

        // Texts whose font is missing or refused still show.
        Vexa.UI.FallbackFont.Install();
        int frames = 0;
        // The hosts this desktop lacks (the Java library, the page, the mini-game host) are our stand-ins.
        using var standIns = Glimr.WebGL.StandIn.PlatformStandIns.InstallForDesktop();
        try
        {
            SceneManager.SetBuildScenes([new SceneDefinition("Boot", BootScene.Populate)]);
            Engine.AddStartupHook(Glimr.Glimr.OnEngineStartupHook);
            Engine.AddStartupHook(() => ScriptedTaps.Install(options.Taps, options.Drags));
            Vexa.Rendering.RenderLoop.InstallForHost(host);
            Engine.Start(host);
            Engine.Run(host, options.Frames);
            frames = Time.FrameCount;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            tour?.Abort();
            tour?.Dispose();
            Engine.Shutdown();
            // The engine driver goes down with the run: completions that arrive after it (a connection the
            // stopping servers drop) are not kept for a later run in the same process.
            if (Glimr.Glimr.isEngineRunning)
                Glimr.Glimr.DisposeEngine();
            Vexa.Rendering.RenderLoop.Shutdown();
            host.Dispose();
            servers.Dispose();
        }
        int errors = Log.ErrorCount;
        Log.Info($"[Program] stopped after {frames} frames, {errors} errors");
        return errors == 0 ? 0 : 1;
    }

    /// <summary>The first Ctrl+C or SIGTERM asks the main loop to stop after its frame; the next one is not held back.</summary>
    void OnStopSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref stopSignals) > 1)
            return;
        context.Cancel = true;
        Log.Info($"[Program] {context.Signal}: stopping");
        Application.Quit();
    }
}
