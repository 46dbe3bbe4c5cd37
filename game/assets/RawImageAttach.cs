using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Glimr.WebGL;

/// <summary>
/// Fills a UI raw image with a texture named by bundle and texture name from <see cref="TexturePools"/>; while
/// it is missing the raw image is hidden and the component waits in <see cref="RawImageAttachs"/>. Optionally
/// scales the picture to cover the component's own rectangle. Main thread only.
/// </summary>
[LuaBind]
public sealed class RawImageAttach : Behaviour
{
    public string bundleName = string.Empty;
    public string assetName = string.Empty;
    public bool isResolutionImageAdapter;
    public bool isLimitScale;
    [LuaHide]
    public RawImage? rawImage;
    Asset? texture;
    Action? loadComplete;
    bool isDynamicLoad;

    [LuaHide]
    public bool HoldsTexture => texture != null;

    public void LoadTexture(string bundleName, string assetName, Action? callback)
    {
        GiveBack();
        isDynamicLoad = true;
        this.bundleName = bundleName ?? string.Empty;
        this.assetName = assetName ?? string.Empty;
        loadComplete = callback;
        if (!TryGetTexture(true))
            RawImageAttachs.AddImageAttach(this);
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

    [LuaHide]
    public bool TryGetTexture(bool isRetryDownloadAgain)
    {
        if (texture != null || string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName))
            return true;
        var pools = TexturePools.Instance;
        if (rawImage == null)
        {
            if (!pools.IsExistsTexture(bundleName, assetName)
                && !pools.TryLoadTexture(bundleName, assetName, WebGLLoadUtility.LoadPriority.UIRawImage, isRetryDownloadAgain))
                return false;
            rawImage = GetComponent<RawImage>();
            if (rawImage != null && loadComplete != null)
            {
                var taken = pools.TryGetTexture(bundleName, assetName);
                rawImage.Texture = RawImageAttachs.TextureOf(taken);
                if (taken != null)
                    pools.ReleaseTexture(bundleName, assetName);
            }
        }
        else
        {
            texture = pools.TryGetOrLoadTexture(bundleName, assetName, WebGLLoadUtility.LoadPriority.UIRawImage, isRetryDownloadAgain);
            if (texture == null)
            {
                rawImage.SetIsForceRenderingOff(true);
                return false;
            }
            rawImage.SetIsForceRenderingOff(false);
            rawImage.Texture = null;
            rawImage.Texture = RawImageAttachs.TextureOf(texture);
            if (isDynamicLoad)
                rawImage.Enabled = rawImage.Texture != null;
            if (!ReferenceEquals(rawImage.Material, rawImage.DefaultMaterial) && rawImage.Material != null)
                RawImageAttachs.SetMaterialTexture?.Invoke(rawImage.Material, texture);
            AdaptResolution();
        }
        var complete = loadComplete;
        if (complete != null)
        {
            loadComplete = null;
            complete();
        }
        return true;
    }

    /// <summary>Scales the raw image to cover this object's rectangle (only enlarging unless <see cref="isLimitScale"/>).</summary>
    [LuaHide]
    public void AdaptResolution()
    {
        if (!isResolutionImageAdapter || rawImage == null)
            return;
        if (rawImage.Texture != null)
            rawImage.SetNativeSize();
        var inner = rawImage.GetComponent<RectTransform>()?.Rect ?? default;
        var outer = GetComponent<RectTransform>()?.Rect ?? default;
        float s = Scale(inner.Width, inner.Height, outer.Width, outer.Height, isLimitScale);
        if (s <= 0)
            return;
        var scale = rawImage.Transform.LocalScale;
        if (scale.X != s || scale.Y != s)
            rawImage.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The cover scale of an inner rectangle in an outer one; 0 when any side is 0.</summary>
    public static float Scale(float innerWidth, float innerHeight, float outerWidth, float outerHeight, bool isLimitScale)
    {
        if (innerWidth == 0 || innerHeight == 0 || outerWidth == 0 || outerHeight == 0)
            return 0;
        float sx, sy;
        if (isLimitScale)
        {
            sx = outerWidth / innerWidth;
            sy = outerHeight / innerHeight;
        }
        else
        {
            sx = innerWidth < outerWidth ? outerWidth / innerWidth : 1f;
            sy = innerHeight < outerHeight ? outerHeight / innerHeight : 1f;
        }
        return Math.Max(sx, sy);
    }

    void GiveBack()
    {
        if (texture == null)
            return;
        texture = null;
        TexturePools.Instance.ReleaseTexture(bundleName, assetName);
    }

    protected override void OnEnabled()
    {
        rawImage ??= GetComponent<RawImage>();
        if (!TryGetTexture(true))
            RawImageAttachs.AddImageAttach(this);
    }

    protected override void OnDisabled() => GiveBack();

    protected override void OnDestroyed()
    {
        GiveBack();
        RawImageAttachs.RemoveImageAttach(this);
    }
}
