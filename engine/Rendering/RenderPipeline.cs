namespace Vexa.Rendering;

/// <summary>A render pipeline: gets the frame's cameras once per frame and decides every pass.</summary>
public abstract class RenderPipeline : IDisposable
{
    /// <summary>Raised by pipelines just before a camera renders.</summary>
    public static event Action<RenderContext, Camera>? CameraRenderingBegan;

    /// <summary>Raised by pipelines just after a camera rendered.</summary>
    public static event Action<RenderContext, Camera>? CameraRenderingEnded;

    public bool IsDisposed { get; private set; }

    /// <summary>Draws one frame: <paramref name="cameras"/> are the running cameras in depth order.</summary>
    public abstract void Render(RenderContext context, Camera[] cameras);

    protected static void RaiseCameraBegan(RenderContext context, Camera camera)
    {
        camera.CallBeforeRender();
        CameraRenderingBegan?.Invoke(context, camera);
    }

    protected static void RaiseCameraEnded(RenderContext context, Camera camera)
    {
        CameraRenderingEnded?.Invoke(context, camera);
        camera.CallAfterRender();
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
