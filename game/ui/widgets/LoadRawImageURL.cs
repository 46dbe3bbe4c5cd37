using System.Collections;
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;
using Vexa.Web;

namespace Corvane;

/// <summary>
/// Fills the raw image on its object with a picture named by a URL (downloaded, http, https and file) or by a path
/// (read from disk), optionally sizing the image to it, feeding its aspect ratio to a fitter and hiding the image while
/// it has none. Paths and file URLs are read only inside the data folder and the packaged folder; other schemes are
/// refused. A texture made here is destroyed when another replaces it and when the component goes. Scripts reach
/// url, URL and AutoFitNativeSize.
/// </summary>
[LuaBind]
public sealed class LoadRawImageURL : Behaviour
{
    [AuthoredField]
    string? url;
    [AuthoredField]
    bool autoFitNativeSize;
    [AuthoredField]
    bool autoUpdateAspectRatio;
    [AuthoredField]
    bool autoDisable = true;
    RawImage? rawImage;
    Texture2D? made;

    /// <summary>The address; writing it only stores it (it loads when the component is next enabled without a texture).</summary>
    [LuaName("url")]
    public string? StoredUrl
    {
        get => url;
        set => url = value;
    }

    public string? URL
    {
        get => url;
        set
        {
            if (url == value)
                return;
            url = value;
            if (!string.IsNullOrEmpty(value))
                ChangeURL(value);
        }
    }

    public bool AutoFitNativeSize
    {
        get => autoFitNativeSize;
        set => autoFitNativeSize = value;
    }

    [LuaHide]
    public bool AutoUpdateAspectRatio
    {
        get => autoUpdateAspectRatio;
        set => autoUpdateAspectRatio = value;
    }

    [LuaHide]
    public bool AutoDisable
    {
        get => autoDisable;
        set => autoDisable = value;
    }

    protected override void OnCreated() => rawImage = SceneObject.GetComponent<RawImage>();

    protected override void OnEnabled()
    {
        if (rawImage == null || rawImage.Texture != null)
            return;
        if (!string.IsNullOrEmpty(url))
            ChangeURL(url);
        else if (autoDisable)
            rawImage.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (rawImage != null && rawImage.IsAlive)
            rawImage.Texture = null;
        DestroyMade(null);
    }

    /// <summary>Loads an address into the raw image: a URL through a download, a path from disk.</summary>
    [LuaHide]
    public void ChangeURL(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Contains("://", StringComparison.Ordinal))
        {
            if (!AllowedUrl(address, out string? why))
            {
                Log.Warning($"[LoadRawImageURL] {address} refused: {why}");
                Clear();
                return;
            }
            Scheduler.RunCoroutine(ChangeURLNetwork(address));
            return;
        }
        if (!ReadableFolders.TryResolve(address, out string full))
        {
            Log.Warning($"[LoadRawImageURL] {address} refused: only files inside the data or packaged folder are read");
            Clear();
            return;
        }
        byte[] bytes;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.Length < 4 || info.Length > WebRequest.DefaultMaxBodyBytes)
            {
                Log.Warning($"[LoadRawImageURL] {address}: {(info.Exists ? $"a file of {info.Length} bytes is no picture" : "no such file")}");
                Clear();
                return;
            }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LoadRawImageURL] {address}: {e.Message}");
            Clear();
            return;
        }
        bool png = bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G';
        var texture = new Texture2D(2, 2, png ? TexelFormat.RGBA32 : TexelFormat.RGB24) { Name = Path.GetFileName(full) };
        if (!ImageConversion.LoadImage(texture, bytes, out string? error))
        {
            Log.Warning($"[LoadRawImageURL] {address}: {error}");
            VexaObject.DestroyImmediate(texture);
            Clear();
            return;
        }
        texture.WrapMode = WrapMode.Clamp;
        Show(texture, owned: true);
    }

    [LuaHide]
    public IEnumerator ChangeURLNetwork(string address)
    {
        var request = WebRequest.Get(address);
        var handler = new DownloadHandlerTexture();
        request.DownloadHandler = handler;
        try
        {
            yield return request.SendWebRequest();
            if (request.Result == WebRequestResult.ConnectionError)
            {
                Log.Error("Load image from url failed: " + request.Error);
                yield break;
            }
            var texture = handler.Texture;
            if (!IsAlive || url != address)
            {
                if (texture != null)
                    VexaObject.Destroy(texture);
                yield break;
            }
            if (texture != null)
                Show(texture, owned: true);
            else
                Clear();
        }
        finally
        {
            request.Dispose();
        }
    }

    void Show(Texture2D texture, bool owned)
    {
        if (rawImage == null || !rawImage.IsAlive)
        {
            if (owned)
                VexaObject.DestroyImmediate(texture);
            return;
        }
        DestroyMade(texture);
        if (owned)
            made = texture;
        rawImage.Texture = texture;
        if (autoDisable)
            rawImage.Enabled = true;
        if (autoFitNativeSize)
            rawImage.SetNativeSize();
        if (autoUpdateAspectRatio && rawImage.SceneObject.GetComponent<AspectRatioFitter>() is { } fitter)
            fitter.AspectRatio = (float)texture.Width / texture.Height;
    }

    void Clear()
    {
        if (rawImage == null || !rawImage.IsAlive)
            return;
        rawImage.Texture = null;
        DestroyMade(null);
        if (autoDisable)
            rawImage.Enabled = false;
    }

    /// <summary>Destroys the texture made here before, unless it is <paramref name="keep"/>.</summary>
    void DestroyMade(Texture2D? keep)
    {
        if (made != null && !ReferenceEquals(made, keep) && made.IsAlive)
            VexaObject.Destroy(made);
        if (!ReferenceEquals(made, keep))
            made = null;
    }

    static bool AllowedUrl(string address, out string? why)
    {
        why = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            why = "not a URL";
            return false;
        }
        if (uri.Scheme is "http" or "https")
            return true;
        if (uri.Scheme == "file")
        {
            if (ReadableFolders.TryResolve(uri.LocalPath, out _))
                return true;
            why = "only files inside the data or packaged folder are read";
            return false;
        }
        why = $"the scheme {uri.Scheme} is not read";
        return false;
    }
}
