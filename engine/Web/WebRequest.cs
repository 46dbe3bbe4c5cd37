using System.Net.Http.Headers;

namespace Vexa.Web;

/// <summary>
/// One HTTP GET or POST (or a file:// read) with a time-out. The transfer runs off the main thread;
/// its result becomes visible, and its completion fires, on the main thread at the start of a frame.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    byte[]? body;
    string? bodyContentType;
    long downloaded;
    long expected = -1;
    WebRequestAsyncOperation? operation;
    Dictionary<string, string>? responseHeaders;

    WebRequest(string url, HttpMethod method)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    public static WebRequest Post(string url, string form, string contentType = "application/x-www-form-urlencoded") =>
        new(url, HttpMethod.Post) { body = System.Text.Encoding.UTF8.GetBytes(form ?? string.Empty), bodyContentType = contentType };

    public static WebRequest Post(string url, byte[] data, string contentType = "application/octet-stream") =>
        new(url, HttpMethod.Post) { body = data ?? throw new ArgumentNullException(nameof(data)), bodyContentType = contentType };

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>Seconds before the request is aborted with a connection error; 0 waits forever.</summary>
    public int Timeout { get; set; }

    public DownloadHandler DownloadHandler { get; set; } = new DownloadHandlerBuffer();

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    /// <summary>0 to 1 when the length is known; 0 until then; 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            long e = Interlocked.Read(ref expected);
            return e > 0 ? Math.Clamp(DownloadedBytes / (float)e, 0f, 1f) : 0f;
        }
    }

    public string? GetResponseHeader(string name) =>
        responseHeaders != null && responseHeaders.TryGetValue(name, out var v) ? v : null;

    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation != null)
            throw new InvalidOperationException("A request is sent only once.");
        operation = new WebRequestAsyncOperation(this);
        _ = Task.Run(TransferAsync);
        return operation;
    }

    /// <summary>Stops the transfer; the request ends with a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (!IsDone)
            cancel.Cancel();
    }

    async Task TransferAsync()
    {
        var outcome = (result: WebRequestResult.Success, code: 0L, error: (string?)null, data: Array.Empty<byte>(), count: 0, headers: (Dictionary<string, string>?)null);
        using var timeout = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timeout.Token);
        try
        {
            if (Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                var path = new Uri(Url).LocalPath;
                var bytes = await File.ReadAllBytesAsync(path, linked.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref downloaded, bytes.Length);
                outcome = (WebRequestResult.Success, 200, null, bytes, bytes.Length, null);
            }
            else
            {
                using var msg = new HttpRequestMessage(Method, Url);
                if (body != null)
                {
                    msg.Content = new ByteArrayContent(body);
                    msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyContentType ?? "application/octet-stream");
                }
                using var resp = await client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                if (resp.Content.Headers.ContentLength is long len)
                    Interlocked.Exchange(ref expected, len);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in resp.Headers)
                    headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in resp.Content.Headers)
                    headers[h.Key] = string.Join(", ", h.Value);
                var (data, count) = await ReadBodyAsync(resp, linked.Token).ConfigureAwait(false);
                int code = (int)resp.StatusCode;
                if (resp.Content.Headers.ContentLength is long want && want != count)
                    outcome = (WebRequestResult.ConnectionError, code, $"Body ended after {count} of {want} bytes", data, count, headers);
                else if (code >= 400)
                    outcome = (WebRequestResult.ProtocolError, code, $"HTTP/1.1 {code} {resp.ReasonPhrase}", data, count, headers);
                else
                    outcome = (WebRequestResult.Success, code, null, data, count, headers);
            }
        }
        catch (OperationCanceledException)
        {
            outcome.result = WebRequestResult.ConnectionError;
            outcome.error = cancel.IsCancellationRequested ? "Request aborted" : "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or UriFormatException or InvalidOperationException)
        {
            outcome.result = WebRequestResult.ConnectionError;
            outcome.error = e.Message;
        }
        MainThread.Post(() => Finish(outcome.result, outcome.code, outcome.error, outcome.data, outcome.count, outcome.headers));
    }

    async Task<(byte[] data, int count)> ReadBodyAsync(HttpResponseMessage resp, CancellationToken token)
    {
        await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long len = resp.Content.Headers.ContentLength ?? 0;
        var buffer = new byte[len > 0 && len < int.MaxValue ? len : 16 * 1024];
        byte[]? probe = null;
        int count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (count == len)
                    {
                        // The announced length is in: look for the end with a few bytes rather than doubling
                        // the body buffer, which for bodies near 64 KiB would land on the large-object heap.
                        probe ??= new byte[16];
                        int extra = await stream.ReadAsync(probe, token).ConfigureAwait(false);
                        if (extra == 0)
                            break;
                        Array.Resize(ref buffer, buffer.Length * 2);
                        probe.AsSpan(0, extra).CopyTo(buffer.AsSpan(count));
                        count += extra;
                        Interlocked.Exchange(ref downloaded, count);
                        continue;
                    }
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
                int n = await stream.ReadAsync(buffer.AsMemory(count), token).ConfigureAwait(false);
                if (n == 0)
                    break;
                count += n;
                Interlocked.Exchange(ref downloaded, count);
            }
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            // The peer reset mid-body: report what arrived, and let the length check call it an error.
            if (resp.Content.Headers.ContentLength is null)
                throw;
        }
        return (buffer, count);
    }

    void Finish(WebRequestResult result, long code, string? error, byte[] data, int count, Dictionary<string, string>? headers)
    {
        ResponseCode = code;
        responseHeaders = headers;
        DownloadHandler.SetBody(data, count);
        if (result == WebRequestResult.Success && !DownloadHandler.Complete())
        {
            result = WebRequestResult.DataProcessingError;
            error = DownloadHandler.Error ?? "Download handler failed";
        }
        Result = result;
        Error = error;
        IsDone = true;
        operation?.RaiseCompleted();
    }

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }
}
