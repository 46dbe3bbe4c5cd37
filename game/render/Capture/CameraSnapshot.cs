using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Glimr;

/// <summary>
/// Redirects its camera into a texture shown by a raw image on the main UI layer, and freezes it (the camera is
/// switched off) after one frame; <see cref="DelSnapShotImg"/> gives the screen back to the camera.
/// </summary>
public sealed class CameraSnapshot : Behaviour, IFrameHandler
{
    public const string UIPath = "GameRoot/UILayer/Main";

    public bool isSnapShoting;
    public int nextStopRender;
    public Camera? camera;
    public RawImage? snapshotImg;
    public RenderTexture? renderTexture;

    protected override void OnCreated() => camera = GetComponent<Camera>();

    public void SnapShot()
    {
        if (isSnapShoting)
            return;
        isSnapShoting = true;
        var ui = SceneObject.Find(UIPath);
        float w = 0, h = 0;
        if (ui != null)
        {
            snapshotImg ??= ui.GetComponent<RawImage>() ?? ui.AddComponent<RawImage>();
            var rect = ui.GetComponent<RectTransform>()?.Rect ?? default;
            w = rect.Width;
            h = rect.Height;
        }
        if (w > 0 && h > 0 && renderTexture == null)
        {
            renderTexture = RenderTexture.Rent((int)w, (int)h, 16, TargetFormat.ARGB32);
            renderTexture.Name = "CameraSnapshot";
        }
        if (Alive(camera) && renderTexture != null && snapshotImg != null)
        {
            nextStopRender = 0;
            snapshotImg.Texture = renderTexture;
            snapshotImg.Enabled = true;
            camera!.OutputTexture = renderTexture;
            return;
        }
        // Nothing to show it in: not snapshotting, so a later call can try again.
        isSnapShoting = false;
    }

    public void OnFrame()
    {
        if (!isSnapShoting || !Alive(camera))
            return;
        if (nextStopRender++ == 1)
            camera!.Enabled = false;
    }

    public void DelSnapShotImg()
    {
        if (!isSnapShoting)
            return;
        isSnapShoting = false;
        nextStopRender = 0;
        if (Alive(camera))
        {
            camera!.Enabled = true;
            camera.OutputTexture = null;
        }
        if (snapshotImg != null)
        {
            snapshotImg.Texture = null;
            snapshotImg.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        RenderTexture.Return(renderTexture);
        renderTexture = null;
    }
}
