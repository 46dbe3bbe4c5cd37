using Vexa.Rendering;

namespace Vexa.Web;

/// <summary>
/// Turns the body into a texture: decoded off the main thread, made on it. A body that is no PNG or JPEG image fails
/// the request with the reason.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    int width, height;
    byte[]? pixels;
    string? decodeError;

    /// <summary>The texture once the request succeeded; the caller owns it.</summary>
    public Texture2D? Texture { get; private set; }

    protected internal override void Prepare()
    {
        if (!ImageDecoder.TryDecode(DataArray(), out width, out height, out var rgba, out decodeError))
            return;
        pixels = rgba;
    }

    protected internal override bool Complete()
    {
        if (pixels == null)
        {
            Error = "not an image: " + (decodeError ?? "no body");
            return false;
        }
        var t = new Texture2D(width, height) { Name = "Downloaded Texture" };
        t.SetImage(width, height, pixels);
        pixels = null;
        Texture = t;
        return true;
    }
}
