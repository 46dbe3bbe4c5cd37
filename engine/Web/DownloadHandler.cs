namespace Vexa.Web;

/// <summary>
/// Turns the downloaded body into what the caller wants: <see cref="Prepare"/> on the transfer's thread for work
/// that needs no main thread (parsing, checking), then <see cref="Complete"/> on the main thread.
/// </summary>
public abstract class DownloadHandler
{
    byte[]? data;
    int length;

    /// <summary>The body; valid once the request is done.</summary>
    public ReadOnlySpan<byte> Data => data.AsSpan(0, length);

    public byte[] DataCopy() => Data.ToArray();

    /// <summary>The body as an array of its own length for readers that take arrays: the buffer itself when it is exactly the body, else a copy.</summary>
    internal byte[] DataArray() => data != null && length == data.Length ? data : DataCopy();

    /// <summary>The body as memory over the handler's own buffer (kept alive by whoever holds it), no copy.</summary>
    public ReadOnlyMemory<byte> DataMemory => data.AsMemory(0, length);

    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>An error text when the body could not be turned into the result, else null.</summary>
    public string? Error { get; protected set; }

    internal void SetBody(byte[] body, int count)
    {
        data = body;
        length = count;
    }

    /// <summary>Runs off the main thread once a whole body is in, before the request completes; must not throw.</summary>
    protected internal virtual void Prepare()
    {
    }

    /// <summary>Builds the result from <see cref="Data"/>; returns false (with <see cref="Error"/> set) when it cannot.</summary>
    protected internal virtual bool Complete() => true;
}
