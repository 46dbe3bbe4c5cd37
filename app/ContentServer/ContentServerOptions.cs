namespace Vexa.App;

/// <summary>What the embedded content server says in its start-up query reply.</summary>
public sealed class ContentServerOptions
{
    public string Ret { get; set; } = "ok";
    public string AgentId { get; set; } = "1";
    public string ChannelId { get; set; } = "dev";
    /// <summary>Newest package version offered; the client compares it with its own.</summary>
    public string PackageVersion { get; set; } = "1.0.0";
    public bool UpdatePackage { get; set; }
    public bool AuditVersion { get; set; }
    public bool NewUiAuditVersion { get; set; }
    /// <summary>Asset version text of the reply; null takes the served version.txt, "" leaves it to the client to fetch.</summary>
    public string? AssetsVersion { get; set; }
    /// <summary>The game server the demo scripts log in to, offered in param_list.game_server; none when absent.</summary>
    public string? GameServerHost { get; set; }

    public int GameServerPort { get; set; }

    public int GameServerWebSocketPort { get; set; }

    /// <summary>Report lines kept: the latest ones; older lines leave the window.</summary>
    public int ReportWindow { get; set; } = 1000;

    /// <summary>Characters of a report line kept; the rest is cut off.</summary>
    public int MaxReportLineLength { get; set; } = 2048;

    /// <summary>A report body longer than this is refused with 413.</summary>
    public int MaxReportBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Replaces the whole query reply when set (for tests of bad replies).</summary>
    public Func<string>? QueryReply { get; set; }
}
