namespace Vexa.App;

/// <summary>One run of the program: host, boot scene, main loop; exit status 0 only when nothing logged an error.</summary>
public sealed class GameProgram
{
    readonly PlayOptions options;

    public GameProgram(PlayOptions options) => this.options = options;

    public int Run()
    {
        if (options.LogFile != null)
            Log.OpenFile(options.LogFile);
        if (options.DataDir != null)
            Application.PersistentDataPath = options.DataDir;
        Directory.CreateDirectory(Application.PersistentDataPath);
        Log.Info($"[Program] vexa {Application.Version}, data folder {Application.PersistentDataPath}");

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

        // The start-up object asks the embedded server's query URL and shows the built loading layout.
        BootScene.Configure(servers.QueryUrl, servers.Content?.ContentDirectory);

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
            Engine.Shutdown();
            Vexa.Rendering.RenderLoop.Shutdown();
            host.Dispose();
            servers.Dispose();
        }
        int errors = Log.ErrorCount;
        Log.Info($"[Program] stopped after {frames} frames, {errors} errors");
        Log.CloseFile();
        return errors == 0 ? 0 : 1;
    }
}
