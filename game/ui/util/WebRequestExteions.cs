using Vexa.Web;

/// <summary>A read-out of the engine's web request.</summary>
public static class WebRequestExteions
{
    /// <summary>The bytes the request has downloaded so far.</summary>
    public static double GetByteDownloads(this WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.DownloadedBytes;
    }
}
