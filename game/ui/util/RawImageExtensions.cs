using System.Collections;
using Corvane;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;
using Vexa.Web;

/// <summary>Pictures from URLs into raw images (the loading view's background).</summary>
public static class RawImageExtensions
{
    /// <summary>
    /// Fetches a picture into the raw image across frames: on success the raw image shows it and is enabled and
    /// <paramref name="complete"/> gets the texture; on failure the error is logged and <paramref name="complete"/>
    /// gets none. A raw image gone meanwhile is left alone. The raw image's owner owns the texture.
    /// </summary>
    public static void LoadUrlImg(this RawImage rawImage, string? url, Action<Texture2D?>? complete)
    {
        ArgumentNullException.ThrowIfNull(rawImage);
        if (string.IsNullOrEmpty(url))
            return;
        Scheduler.RunCoroutine(Load(rawImage, url, complete));
    }

    static IEnumerator Load(RawImage rawImage, string url, Action<Texture2D?>? complete)
    {
        var handler = new DownloadHandlerTexture();
        var request = WebRequest.Get(url);
        request.DownloadHandler = handler;
        try
        {
            yield return request.SendWebRequest();
            Texture2D? texture = null;
            if (request.Result != WebRequestResult.Success)
            {
                if (handler.Error != null && request.Result == WebRequestResult.DataProcessingError)
                    Log.Error($"LoadSprite {url} for RawIamge is not a image.");
                else
                    Log.Error(request.Error ?? $"[RawImageExtensions] {url} could not be loaded");
            }
            else
            {
                texture = handler.Texture;
            }
            if (!rawImage.IsAlive)
            {
                // The picture's raw image went while it loaded: nothing to show it in.
                if (texture != null)
                    VexaObject.Destroy(texture);
                yield break;
            }
            if (texture != null)
            {
                rawImage.Texture = texture;
                rawImage.Enabled = true;
            }
            complete?.Invoke(texture);
        }
        finally
        {
            request.Dispose();
        }
    }
}
