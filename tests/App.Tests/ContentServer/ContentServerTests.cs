/*
 * Starts a real content server on the loopback address and talks to it over HTTP, as a game client
 * would. The constructor builds temporary content and serves its output folder, so the tests can
 * compare replies with the BuildResult that produced them. Some tests add rules to server.Faults
 * and check that the failure reaches the client and then stops after the asked number of times.
 * Others read back what the server recorded in Requests and ReportLines.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Vexa;
using Vexa.App;
using Vexa.Tools;

namespace App.Tests.ContentServer;

/// <summary>
/// xUnit makes a new object for each test, so reports, recorded requests and fault rules from one
/// test do not show up in another.
/// </summary>
public sealed class ContentServerTests : IDisposable
{
    readonly TempContent content = new();
    readonly BuildResult build;
    readonly Vexa.App.ContentServer server;
    /// <summary>
    /// The time limit turns a server that never answers into a failed test instead of a hang.
    /// </summary>
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public ContentServerTests()
    {
        // The build has to come first: the server is given the folder that it fills.
        build = ContentBuilder.Build(content.Source, content.Output);
        server = Vexa.App.ContentServer.Start(content.Output);
    }

    /// <summary>
    /// The client and the server go before the content, so nothing is still serving files from the
    /// folder when it is removed.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        content.Dispose();
    }

    [Fact]
    public async Task Query_reply_points_the_client_at_this_server()
    {
        string text = await http.GetStringAsync(server.QueryUrl + "?os=linux&plat=pc&pkg=1&data=&device=x");
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal("ok", root.GetProperty("ret").GetString());
        var param = root.GetProperty("param_list");
        // The addresses in the reply must be this server's own, because the client takes its next
        // addresses from here.
        Assert.Equal(server.UpdateUrl, param.GetProperty("update_url").GetString());
        Assert.Equal(server.ReportUrl, param.GetProperty("report_url2").GetString());
        Assert.Equal("dev", param.GetProperty("channel_id").GetString());
        Assert.False(param.GetProperty("switch_list").GetProperty("update_package").GetBoolean());
        Assert.False(param.GetProperty("switch_list").GetProperty("audit_version").GetBoolean());
        Assert.False(param.GetProperty("switch_list").GetProperty("newui_audit_version").GetBoolean());
        var version = root.GetProperty("version_info");
        Assert.Equal("1.0.0", version.GetProperty("package_info").GetProperty("version").GetString());
        Assert.Equal(build.Version, version.GetProperty("assets_info").GetProperty("version").GetString());
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
    }

    [Fact]
    public async Task Serves_the_delivery_layout_ignoring_query_strings()
    {
        // The query string plays no part in finding the file, yet Requests keeps it, as the last
        // check shows.
        Assert.Equal(build.Version, await http.GetStringAsync(server.UpdateUrl + "/version.txt?versio=123456"));
        var login = build.LuaBundles.Single(b => b.Name == "lua/login_ab");
        byte[] bytes = await http.GetByteArrayAsync($"{server.UpdateUrl}/LuaAssetBundle/{login.Name}_{login.Md5}");
        Assert.Equal(login.Size, bytes.Length);
        Assert.Equal(login.Md5, ContentBuilder.Md5(bytes));
        var missing = await http.GetAsync(server.UpdateUrl + "/nothing_here");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Contains(server.Requests, r => r == "GET /cdn/version.txt?versio=123456");
    }

    /// <summary>
    /// The rows try plain dots, encoded dots, encoded slashes, an encoded backslash, an absolute
    /// path after a double slash, and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("/cdn/../secret.txt")]
    [InlineData("/cdn/%2e%2e/secret.txt")]
    [InlineData("/cdn/lua/..%2f..%2fsecret.txt")]
    [InlineData("/cdn/..%5csecret.txt")]
    [InlineData("/cdn//etc/passwd")]
    [InlineData("/cdn/C:/secret.txt")]
    public async Task Refuses_paths_that_leave_the_content_folder(string path)
    {
        File.WriteAllText(Path.Combine(content.Root, "secret.txt"), "secret");
        // A raw request: HttpClient would tidy the dots away before sending.
        string reply = await RawGet(path);
        // Only the text after the first blank line, the body, is searched. An error page that
        // repeated the requested path would fail here too, since most of the paths contain the
        // word.
        Assert.DoesNotContain("secret", reply.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
        Assert.Matches("^HTTP/1.1 (400|404)", reply);
    }

    [Fact]
    public void Resolving_keeps_inside_the_root()
    {
        // ResolveInside gives the full path, or null for a refusal. In a/../../b the first ".."
        // cancels a and the second leaves the root. The backslash form is refused although it
        // would lead back to b inside the root.
        Assert.Equal(Path.Combine(content.Output, "a", "b"), Vexa.App.ContentServer.ResolveInside(content.Output, "a/b"));
        Assert.Null(Vexa.App.ContentServer.ResolveInside(content.Output, "a/../../b"));
        Assert.Null(Vexa.App.ContentServer.ResolveInside(content.Output, "/etc/passwd"));
        Assert.Null(Vexa.App.ContentServer.ResolveInside(content.Output, "a\\..\\b"));
    }

    [Fact]
    public async Task Records_every_report_line()
    {
        string line = string.Join('\t', "12", "qm14", "cn", "1", "-", "7759204", "-", "-", "-", "-", "9007", "-", "-", "dev", "1.0.0", build.Version);
        var reply = await http.PostAsync(server.ReportUrl, new StringContent(line));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The body is split at newlines, the carriage return is dropped, and the empty piece after
        // the last newline is not recorded.
        await http.PostAsync(server.ReportUrl, new StringContent("a\nb\r\n"));
        Assert.Equal([line, "a", "b"], server.ReportLines);
    }

    [Fact]
    public async Task Keeps_a_window_of_the_latest_report_lines_each_cut_to_length()
    {
        for (int post = 0; post < 5; post++)
        {
            string body = string.Join('\n', Enumerable.Range(post * 500, 500).Select(i => $"line {i}"));
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(server.ReportUrl, new StringContent(body))).StatusCode);
        }
        await http.PostAsync(server.ReportUrl, new StringContent(new string('x', 10_000)));

        var lines = server.ReportLines;
        Assert.Equal(server.Options.ReportWindow, lines.Count);
        Assert.Equal("line 1501", lines[0]);
        Assert.Equal(new string('x', server.Options.MaxReportLineLength), lines[^1]);
        Assert.Equal(2501, server.ReportLineCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Refuses_a_report_body_past_its_limit_with_or_without_a_length(bool withLength)
    {
        // The body is 100,000 * 5 letters plus 99,999 newlines, 599,999 bytes. With a length the
        // server can refuse from the header; without one it has to count while reading.
        var bytes = Encoding.UTF8.GetBytes(string.Join('\n', Enumerable.Repeat("flood", 100_000)));
        HttpContent body = withLength ? new ByteArrayContent(bytes) : new StreamContent(new NoLengthStream(bytes));
        var reply = await http.PostAsync(server.ReportUrl, body);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        // Nothing may be kept from a refused body, not even the lines that arrived before the
        // limit.
        Assert.Empty(server.ReportLines);
    }

    /// <summary>A stream that hides its length, so the body goes out chunked.</summary>
    sealed class NoLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent can work out a length only for a stream that can seek; otherwise no
        /// Content-Length is sent.
        /// </summary>
        public override bool CanSeek => false;
    }

    [Fact]
    public async Task Injected_status_errors_strike_as_often_as_asked()
    {
        // The rule is used up by the first two requests, so the third succeeds. The request to
        // /query shows that other paths are left alone.
        var rule = server.Faults.Add("/cdn/version.txt", Fault.Status(503), times: 2);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(server.UpdateUrl + "/version.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(server.UpdateUrl + "/version.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.UpdateUrl + "/version.txt")).StatusCode);
        Assert.Equal(2, rule.Hits);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.QueryUrl)).StatusCode);
    }

    [Fact]
    public async Task Injected_truncation_ends_the_body_early()
    {
        var login = build.LuaBundles.Single(b => b.Name == "lua/login_ab");
        server.Faults.Add("/cdn/LuaAssetBundle/", Fault.Truncate(10), times: 1);
        string url = $"{server.UpdateUrl}/LuaAssetBundle/{login.Name}_{login.Md5}";
        // The call must fail and not return a short array. The rule strikes once, so the same
        // address then gives the whole file.
        await Assert.ThrowsAnyAsync<Exception>(() => http.GetByteArrayAsync(url));
        Assert.Equal(login.Size, (await http.GetByteArrayAsync(url)).Length);
    }

    [Fact]
    public async Task Injected_resets_and_stalls_fail_the_request()
    {
        server.Faults.Add("/query", Fault.Reset(), times: 1);
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(server.QueryUrl));

        server.Faults.Add("/cdn/version.txt", Fault.Stall(), times: 1);
        // A separate client with a short limit ends the endless stall quickly; HttpClient reports
        // its own timeout as TaskCanceledException.
        using var quick = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => quick.GetStringAsync(server.UpdateUrl + "/version.txt"));

        // A stall with a duration only delays the reply, which then arrives complete.
        server.Faults.Add("/cdn/version.txt", Fault.Stall(TimeSpan.FromMilliseconds(100)), times: 1);
        Assert.Equal(build.Version, await http.GetStringAsync(server.UpdateUrl + "/version.txt"));
    }

    [Fact]
    public async Task Injected_corruption_keeps_the_length_and_breaks_the_md5()
    {
        var bundle = build.AssetBundles.Single(b => b.Name == "ui/login");
        server.Faults.Add("/cdn/ui/", Fault.Corrupt(), times: 1);
        byte[] bytes = await http.GetByteArrayAsync($"{server.UpdateUrl}/{bundle.RelativePath}");
        // The length stays right, so a size check alone would accept the file; the MD5 shows the
        // damage. The loader reports it by returning false and does not throw.
        Assert.Equal(bundle.Size, bytes.Length);
        Assert.NotEqual(bundle.Md5, ContentBuilder.Md5(bytes));
        Assert.False(AssetBundle.TryLoadFromMemory(bytes, "corrupt", out _, out _));
    }

    /// <summary>
    /// Sends the path byte for byte over a plain socket and returns status line, headers and body
    /// as one string. "Connection: close" is needed because ReadToEndAsync returns only once the
    /// server closes the connection.
    /// </summary>
    async Task<string> RawGet(string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        byte[] request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
