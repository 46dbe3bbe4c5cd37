/*
 * Checks WebRequest against a small HTTP server on the loopback address, and against local files.
 * The constructor starts the engine and the listener, and AcceptLoop then reads each request and
 * passes its path and body to the answer delegate. A test sets that delegate first, then calls
 * Run, which sends the request and steps the engine until it is done. Success, broken connections,
 * timeouts and body size limits are all judged by the finished request's result, error text and
 * data.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vexa;
using Vexa.Web;
using WebRequest = Vexa.Web.WebRequest;

namespace Engine.Tests.Web;

/// <summary>Requests against a raw loopback HTTP server whose answers (and faults) each test scripts.</summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Url reads back from the started listener.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Gets the path, the body and the open stream, and writes the whole response itself, headers
    /// included. The default writes nothing, so the client just sees the connection close.
    /// </summary>
    Func<string, string, NetworkStream, Task> answer = (_, _, _) => Task.CompletedTask;

    public WebRequestTests()
    {
        HeadlessEngine.Start();
        listener.Start();
        // Not awaited: it runs beside the test until Dispose cancels it. The listener must already
        // be started.
        _ = AcceptLoop();
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and also any answer that waits on this token, such as
        // the stalled one.
        stop.Cancel();
        listener.Stop();
        HeadlessEngine.Stop();
    }

    string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try
            {
                c = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface as exceptions from the accept,
                // and both mean the server is finished.
                return;
            }
            // Each connection gets its own task, so a stalled answer does not hold up the accept
            // loop. It serves one request and then closes, as the "Connection: close" header
            // announces.
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    var s = c.GetStream();
                    var head = new StringBuilder();
                    var buf = new byte[1];
                    // Reads single bytes so that nothing after the blank line is consumed; the
                    // body is read separately below. A closed connection gives 0 and ends the
                    // loop.
                    while (!head.ToString().EndsWith("\r\n\r\n") && await s.ReadAsync(buf) == 1)
                        head.Append((char)buf[0]);
                    var text = head.ToString();
                    string path = text.Split(' ')[1];
                    string bodyText = "";
                    var cl = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    if (cl != null)
                    {
                        var body = new byte[int.Parse(cl.Split(':')[1].Trim())];
                        int got = 0;
                        // One read may return just part of the body, so reading goes on until the
                        // announced count is reached.
                        while (got < body.Length)
                            got += await s.ReadAsync(body.AsMemory(got));
                        bodyText = Encoding.UTF8.GetString(body);
                    }
                    try
                    {
                        // An IOException here is expected when the client hangs up during the
                        // answer, as it may once a body exceeds the limit.
                        await answer(path, bodyText, s);
                    }
                    catch (IOException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "你好" is 2 characters but 6 bytes. A
    /// claimedLength above the real one makes the body look cut off.
    /// </summary>
    static Task Reply(NetworkStream s, int code, string body, int? claimedLength = null) =>
        s.WriteAsync(Encoding.UTF8.GetBytes($"HTTP/1.1 {code} X\r\nContent-Length: {claimedLength ?? Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}")).AsTask();

    static WebRequest Run(WebRequest r)
    {
        bool fired = false;
        var op = r.SendWebRequest();
        // Subscribed after sending, so the test also requires that completion is not announced too
        // early to be heard.
        op.Completed += _ => fired = true;
        for (int i = 0; i < 2000 && !r.IsDone; i++)
        {
            Thread.Sleep(2);
            HeadlessEngine.Step();
        }
        Assert.True(r.IsDone, "request did not finish");
        Assert.True(fired);
        return r;
    }

    [Fact]
    public void Get_and_post_deliver_status_and_body()
    {
        // The "echo:" prefix shows that the text came back from the server and that the posted
        // body reached it.
        answer = (path, body, s) => Reply(s, 200, path == "/echo" ? "echo:" + body : "你好");
        var get = Run(WebRequest.Get(Url("/hello")));
        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal("你好", get.DownloadHandler.Text);
        var post = Run(WebRequest.Post(Url("/echo"), "a\tb"));
        Assert.Equal("echo:a\tb", post.DownloadHandler.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(65_536)]
    [InlineData(100_003)]
    public void A_body_of_the_announced_length_arrives_whole(int length)
    {
        // The closing "!" marks the last byte, so a lost or shifted tail shows up. With length 1
        // the body is just "!".
        var text = new string('x', length - 1) + "!";
        answer = (_, _, s) => Reply(s, 200, text);
        var get = Run(WebRequest.Get(Url("/big")));
        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(length, get.DownloadHandler.Data.Length);
        Assert.Equal(text, get.DownloadHandler.Text);
    }

    [Theory]
    [InlineData("status", WebRequestResult.ProtocolError)]
    [InlineData("truncated", WebRequestResult.ConnectionError)]
    [InlineData("reset", WebRequestResult.ConnectionError)]
    [InlineData("stall", WebRequestResult.ConnectionError)]
    public void Faults_end_in_an_error_result(string fault, WebRequestResult expected)
    {
        answer = async (_, _, s) =>
        {
            switch (fault)
            {
                case "status":
                    await Reply(s, 404, "missing");
                    break;
                case "truncated":
                    // Sends 9 of the 100 announced bytes, after which the server closes the
                    // connection.
                    await Reply(s, 200, "only part", claimedLength: 100);
                    break;
                case "reset":
                    // Lingering for zero seconds makes Close reset the connection at once instead
                    // of shutting it down in order.
                    s.Socket.LingerState = new LingerOption(true, 0);
                    s.Socket.Close();
                    break;
                case "stall":
                    // Outlasts the request's timeout, so the client has to give up first. The
                    // token ends the wait early when the test is disposed.
                    await Task.Delay(5000, stop.Token);
                    break;
            }
        };
        var r = WebRequest.Get(Url("/x"));
        r.Timeout = 1;
        Run(r);
        Assert.Equal(expected, r.Result);
        Assert.False(string.IsNullOrEmpty(r.Error));
        if (fault == "stall")
            Assert.Equal("Request timeout", r.Error);
        // A 404 counts as an error, yet the status stays readable.
        if (fault == "status")
            Assert.Equal(404, r.ResponseCode);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1L << 40)]
    public void An_endless_body_is_cut_off_at_the_cap_and_the_request_fails_saying_so(long? announced)
    {
        long sent = 0;
        answer = async (_, _, s) =>
        {
            // Without an announced length the client learns the body's end from the closing
            // connection, so it can notice the excess only while reading.
            string length = announced is long n ? $"Content-Length: {n}\r\n" : "";
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"));
            // Endless as far as the client can tell; bounded here so a broken client cannot run the test forever.
            var chunk = new byte[64 * 1024];
            var until = DateTime.UtcNow.AddSeconds(20);
            while (sent < (1L << 30) && DateTime.UtcNow < until && !stop.IsCancellationRequested)
            {
                await s.WriteAsync(chunk, stop.Token);
                Interlocked.Add(ref sent, chunk.Length);
            }
        };
        var r = WebRequest.Get(Url("/endless"));
        r.MaxBodyBytes = 1 << 20;

        // Counts allocations of the whole process, the server's included. The server reuses one 64
        // KiB chunk, so the bound of 16 MiB, sixteen times the cap, would be broken by a client
        // that kept buffering.
        long before = GC.GetTotalAllocatedBytes(true);
        Run(r);
        long allocated = GC.GetTotalAllocatedBytes(true) - before;

        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        // An announced 1L << 40 = 1099511627776 bytes is refused by its size; an unannounced body
        // is cut off on passing 1 << 20 = 1048576.
        Assert.Matches(announced == null ? "^Body cut off at the limit of 1048576 bytes$" : "^Body of 1099511627776 bytes is over the limit of 1048576 bytes$", r.Error);
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void The_default_cap_bounds_requests_that_set_none_and_a_body_at_the_cap_arrives_whole()
    {
        // The default is static and would carry over into later tests, so the finally block puts
        // it back.
        long saved = WebRequest.DefaultMaxBodyBytes;
        WebRequest.DefaultMaxBodyBytes = 1000;
        try
        {
            // Tests both sides of the limit: 1000 bytes still fit, 1001 is the first size refused.
            answer = (path, _, s) => Reply(s, 200, new string('x', path == "/fits" ? 1000 : 1001));
            var fits = Run(WebRequest.Get(Url("/fits")));
            Assert.Equal((WebRequestResult.Success, 1000), (fits.Result, fits.DownloadHandler.Data.Length));
            var over = Run(WebRequest.Get(Url("/over")));
            Assert.Equal(WebRequestResult.ConnectionError, over.Result);
            Assert.Equal("Body of 1001 bytes is over the limit of 1000 bytes", over.Error);
        }
        finally
        {
            WebRequest.DefaultMaxBodyBytes = saved;
        }
    }

    [Fact]
    public void File_urls_read_local_files()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "local");
        try
        {
            var r = Run(WebRequest.Get(new Uri(path).AbsoluteUri));
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal("local", r.DownloadHandler.Text);
            // Adding ".none" names a file that does not exist beside the real one. A failed file
            // read is reported as a connection error.
            var missing = Run(WebRequest.Get(new Uri(path + ".none").AbsoluteUri));
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
