/*
 * Serves a built content folder over loopback HTTP for a game client or a test. Start checks its
 * arguments and the constructor binds the port, so a returned server is already listening. Each
 * request then runs through Handle, which records it, takes at most one fault, and lets Route
 * choose the reply as status, type and bytes, except that report bodies are read by Report.
 * Requests run concurrently, so the request list and the report window are touched only under one
 * lock. Disposal cancels running requests first and then stops the host.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vexa.App;

/// <summary>
/// The embedded content server, in process on 127.0.0.1:
/// <list type="bullet">
/// <item>GET /query: the start-up query reply (ret, param_list, version_info), update URL pointing here;</item>
/// <item>GET /cdn/...: the builder's content-delivery layout, query strings ignored ("version.txt?versio=...");</item>
/// <item>POST /report: step report lines, the latest of them kept in <see cref="ReportLines"/>.</item>
/// </list>
/// Tests inject failures per path through <see cref="Faults"/>.
/// </summary>
public sealed class ContentServer : IAsyncDisposable, IDisposable
{
    public const string QueryPath = "/query";
    public const string ContentPath = "/cdn";
    public const string ReportPath = "/report";

    readonly WebApplication app;
    readonly string root;
    /// <summary>
    /// Cancelled once on disposal; each request links its own token to it, so a stalled or endless
    /// reply ends with the server.
    /// </summary>
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Guards reportLines, reportLineCount and requests, which requests on different threads change
    /// while callers read them.
    /// </summary>
    readonly object gate = new();
    readonly Queue<string> reportLines = new();
    long reportLineCount;
    readonly List<string> requests = new();
    /// <summary>
    /// An int rather than a bool so that Interlocked.Exchange can let exactly one caller run the
    /// disposal.
    /// </summary>
    int disposed;

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public string QueryUrl => BaseUrl + QueryPath;

    /// <summary>The update URL the query reply hands out: the root of the content-delivery layout.</summary>
    public string UpdateUrl => BaseUrl + ContentPath;

    public string ReportUrl => BaseUrl + ReportPath;

    public int Port { get; }

    public string ContentDirectory => root;

    /// <summary>
    /// Read again on each request, so a change made while the server runs shows in the next reply.
    /// </summary>
    public ContentServerOptions Options { get; }

    public FaultSet Faults { get; } = new();

    /// <summary>
    /// The latest report lines, in arrival order: at most <see cref="ContentServerOptions.ReportWindow"/> of them,
    /// each cut at <see cref="ContentServerOptions.MaxReportLineLength"/> characters, so clients cannot fill memory.
    /// </summary>
    public IReadOnlyList<string> ReportLines
    {
        // Returns a copy, so a caller can enumerate it while new reports arrive.
        get { lock (gate) return reportLines.ToArray(); }
    }

    /// <summary>Report lines received since the start, also those that left the window.</summary>
    public long ReportLineCount
    {
        get { lock (gate) return reportLineCount; }
    }

    /// <summary>"METHOD path?query" of every request so far.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>Raised on a pool thread for each report line.</summary>
    public event Action<string>? ReportReceived;

    /// <summary>
    /// Blocks until the server listens, because Port and BaseUrl can only be read from a started
    /// server.
    /// </summary>
    ContentServer(string contentDir, int port, ContentServerOptions options)
    {
        root = Path.GetFullPath(contentDir).TrimEnd(Path.DirectorySeparatorChar);
        Options = options;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        InProcessServerLifetime.Use(builder.Services);
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.AddServerHeader = false;
        });
        app = builder.Build();
        // Registers Handle as the terminal middleware for each request; this overload does not
        // start or block the application.
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        // With port 0 the real port is known only after the start, so it is taken from the address
        // the server reports, not from the argument.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        BaseUrl = $"http://127.0.0.1:{Port}";
    }

    /// <summary>Starts serving <paramref name="contentDir"/> (the builder's output) on 127.0.0.1; port 0 picks a free one.</summary>
    public static ContentServer Start(string contentDir, int port = 0, ContentServerOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDir);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        // Checked before the constructor runs, so a wrong folder fails here and no port is bound.
        if (!Directory.Exists(contentDir))
            throw new DirectoryNotFoundException($"content folder {contentDir} not found");
        var server = new ContentServer(contentDir, port, options ?? new ContentServerOptions());
        Log.Info($"[ContentServer] serving {server.root} at {server.BaseUrl}");
        return server;
    }

    async Task Handle(HttpContext ctx)
    {
        // The path comes without its query string, so routing and fault prefixes see
        // "/cdn/version.txt" whatever follows the question mark.
        string path = ctx.Request.Path.Value ?? "/";
        lock (gate)
            requests.Add($"{ctx.Request.Method} {path}{ctx.Request.QueryString}");
        // Taken before routing, so a matching request uses up one application of the rule even if
        // it would end in 404.
        var fault = Faults.Take(path);
        // Ends the waits and writes below when the client disconnects or the server is disposed,
        // whichever comes first.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping.Token);
        try
        {
            if (fault != null)
            {
                switch (fault.Kind)
                {
                    case FaultKind.Reset:
                        ctx.Abort();
                        return;
                    case FaultKind.Status:
                        ctx.Response.StatusCode = fault.StatusCode;
                        await ctx.Response.WriteAsync($"injected status {fault.StatusCode}", linked.Token);
                        return;
                    case FaultKind.Endless:
                        await EndlessBody(ctx, linked.Token);
                        return;
                    case FaultKind.Stall:
                        // Without a delay only cancellation ends this wait. After a finite delay
                        // the fault is cleared and the request is answered normally below.
                        await Task.Delay(fault.Delay ?? Timeout.InfiniteTimeSpan, linked.Token);
                        fault = null;
                        break;
                }
            }

            var (status, type, body) = Route(ctx, path);
            // Status 0 is not an HTTP status but Route's mark for a POST to the report path;
            // Report supplies the real reply.
            if (status == 0)
            {
                // The report endpoint reads its body asynchronously.
                (status, type, body) = await Report(ctx, linked.Token);
            }
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = type;
            // Set from the full body before any fault applies, so a truncated reply still
            // announces the whole length. With a 10-byte body and Truncate(4), the client is told
            // 10, gets 4 and loses the connection.
            ctx.Response.ContentLength = body.Length;
            if (fault?.Kind == FaultKind.Truncate)
            {
                // Min covers a fault count beyond the body: the whole body is then sent before the
                // connection drops.
                await ctx.Response.Body.WriteAsync(body.AsMemory(0, Math.Min(fault.Bytes, body.Length)), linked.Token);
                // Pushes the partial body out before the abort, which could otherwise discard
                // bytes still buffered.
                await ctx.Response.Body.FlushAsync(linked.Token);
                ctx.Abort();
                return;
            }
            if (fault?.Kind == FaultKind.Corrupt && body.Length > 0)
            {
                body = (byte[])body.Clone();
                // Changes bytes at even steps and keeps the length, so only a content check can
                // notice. A 100-byte body steps by 12 and changes 9 bytes (0, 12, ... 96); below
                // 16 bytes the step is 1 and each byte changes.
                for (int i = 0; i < body.Length; i += Math.Max(1, body.Length / 8))
                    body[i] ^= 0x5A;
            }
            // A HEAD reply carries the same status and length headers but no body.
            if (ctx.Request.Method != "HEAD")
                await ctx.Response.Body.WriteAsync(body, linked.Token);
        }
        catch (OperationCanceledException)
        {
            // Part of the response may already be out, so the connection is dropped rather than
            // given an error status.
            ctx.Abort();
        }
    }

    static async Task EndlessBody(HttpContext ctx, CancellationToken token)
    {
        // No length is set, so the client cannot tell from the headers how much will come.
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/octet-stream";
        var chunk = new byte[64 * 1024];
        long sent = 0;
        var until = DateTime.UtcNow.AddMinutes(1);
        try
        {
            // The shift binds tighter than the comparison: the cap is 4 GiB, or 65536 chunks of 64
            // KiB. Cancellation is not caught here but goes up to Handle.
            while (sent < 4L << 30 && DateTime.UtcNow < until)
            {
                await ctx.Response.Body.WriteAsync(chunk, token);
                sent += chunk.Length;
            }
        }
        catch (IOException)
        {
            // The client hung up: what a capped client does.
        }
        ctx.Abort();
    }

    (int Status, string Type, byte[] Body) Route(HttpContext ctx, string path)
    {
        string method = ctx.Request.Method;
        // The reply is built anew for each request, so a changed version.txt or option is seen by
        // the next query.
        if (path == QueryPath)
            return method is "GET" or "HEAD" ? (200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(Options.QueryReply?.Invoke() ?? QueryReplyText())) : NotAllowed();
        // The zero status hands the request back to Handle, since this method is synchronous and
        // cannot await the body.
        if (path == ReportPath)
            return method == "POST" ? (0, "", []) : NotAllowed();
        // The added slash keeps "/cdnx" out and makes plain "/cdn" a 404, while "/cdn/" leaves an
        // empty name that StaticFile answers with 400.
        if (path.StartsWith(ContentPath + "/", StringComparison.Ordinal))
            return method is "GET" or "HEAD" ? StaticFile(path[(ContentPath.Length + 1)..]) : NotAllowed();
        return Text(404, "not found");
    }

    static (int, string, byte[]) NotAllowed() => Text(405, "method not allowed");

    static (int, string, byte[]) Text(int status, string text) => (status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    (int, string, byte[]) StaticFile(string relative)
    {
        string? full = ResolveInside(root, relative);
        if (full == null)
        {
            Log.Warning($"[ContentServer] refused path {relative}");
            return Text(400, "bad path");
        }
        if (!File.Exists(full))
            return Text(404, "not found");
        // Also treats names with a suffix after the extension, such as "list.txt_12", as text.
        string type = relative.EndsWith(".txt", StringComparison.Ordinal) || relative.Contains(".txt_", StringComparison.Ordinal)
            ? "text/plain; charset=utf-8"
            : "application/octet-stream";
        try
        {
            return (200, type, File.ReadAllBytes(full));
        }
        catch (IOException)
        {
            // The file can vanish or be locked between the existence check and the read, for
            // example during a rebuild; the client sees it as missing.
            return Text(404, "not found");
        }
    }

    /// <summary>The file under <paramref name="rootDir"/> named by a request path, or null when the path could leave it.</summary>
    public static string? ResolveInside(string rootDir, string relative)
    {
        // Backslashes and colons can act as separators or drive marks on Windows, so they are
        // refused on each platform alike.
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || relative.Contains(':'))
            return null;
        // An empty segment covers a leading, doubled or trailing slash. The leading one matters
        // most: Path.Combine would drop the root for a rooted second argument.
        foreach (var segment in relative.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                return null;
        // The trailing separator makes the prefix test stop at a folder boundary: with root
        // "/srv/out", the path "/srv/out2/a" does not pass.
        string rootFull = Path.GetFullPath(rootDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(rootFull, relative));
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    async Task<(int, string, byte[])> Report(HttpContext ctx, CancellationToken token)
    {
        // Refuses by the declared length before reading. For a request without one the comparison
        // with null is false, and the loop below does the counting.
        if (ctx.Request.ContentLength > Options.MaxReportBodyBytes)
            return Text(413, "report too large");
        // Read at most one byte past the limit, so a body without a length cannot grow without end either.
        var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await ctx.Request.Body.ReadAsync(chunk, token)) > 0)
        {
            // Tested before the write, so the buffer stays within the limit and a body of exactly
            // the limit is accepted. Lines are stored only after the whole body is read, so a
            // refused report leaves none behind.
            if (body.Length + n > Options.MaxReportBodyBytes)
                return Text(413, "report too large");
            body.Write(chunk, 0, n);
        }
        // Decoded in one go, since a character of several bytes may be split between two chunks.
        // The buffer can be larger than its content, hence the explicit length.
        string text = Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0)
                continue;
            if (line.Length > Options.MaxReportLineLength)
                line = line[..Options.MaxReportLineLength];
            lock (gate)
            {
                reportLineCount++;
                reportLines.Enqueue(line);
                while (reportLines.Count > Options.ReportWindow)
                    reportLines.Dequeue();
            }
            // Raised outside the lock, so a slow handler does not hold up other requests. It gets
            // the shortened line and runs before the client receives its reply.
            ReportReceived?.Invoke(line);
        }
        return Text(200, "ok");
    }

    /// <summary>The reply to the start-up query as the start-up loader reads it.</summary>
    public string QueryReplyText()
    {
        // Only null falls back to version.txt; an empty string is kept and sent as it is.
        string version = Options.AssetsVersion ?? ReadVersion();
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, because that flushes its buffered JSON
        // into the stream.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("ret", Options.Ret);
            w.WriteStartObject("param_list");
            w.WriteString("update_url", UpdateUrl);
            w.WriteString("report_url2", ReportUrl);
            w.WriteString("report_url", ReportUrl);
            w.WriteString("agent_id", Options.AgentId);
            w.WriteString("channel_id", Options.ChannelId);
            if (Options.GameServerHost != null)
            {
                // Our own key: the scripts' server list; the start-up loader reads past it.
                w.WriteStartObject("game_server");
                w.WriteString("host", Options.GameServerHost);
                w.WriteNumber("port", Options.GameServerPort);
                w.WriteNumber("ws_port", Options.GameServerWebSocketPort);
                w.WriteEndObject();
            }
            w.WriteStartObject("switch_list");
            w.WriteBoolean("update_package", Options.UpdatePackage);
            w.WriteBoolean("newui_audit_version", Options.NewUiAuditVersion);
            w.WriteBoolean("audit_version", Options.AuditVersion);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("version_info");
            w.WriteStartObject("package_info");
            w.WriteString("version", Options.PackageVersion);
            w.WriteString("url", BaseUrl + "/package/vexa-" + Options.PackageVersion);
            w.WriteString("md5", "");
            w.WriteString("name", "vexa");
            w.WriteString("desc", "");
            w.WriteString("msg", "");
            w.WriteNumber("size", 0);
            w.WriteEndObject();
            w.WriteStartObject("assets_info");
            w.WriteString("version", version);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Trims the line break a text file may end with, and gives an empty version when the file is
    /// missing or cannot be read.
    /// </summary>
    string ReadVersion()
    {
        try
        {
            return File.ReadAllText(Path.Combine(root, "version.txt")).Trim();
        }
        catch (IOException)
        {
            return "";
        }
    }

    public async ValueTask DisposeAsync()
    {
        // A second call returns at once, without waiting for the first to finish.
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        // Must come before StopAsync, which waits for running requests: a stall without a delay
        // would otherwise hold it until the five-second timeout.
        stopping.Cancel();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await app.StopAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await app.DisposeAsync();
        // Disposed last, because requests link to its token for as long as the application runs.
        stopping.Dispose();
    }

    /// <summary>
    /// Blocks the calling thread until the asynchronous disposal is done.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
