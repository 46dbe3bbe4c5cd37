namespace Vexa.UI;

/// <summary>
/// Hands the canvases of one pass to a renderer in drawing order: the pipeline calls it once for the overlay pass,
/// once per camera for camera canvases and in its transparent pass for world canvases.
/// </summary>
public static class UIRendering
{
    static readonly List<Canvas> scratch = new();
    static readonly Comparison<Canvas> byOrder = Compare;
    static readonly Comparison<Canvas> byOrderCameraFirst = CompareCameraFirst;

    /// <summary>The drawing canvases of a render mode (and camera, for camera mode), lowest sorting order first.</summary>
    public static void GetDrawOrder(List<Canvas> results, RenderMode mode, IUICamera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var all = Canvas.AllCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.SortingRoot != c || c.EffectiveRenderMode != mode)
                continue;
            if (mode == RenderMode.ScreenSpaceCamera && camera != null && !ReferenceEquals(c.RootCanvas.WorldCamera, camera))
                continue;
            results.Add(c);
        }
        results.Sort(byOrder);
    }

    /// <summary>
    /// The canvases a camera draws: its camera-mode canvases and every world canvas, lowest sorting order first (a
    /// camera canvas before a world canvas of the same order). The renderer interleaves them with the camera's
    /// transparent renderers by sorting order.
    /// </summary>
    public static void GetCameraDrawOrder(List<Canvas> results, IUICamera camera)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(camera);
        results.Clear();
        var all = Canvas.AllCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.SortingRoot != c)
                continue;
            var mode = c.EffectiveRenderMode;
            if (mode == RenderMode.WorldSpace || (mode == RenderMode.ScreenSpaceCamera && ReferenceEquals(c.RootCanvas.WorldCamera, camera)))
                results.Add(c);
        }
        results.Sort(byOrderCameraFirst);
    }

    /// <summary>Brings every canvas up to date, then draws those of the pass in order.</summary>
    public static void Render(IUIRenderer renderer, RenderMode mode, IUICamera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        CanvasUpdateRegistry.PerformUpdateOncePerFrame();
        GetDrawOrder(scratch, mode, camera);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.Batches.Count > 0)
                renderer.DrawCanvas(c, c.Batches);
        }
        scratch.Clear();
    }

    static int CompareCameraFirst(Canvas a, Canvas b)
    {
        int c = a.RenderOrderSortingOrder.CompareTo(b.RenderOrderSortingOrder);
        if (c != 0)
            return c;
        c = (a.EffectiveRenderMode == RenderMode.WorldSpace).CompareTo(b.EffectiveRenderMode == RenderMode.WorldSpace);
        return c != 0 ? c : Compare(a, b);
    }

    static int Compare(Canvas a, Canvas b)
    {
        int c = a.RenderOrderSortingOrder.CompareTo(b.RenderOrderSortingOrder);
        if (c != 0)
            return c;
        // A nested sorting canvas with the same order draws after its root.
        var ra = a.RootCanvas;
        var rb = b.RootCanvas;
        if (ReferenceEquals(ra, rb))
            return (a == ra ? 0 : 1).CompareTo(b == rb ? 0 : 1) is var n && n != 0 ? n : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        return ra.RegistrationOrder.CompareTo(rb.RegistrationOrder);
    }
}
