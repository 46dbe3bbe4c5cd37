using System.Security.Cryptography;
using System.Text;
using Vexa.Tools;

namespace Vexa.App;

/// <summary>
/// What `./play` runs beside the game in the same process: the content builder's output served by the
/// content server, and the demo game server. With --server only the given URL is used.
/// </summary>
public sealed class EmbeddedServers : IDisposable
{
    ContentServer? content;
    GameServer? game;

    /// <summary>The start-up query URL the loader asks.</summary>
    public string QueryUrl { get; private set; } = "";

    public ContentServer? Content => content;

    public GameServer? Game => game;

    public static EmbeddedServers Start(PlayOptions options)
    {
        var s = new EmbeddedServers();
        try
        {
            s.game = new GameServer();
            s.game.Start();
            Log.Info($"[EmbeddedServers] game server tcp://127.0.0.1:{s.game.TcpPort} ws://127.0.0.1:{s.game.WebSocketPort}");
            if (options.ServerUrl != null)
            {
                s.QueryUrl = options.ServerUrl;
                Log.Info($"[EmbeddedServers] using the content server at {s.QueryUrl}");
            }
            else
            {
                string source = options.ContentDir ?? FindDemoContent()
                    ?? throw new DirectoryNotFoundException("no content folder: pass --content DIR");
                string built = BuildFolderFor(source);
                var result = ContentBuilder.Build(source, built, line => Log.Info($"[ContentBuilder] {line}"));
                Log.Info($"[EmbeddedServers] content {result.Version}: {result.Written.Count} of {result.Files.Count} files written");
                s.content = ContentServer.Start(built, 0, new ContentServerOptions
                {
                    GameServerHost = "127.0.0.1",
                    GameServerPort = s.game.TcpPort,
                    GameServerWebSocketPort = s.game.WebSocketPort,
                });
                s.QueryUrl = s.content.QueryUrl;
                Log.Info($"[EmbeddedServers] content server {s.content.BaseUrl}");
            }
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    /// <summary>The repository's content folder, looked for upwards from the working folder and the program's folder.</summary>
    public static string? FindDemoContent()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, "content.json")))
                    return c;
            }
        }
        return null;
    }

    /// <summary>One build folder per source folder, so rebuilds with nothing changed write nothing.</summary>
    static string BuildFolderFor(string source)
    {
        var full = Path.GetFullPath(source);
        var tag = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..12];
        return Path.Combine(Path.GetTempPath(), "vexa-content-" + tag);
    }

    public void Dispose()
    {
        game?.Dispose();
        game = null;
        content?.Dispose();
        content = null;
    }
}
