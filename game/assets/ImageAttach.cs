using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Glimr.WebGL;

/// <summary>
/// Fills the UI image beside it with a sprite named by bundle and sprite name from <see cref="SpritePools"/>;
/// while the sprite is missing the image is hidden and the component waits in <see cref="ImageAttachs"/>.
/// Holds one pool reference while it shows its sprite. Main thread only.
/// </summary>
[LuaBind]
public sealed class ImageAttach : Behaviour
{
    public string bundleName = string.Empty;
    public string assetName = string.Empty;
    [LuaHide]
    public Image? image;
    object? sprite;
    Action? loadComplete;
    bool isDynamicLoad;

    /// <summary>Whether a pool reference is held.</summary>
    [LuaHide]
    public bool HoldsSprite => sprite != null;

    [LuaHide]
    public bool IsDynamicLoad => isDynamicLoad;

    public void LoadSprite(string bundleName, string assetName, Action? callback)
    {
        GiveBack();
        isDynamicLoad = true;
        this.bundleName = bundleName ?? string.Empty;
        this.assetName = assetName ?? string.Empty;
        loadComplete = callback;
        if (!TryGetSprite(true))
            ImageAttachs.AddImageAttach(this);
    }

    public void Clear()
    {
        loadComplete = null;
        // Given back under the names it was taken with, before script-chosen names are forgotten.
        GiveBack();
        if (isDynamicLoad)
        {
            bundleName = string.Empty;
            assetName = string.Empty;
            isDynamicLoad = false;
        }
    }

    /// <summary>Shows the sprite when it can; true when done (or nothing to do).</summary>
    [LuaHide]
    public bool TryGetSprite(bool isRetryDownloadAgain)
    {
        if (sprite != null || string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName))
            return true;
        var pools = SpritePools.Instance;
        if (image == null)
        {
            if (!pools.IsExistsSprite(bundleName, assetName)
                && !pools.TryLoadSprite(bundleName, assetName, WebGLLoadUtility.LoadPriority.UISprite, isRetryDownloadAgain))
                return false;
            image = GetComponent<Image>();
            if (image != null && loadComplete != null)
            {
                var taken = pools.TryGetSprite(bundleName, assetName);
                image.Sprite = ImageAttachs.SpriteOf(taken);
                if (taken != null)
                    pools.ReleaseSprite(bundleName, assetName);
            }
        }
        else
        {
            sprite = pools.TryGetOrLoadSprite(bundleName, assetName, WebGLLoadUtility.LoadPriority.UISprite, isRetryDownloadAgain);
            if (sprite == null)
            {
                image.SetIsForceRenderingOff(true);
                return false;
            }
            image.SetIsForceRenderingOff(false);
            image.Sprite = null;
            image.Sprite = ImageAttachs.SpriteOf(sprite);
            if (isDynamicLoad)
                image.Enabled = image.Sprite != null;
        }
        var complete = loadComplete;
        if (complete != null)
        {
            loadComplete = null;
            complete();
        }
        return true;
    }

    void GiveBack()
    {
        if (sprite == null)
            return;
        sprite = null;
        SpritePools.Instance.ReleaseSprite(bundleName, assetName);
    }

    protected override void OnEnabled()
    {
        image ??= GetComponent<Image>();
        if (!TryGetSprite(true))
            ImageAttachs.AddImageAttach(this);
    }

    protected override void OnDisabled() => GiveBack();

    protected override void OnDestroyed()
    {
        GiveBack();
        ImageAttachs.RemoveImageAttach(this);
    }
}
