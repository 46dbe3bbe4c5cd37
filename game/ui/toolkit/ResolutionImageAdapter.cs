/*
 * Centres the picture once and stretches the object's own rectangle over its parent, then each
 * frame compares the two rectangles and scales the picture by the larger of the width and height
 * ratios. The object's rectangle is only the measure; the scale is written to the image's
 * transform.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

/// <summary>
/// Makes a raw image (a background picture) cover the area of its parent at the picture's own aspect ratio, every
/// frame; without <see cref="IsLimitScale"/> the picture is never shrunk below its native size.
/// </summary>
public sealed class ResolutionImageAdapter : Behaviour, IFrameHandler
{
    [AuthoredField]
    RawImage? rawimage;

    [AuthoredField]
    bool is_limit_scale;

    public RawImage? RawImageValue
    {
        get => rawimage;
        set => rawimage = value;
    }

    public bool IsLimitScale
    {
        get => is_limit_scale;
        set => is_limit_scale = value;
    }

    protected override void OnFirstRun()
    {
        if (rawimage != null && rawimage.IsAlive)
        {
            var irt = rawimage.RectTransform;
            irt.AnchorMin = irt.AnchorMax = irt.Pivot = new Vector2(0.5f, 0.5f);
            rawimage.SetNativeSize();
        }
        var rt = RectTransform.Of(SceneObject);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        OnFrame();
    }

    public void OnFrame()
    {
        if (rawimage == null || !rawimage.IsAlive)
            return;
        // Repeated each frame so that a replaced texture is measured at its own size; without a
        // texture the image's current rectangle is used.
        if (rawimage.Texture != null)
            rawimage.SetNativeSize();
        var image = rawimage.RectTransform.Rect;
        var own = RectTransform.Of(SceneObject).Rect;
        if (image.Width == 0 || image.Height == 0 || own.Width == 0 || own.Height == 0)
            return;
        float sx, sy;
        if (is_limit_scale)
        {
            sx = own.Width / image.Width;
            sy = own.Height / image.Height;
        }
        else
        {
            // Here each ratio is at least 1. A 2000 x 1000 picture in a 1000 x 600 area stays at
            // 1, while the limited branch takes 0.5 and 0.6 and shrinks it to 0.6.
            sx = image.Width < own.Width ? own.Width / image.Width : 1f;
            sy = image.Height < own.Height ? own.Height / image.Height : 1f;
        }
        float s = MathF.Max(sx, sy);
        var t = rawimage.Transform;
        if (t.LocalScale.X == s && t.LocalScale.Y == s)
            return;
        t.LocalScale = new Vector3(s, s, s);
    }
}
