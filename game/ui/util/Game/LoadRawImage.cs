using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

namespace Game;

/// <summary>
/// How the scripts show a texture, or Base64 image bytes, in the raw image on the same object. The scripts hear of
/// it through the event dispatcher when it is enabled, disabled or destroyed; <see cref="BundleName"/> and
/// <see cref="AssetName"/> name the picture for them. Textures it makes from script data are its own: destroyed when
/// replaced or cleared. Script surface: both SetTexture forms, BundleName, AssetName, AutoFitNativeSize.
/// </summary>
[LuaBind(Exclude = ["New", "DestroyRawImageTexture"])]
public sealed class LoadRawImage : Behaviour
{
    [AuthoredField]
    string bundleName = string.Empty;
    [AuthoredField]
    string assetName = string.Empty;
    [AuthoredField]
    bool autoFitNativeSize;
    [AuthoredField]
    bool autoUpdateAspectRatio;
    RawImage? rawImage;
    // A texture made here from script data, which nothing else holds.
    Texture2D? ownTexture;

    public string BundleName
    {
        get => bundleName;
        set => bundleName = value ?? string.Empty;
    }

    public string AssetName
    {
        get => assetName;
        set => assetName = value ?? string.Empty;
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
    public RawImage? RawImage => rawImage;

    protected override void OnCreated()
    {
        rawImage = SceneObject.GetComponent<RawImage>();
        if (rawImage != null)
            rawImage.Enabled = false;
    }

    protected override void OnEnabled() => EventDispatcher.Instance?.OnLoadRawImageEnable(this);

    protected override void OnDisabled()
    {
        if (EventDispatcher.Instance is { } dispatcher)
            dispatcher.OnLoadRawImageDisable(this);
        else
            DestroyRawImageTexture();
    }

    protected override void OnDestroyed()
    {
        if (EventDispatcher.Instance is { } dispatcher)
            dispatcher.OnLoadRawImageDestroy(this);
        DestroyRawImageTexture();
    }

    public void SetTexture(Texture? texture)
    {
        DestroyRawImageTexture();
        Show(texture);
    }

    void Show(Texture? texture)
    {
        if (rawImage == null || !rawImage.IsAlive)
            return;
        rawImage.Texture = texture;
        rawImage.Enabled = true;
        if (texture == null)
            return;
        if (autoFitNativeSize)
            rawImage.SetNativeSize();
        if (autoUpdateAspectRatio && SceneObject.GetComponent<AspectRatioFitter>() is { } fitter && texture.Height > 0)
            fitter.AspectRatio = (float)texture.Width / texture.Height;
    }

    /// <summary>Shows Base64 PNG or JPEG bytes; text that is no Base64 or no image is logged and changes nothing.</summary>
    public void SetTexture(string base64, int width = 256, int height = 256)
    {
        try
        {
            var bytes = Convert.FromBase64String(base64 ?? string.Empty);
            if (!ImageDecoder.TryDecode(bytes, out int w, out int h, out var rgba, out var error))
                throw new FormatException(error);
            var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = "Script Texture" };
            texture.SetImage(w, h, rgba);
            DestroyRawImageTexture();
            ownTexture = texture;
            Show(texture);
        }
        catch (FormatException e)
        {
            Log.Error("图片转换失败->" + e);
        }
    }

    /// <summary>Clears the raw image's texture; one made here from script data is destroyed.</summary>
    public void DestroyRawImageTexture()
    {
        if (rawImage != null && rawImage.IsAlive)
            rawImage.Texture = null;
        if (ownTexture != null)
        {
            if (ownTexture.IsAlive)
                VexaObject.Destroy(ownTexture);
            ownTexture = null;
        }
    }
}
