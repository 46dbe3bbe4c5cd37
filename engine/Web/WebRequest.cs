using System.Net.Http.Headers;

namespace Vexa.Web;

/// <summary>
/// One HTTP GET or POST (or a file:// read) with a time-out and a cap on the body. The transfer runs off the
/// main thread; its result becomes visible, and its completion fires, on the main thread at the start of a frame.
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

    /// <summary>The body cap of requests that set none: replies from outside are bounded before they are trusted.</summary>
    public static long DefaultMaxBodyBytes
    {
        get => defaultMaxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Array.MaxLength);
            defaultMaxBodyBytes = value;
        }
    }

    static long defaultMaxBodyBytes = 64L * 1024 * 1024;
    long maxBodyBytes = defaultMaxBodyBytes;

    /// <summary>
    /// Bytes of body accepted at most. A longer announced length fails before anything is read; a body that runs
    /// past it is cut off there, and the request ends in a connection error that says so.
    /// </summary>
    public long MaxBodyBytes
    {
        get => maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Array.MaxLength);
            maxBodyBytes = value;
        }
    }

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
                long length = new FileInfo(path).Length;
                if (length > maxBodyBytes)
                {
                    outcome = (WebRequestResult.ConnectionError, 0, OverLimit(length), Array.Empty<byte>(), 0, null);
                }
                else
                {
                    var bytes = await File.ReadAllBytesAsync(path, linked.Token).ConfigureAwait(false);
                    Interlocked.Exchange(ref downloaded, bytes.Length);
                    outcome = bytes.Length > maxBodyBytes
                        ? (WebRequestResult.ConnectionError, 0, OverLimit(bytes.Length), Array.Empty<byte>(), 0, null)
                        : (WebRequestResult.Success, 200, null, bytes, bytes.Length, null);
                }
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
                int code = (int)resp.StatusCode;
                if (resp.Content.Headers.ContentLength is long announced && announced > maxBodyBytes)
                {
                    // Refused before a buffer of the announced size exists.
                    outcome = (WebRequestResult.ConnectionError, code, OverLimit(announced), Array.Empty<byte>(), 0, headers);
                    Log.Warning($"[WebRequest] {Url}: {outcome.error}");
                    MainThread.Post(() => Finish(outcome.result, outcome.code, outcome.error, outcome.data, outcome.count, outcome.headers));
                    return;
                }
                var (data, count, cutOff) = await ReadBodyAsync(resp, linked.Token).ConfigureAwait(false);
                if (cutOff)
                {
                    // What arrived is not the body: none is handed on, so no caller takes it for one of the right length.
                    outcome = (WebRequestResult.ConnectionError, code, $"Body cut off at the limit of {maxBodyBytes} bytes", Array.Empty<byte>(), 0, headers);
                    Log.Warning($"[WebRequest] {Url}: {outcome.error}");
                }
                else if (resp.Content.Headers.ContentLength is long want && want != count)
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
        if (outcome.result == WebRequestResult.Success)
        {
            DownloadHandler.SetBody(outcome.data, outcome.count);
            try
            {
                DownloadHandler.Prepare();
            }
            catch (Exception e)
            {
                // A handler that breaks its promise still ends the request, with the reason.
                outcome.result = WebRequestResult.DataProcessingError;
                outcome.error = e.Message;
            }
        }
        MainThread.Post(() => Finish(outcome.result, outcome.code, outcome.error, outcome.data, outcome.count, outcome.headers));
    }

    string OverLimit(long length) => $"Body of {length} bytes is over the limit of {maxBodyBytes} bytes";

    /// <summary>Reads the body up to <see cref="MaxBodyBytes"/>; cutOff tells that more was coming.</summary>
    async Task<(byte[] data, int count, bool cutOff)> ReadBodyAsync(HttpResponseMessage resp, CancellationToken token)
    {
        await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long len = resp.Content.Headers.ContentLength ?? -1;
        var buffer = new byte[len >= 0 ? len : Math.Min(16 * 1024, maxBodyBytes)];
        byte[]? probe = null;
        int count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (count == len || count >= maxBodyBytes)
                    {
                        // The announced length (or the cap) is in: look for the end with a few bytes rather than
                        // doubling the body buffer, which for bodies near 64 KiB would land on the large-object heap.
                        probe ??= new byte[16];
                        int extra = await stream.ReadAsync(probe, token).ConfigureAwait(false);
                        if (extra == 0)
                            break;
                        if (count >= maxBodyBytes)
                            return (buffer, count, true);
                        Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBodyBytes));
                        int kept = Math.Min(extra, buffer.Length - count);
                        probe.AsSpan(0, kept).CopyTo(buffer.AsSpan(count));
                        count += kept;
                        Interlocked.Exchange(ref downloaded, count);
                        if (kept < extra)
                            return (buffer, count, true);
                        continue;
                    }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBodyBytes));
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
        return (buffer, count, false);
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
