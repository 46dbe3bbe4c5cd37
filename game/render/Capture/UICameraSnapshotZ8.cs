using System.Collections;
using Corvane;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;
using Vexa.UI;

namespace Glimr;

/// <summary>
/// Snapshots of a camera for the UI: a blurred picture for a raw image (the blur runs for one or two frames, then
/// the scripts are asked to close the main camera), a grab into a texture handed to a callback at the end of the
/// frame, and the saving of a texture as a PNG file inside the data folder.
/// </summary>
[LuaBind]
public sealed class UICameraSnapshotZ8 : Behaviour, IFrameHandler
{
    const string LogTag = "[UICameraSnapshotZ8]";

    [LuaHide]
    public int nextStopRender;
    [LuaHide]
    public Camera? camera;
    [LuaHide]
    public BlurNewZ8? blur;
    [LuaHide]
    public GrabZ8? grab;
    [LuaHide]
    public RenderTexture? blurTexture;
    [LuaHide]
    public RenderTexture? grabTexture;
    [LuaHide]
    public bool enableBlur;
    [LuaHide]
    public bool enableGrab;
    [LuaHide]
    public Action? tryCloseMainCamera;
    [LuaHide]
    public float gaussianMaxRadius = 1.5f;
    [LuaHide]
    public int iteration = 1;
    [LuaHide]
    public RtDimensionSize rtSise = RtDimensionSize.Percent30;

    readonly List<Action<Texture?>?> grabCallbacks = new();
    bool grabWaiting;

    [LuaHide]
    public UICameraSnapshotZ8()
    {
    }

    protected override void OnCreated()
    {
        camera = GetComponent<Camera>();
        string tag = SceneObject.Tag;
        blur = new BlurNewZ8(tag);
        grab = new GrabZ8(tag);
        blur.SetValueAll(gaussianMaxRadius, iteration);
    }

    /// <summary>The authored radius or levels changed.</summary>
    [LuaHide]
    public void OnValidate() => blur?.SetValueAll(gaussianMaxRadius, iteration);

    public void SetCloseMainCameraFunc(Action? tryCloseMainCamera) => this.tryCloseMainCamera = tryCloseMainCamera;

    /// <summary>Starts a blurred snapshot and shows its texture in <paramref name="rawImage"/>.</summary>
    public void SnapShot(RawImage? rawImage)
    {
        if (blurTexture == null)
        {
            RenderTextures.GetRenderTextureSize(rtSise, out int w, out int h);
            blurTexture = RenderTexture.Rent(w, h, 0, RenderTextures.GetRenderTextureFormat(ColorRtForamt.RGB565, false));
            blurTexture.Name = "UICameraSnapshotZ8Blur";
        }
        EnableBlurZ8();
        if (rawImage != null)
            rawImage.Texture = blurTexture;
    }

    /// <summary>Grabs the next rendered image into a texture of the given size; the callback gets it at the end of this frame.</summary>
    public Texture GetGrabTex(Action<Texture?>? callback, int width, int height)
    {
        if (grabTexture == null)
        {
            grabTexture = RenderTexture.Rent(Math.Max(1, width), Math.Max(1, height), 0, RenderTextures.GetRenderTextureFormat(ColorRtForamt.ARGBHalf, false));
            grabTexture.Name = "UICameraSnapshotZ8Grab";
        }
        EnableGrabZ8();
        // Every request of the frame is answered, not only the first.
        grabCallbacks.Add(callback);
        if (!grabWaiting)
        {
            grabWaiting = true;
            if (Scheduler.RunCoroutine(AnswerGrabs()) == null)
                grabWaiting = false;
        }
        return grabTexture;
    }

    IEnumerator AnswerGrabs()
    {
        yield return WaitEndOfFrame.Instance;
        grabWaiting = false;
        if (!enableGrab)
        {
            grabCallbacks.Clear();
            yield break;
        }
        var texture = grabTexture;
        for (int i = 0; i < grabCallbacks.Count; i++)
        {
            try
            {
                grabCallbacks[i]?.Invoke(texture);
            }
            catch (Exception e)
            {
                Log.Error($"{LogTag} grab callback failed: {e}");
            }
        }
        grabCallbacks.Clear();
        RemoveGrabZ8();
    }

    public void DelSnapShotImg()
    {
        RenderTexture.Return(blurTexture);
        blurTexture = null;
    }

    public void DelGrabImg()
    {
        RenderTexture.Return(grabTexture);
        grabTexture = null;
    }

    [LuaHide]
    public void EnableBlurZ8()
    {
        if (enableBlur || blur == null)
            return;
        blur.SetOverrideDestRt(blurTexture != null ? new TargetId(blurTexture) : TargetId.None);
        Features.Instance.AddFeature(blur, CameraTagFlag.MainCamera, PassEvent.AfterRenderingTransparents, false, null, true);
        enableBlur = true;
    }

    [LuaHide]
    public void RemoveBlurZ8()
    {
        if (blur != null)
            Features.Instance.RemoveFeature(blur);
        enableBlur = false;
    }

    [LuaHide]
    public void EnableGrabZ8()
    {
        if (enableGrab || grab == null)
            return;
        grab.SetOverrideDestRt(grabTexture != null ? new TargetId(grabTexture) : TargetId.None);
        Features.Instance.AddFeature(grab, CameraTagFlag.MainCamera, PassEvent.AfterRenderingTransparents, false, null, false);
        enableGrab = true;
    }

    [LuaHide]
    public void RemoveGrabZ8()
    {
        if (grab != null)
            Features.Instance.RemoveFeature(grab);
        enableGrab = false;
    }

    [LuaHide]
    public void TryCloseMainCamera() => tryCloseMainCamera?.Invoke();

    [LuaHide]
    public void OnFrame()
    {
        if (!enableBlur || !Alive(camera))
            return;
        if (nextStopRender++ != 1)
            return;
        enableBlur = false;
        nextStopRender = 0;
        if (camera!.SceneObject.Tag == "MainCamera")
            TryCloseMainCamera();
        RemoveBlurZ8();
    }

    protected override void OnDestroyed()
    {
        RemoveBlurZ8();
        RemoveGrabZ8();
        grabCallbacks.Clear();
        DelSnapShotImg();
        DelGrabImg();
    }

    /// <summary>
    /// Writes <paramref name="source"/> as a PNG file: with a <paramref name="frame"/> image, into a 16-bit copy of it
    /// with the source's lower-left corner at (<paramref name="destX"/>, <paramref name="destY"/>); else at its own size.
    /// A relative path is under the data folder; a path that leaves the data folder is refused.
    /// </summary>
    public static bool SaveGrabTexture(RenderTexture? source, string? path, Texture2D? frame, int destX, int destY)
    {
        if (source == null || string.IsNullOrEmpty(path))
        {
            Log.Error($"{LogTag} SaveGrabTexture needs a texture and a path");
            return false;
        }
        string? full = InsideDataFolder(path);
        if (full == null)
        {
            Log.Error($"{LogTag} SaveGrabTexture refused {path}: only files inside the data folder can be written");
            return false;
        }
        var previous = RenderTexture.Active;
        RenderTexture.Active = source;
        Texture2D image;
        if (frame != null)
        {
            image = new Texture2D(frame.Width, frame.Height, TexelFormat.RGBA4444) { Name = "SaveGrabTexture" };
            image.CopyPixelsFrom(frame);
        }
        else
        {
            image = new Texture2D(source.Width, source.Height) { Name = "SaveGrabTexture" };
            destX = destY = 0;
        }
        try
        {
            image.ReadPixels(new IntRect(0, 0, source.Width, source.Height), destX, destY);
            image.Apply();
            try
            {
                FilesUtility.InsureDirectory(full);
                File.WriteAllBytes(full, image.EncodeToPng());
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"{LogTag} SaveGrabTexture could not write {full}: {e.Message}");
                return false;
            }
        }
        finally
        {
            RenderTexture.Active = previous;
            DestroyImmediate(image);
        }
    }

    static string? InsideDataFolder(string path)
    {
        try
        {
            string root = Path.GetFullPath(Application.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
            string full = Path.GetFullPath(Path.Combine(root, path));
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
