using Vexa.Rendering;

namespace Vexa.Web;

/// <summary>Turns the body (PNG or JPEG) into a texture on the main thread; a body that is no image gives no texture and an error.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    public Texture2D? Texture { get; private set; }

    protected internal override bool Complete()
    {
        var t = new Texture2D(2, 2) { Name = "Downloaded" };
        if (ImageConversion.LoadImage(t, Data, out var error))
        {
            Texture = t;
            return true;
        }
        VexaObject.DestroyImmediate(t);
        Error = error;
        return false;
    }
}
