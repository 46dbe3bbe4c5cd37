using System.Collections;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.Web;

/// <summary>
/// Small services for the scripts: a per-session object cache keyed by text, HTTP GET and POST requests that run
/// across frames on the start-up object and report (success, text), and Base64 images as textures. Requests take
/// http and https URLs as they are (the game and content servers name them); other schemes, local files among them,
/// are refused. The cache is emptied at restart.
/// </summary>
[LuaBind]
public static class UtilV3d
{
    [LuaBind]
    public delegate void RequestCallback(bool success, string text);

    const string PngPrefix = "data:image/png;base64,";
    const string JpgPrefix = "data:image/jpg;base64,";

    static readonly Dictionary<string, object?> cacheDataDic = new(StringComparer.Ordinal);

    public static void CacheData(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        cacheDataDic[key] = value;
    }

    public static object? GetCacheData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cacheDataDic.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Empties the cache (restart: what one session stored must not reach the next).</summary>
    [LuaHide]
    public static void OnGameStop() => cacheDataDic.Clear();

    public static void RequestGet(string url, int timeout = 60) => Start(url, null, null, timeout);

    public static void RequestGet(string url, RequestCallback complete, int timeout = 60)
    {
        ArgumentNullException.ThrowIfNull(complete);
        Start(url, null, complete, timeout);
    }

    public static void RequestPost(string url, string postData, int timeout = 60) => Start(url, postData ?? string.Empty, null, timeout);

    public static void RequestPost(string url, string postData, RequestCallback complete, int timeout = 60)
    {
        ArgumentNullException.ThrowIfNull(complete);
        Start(url, postData ?? string.Empty, complete, timeout);
    }

    public static void Download(string url, string path, RequestCallback complete, int timeout = 60) =>
        Log.Error($"[Util3D]Download不支持, {url}");

    public static bool Upload(string url, string path, RequestCallback complete, int timeout = 60)
    {
        Log.Error($"[Util3D]Upload不支持, {url}");
        return false;
    }

    /// <summary>Whether a script may request the URL: http or https only.</summary>
    [LuaHide]
    public static bool IsRequestableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    static void Start(string url, string? post, RequestCallback? complete, int timeout)
    {
        if (!IsRequestableUrl(url))
        {
            Log.Error($"[UtilV3d] refused to request {url}: only http and https URLs are fetched");
            Report(complete, false, "only http and https URLs are fetched");
            return;
        }
        var root = GameRoot.Instance;
        if (root == null || !root.IsAlive || !root.SceneObject.ActiveInHierarchy)
        {
            Report(complete, false, "no start-up object to run the request on");
            return;
        }
        root.StartRoutine(Request(url, post, complete, timeout));
    }

    static IEnumerator Request(string url, string? post, RequestCallback? complete, int timeout)
    {
        // A form POST of the text: percent-escaped as a form value, UTF-8; an empty text sends no body.
        var request = post == null
            ? WebRequest.Get(url)
            : post.Length == 0 ? WebRequest.Post(url, Array.Empty<byte>(), "application/x-www-form-urlencoded") : WebRequest.Post(url, Uri.EscapeDataString(post));
        request.Timeout = Math.Max(0, timeout);
        try
        {
            yield return request.SendWebRequest();
            if (request.Result != WebRequestResult.Success)
                Report(complete, false, request.Error ?? "request failed");
            else
                Report(complete, true, request.DownloadHandler.Text);
        }
        finally
        {
            request.Dispose();
        }
    }

    static void Report(RequestCallback? complete, bool success, string text)
    {
        if (complete == null)
            return;
        try
        {
            complete(success, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[UtilV3d] the request callback failed: {e.Message}");
        }
    }

    /// <summary>
    /// A texture of a Base64 PNG or JPEG (with or without a "data:image/png;base64," or "data:image/jpg;base64,"
    /// prefix) at the image's own size; none, with the failure logged, for text that is no Base64 or no image.
    /// </summary>
    public static Texture2D? Base64StringToTexture(string base64Str, int width, int height)
    {
        try
        {
            var bytes = Convert.FromBase64String((base64Str ?? string.Empty).Replace(PngPrefix, string.Empty, StringComparison.Ordinal).Replace(JpgPrefix, string.Empty, StringComparison.Ordinal));
            if (!ImageDecoder.TryDecode(bytes, out int w, out int h, out var rgba, out var error))
                throw new FormatException(error);
            var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = "Base64 Texture" };
            texture.SetImage(w, h, rgba);
            return texture;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Error($"[Base64StringToTexture] Fail {e.Message}");
            return null;
        }
    }
}
