using System.Collections.Concurrent;
using Vexa;
using Vexa.Assets;

namespace Glimr.WebGL;

/// <summary>
/// One received bundle on its way to the disk cache: the Lua md5 check, the file write and the bundle's parse
/// run on a worker, one job at a time in the order they were handed over; the outcome goes back to the main
/// thread, where <see cref="WebGLLoadCache"/> logs, loads and calls the requester, in that same order.
/// </summary>
sealed class CacheWriteJob
{
    static readonly ConcurrentQueue<CacheWriteJob> queue = new();
    static int draining;
    static byte[]? writeMemBuffer;

    public readonly WebGLLoadCache.WriteCacheItem Item;
    public readonly int Generation;
    readonly bool isLua;
    public readonly string Md5;
    readonly Action<CacheWriteJob> complete;
    readonly Action deliver;

    // The outcome, written by the worker before the job is posted back.
    public string? Md5Differs;
    public bool Existed;
    public bool BufferGrew;
    public long Written = -1;
    public string? WriteError;
    public BundleFile? Parsed;
    public string? ParseError;

    public CacheWriteJob(WebGLLoadCache.WriteCacheItem item, bool isLua, string md5, int generation, Action<CacheWriteJob> complete)
    {
        Item = item;
        this.isLua = isLua;
        Md5 = md5;
        Generation = generation;
        this.complete = complete;
        deliver = Deliver;
    }

    /// <summary>Length of the worker's shared write buffer (0 before the first write).</summary>
    public static int WriteBufferLength => Volatile.Read(ref writeMemBuffer)?.Length ?? 0;

    public void Start()
    {
        queue.Enqueue(this);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
    }

    static void Drain()
    {
        while (true)
        {
            while (queue.TryDequeue(out var job))
            {
                job.Run();
                MainThread.Post(job.deliver);
            }
            Volatile.Write(ref draining, 0);
            // A job enqueued after the last look but before the flag dropped would wait for nobody otherwise.
            if (queue.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0)
                return;
        }
    }

    void Deliver() => complete(this);

    void Run()
    {
        var body = Item.www.DownloadHandler.DataMemory;
        try
        {
            if (isLua && !WebGLLoadCache.BytesMatchMd5(body.Span, Md5, out string actual))
            {
                Md5Differs = actual;
                return;
            }
            Existed = File.Exists(Item.path);
            // One buffer serves every write, grown only for a larger file; only this worker touches it.
            var buffer = writeMemBuffer ?? new byte[WebGLLoadCache.InitialWriteBufferSize];
            if (buffer.Length < body.Length)
            {
                buffer = new byte[body.Length];
                BufferGrew = true;
            }
            Volatile.Write(ref writeMemBuffer, buffer);
            body.Span.CopyTo(buffer);
            FilesUtility.InsureDirectory(Item.path);
            using (var file = new FileStream(Item.path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                file.Write(buffer, 0, body.Length);
                Written = file.Length;
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the job goes back: every accepted write ends in exactly one callback.
            WriteError = e.Message;
            return;
        }
        if (Written != Item.size)
            return;
        // The bytes just written are in hand: the bundle is parsed from them rather than read back.
        try
        {
            Parsed = BundleFile.Parse(body);
        }
        catch (BundleFormatException e)
        {
            ParseError = e.Message;
        }
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests() => Volatile.Write(ref writeMemBuffer, null);
}
