using Game;
using Vexa;
using Vexa.App;

namespace Game.Tests.UI.Util;

/// <summary>
/// What the script utilities run against: a headless engine with a disabled start-up object, the embedded content
/// server over a scratch folder of files, and the log's errors captured.
/// </summary>
sealed class UtilityServer : IDisposable
{
    public readonly string Dir;
    public readonly ContentServer Server;
    public readonly Core.LogCapture Logs = new();

    /// <param name="writeFiles">Puts the served files into the scratch folder before the server starts.</param>
    public UtilityServer(string tempFolder, Action<string> writeFiles)
    {
        Dir = Path.Combine(Path.GetTempPath(), tempFolder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        writeFiles(Dir);
        Server = ContentServer.Start(Dir);
        HeadlessEngine.Start();
        new SceneObject("GameRoot").AddComponent<GameRoot>().Enabled = false;
    }

    public void Dispose()
    {
        UtilV3d.OnGameStop();
        HeadlessEngine.Stop();
        // The start-up object sets process-wide state as it wakes (the log level among it).
        GameRoot.ResetForTests();
        Log.Level = LogLevel.Info;
        Log.Enabled = true;
        Server.Dispose();
        Logs.Dispose();
        Directory.Delete(Dir, true);
    }
}
