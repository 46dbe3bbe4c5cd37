namespace Vexa.UI;

/// <summary>
/// The once-per-frame UI update, after the late-frame calls: colour fades, root canvas placement, layout, mesh
/// rebuilds of dirty graphics, then the batches of every drawing canvas.
/// </summary>
public static class CanvasUpdateRegistry
{
    static readonly List<Graphic> graphicQueue = new();
    static readonly List<Graphic> graphicsRunning = new();
    static int structureVersion;
    static int lastUpdateFrame = -1;
    static int lastTweenFrame = -1;
    static bool updating;

    /// <summary>True while the update runs (layout and mesh callbacks run inside it).</summary>
    public static bool IsUpdating => updating;

    /// <summary>Something that changes what canvases draw or in which order: every sorting root walks its tree again.</summary>
    public static void StructureChanged() => structureVersion++;

    internal static int StructureVersion => structureVersion;

    internal static void QueueGraphic(Graphic g)
    {
        if (g.queued)
            return;
        g.queued = true;
        graphicQueue.Add(g);
    }

    internal static void PerformUpdateOncePerFrame()
    {
        if (lastUpdateFrame == Time.FrameCount)
            return;
        PerformUpdate();
    }

    /// <summary>Runs the whole update now.</summary>
    public static void PerformUpdate()
    {
        if (updating)
            return;
        updating = true;
        try
        {
            lastUpdateFrame = Time.FrameCount;
            if (lastTweenFrame != Time.FrameCount)
            {
                lastTweenFrame = Time.FrameCount;
                ColorTweenRunner.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
            }
            var canvases = Canvas.AllCanvases;
            for (int i = 0; i < canvases.Count; i++)
                canvases[i].UpdateRootPlacement();
            LayoutRebuilder.RebuildQueued();
            // A rebuild may dirty another graphic (a text whose atlas grew); take those in the same update.
            for (int pass = 0; pass < 4 && graphicQueue.Count > 0; pass++)
            {
                graphicsRunning.AddRange(graphicQueue);
                graphicQueue.Clear();
                for (int i = 0; i < graphicsRunning.Count; i++)
                {
                    var g = graphicsRunning[i];
                    g.queued = false;
                    if (g.IsAlive && g.IsActiveAndEnabled)
                    {
                        try
                        {
                            g.Rebuild();
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e);
                        }
                    }
                }
                graphicsRunning.Clear();
            }
            RectMask.UpdateClippables();
            for (int i = 0; i < canvases.Count; i++)
                canvases[i].UpdateBatches(structureVersion);
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Forgets all pending work; the engine calls it when it shuts down.</summary>
    internal static void Reset()
    {
        for (int i = 0; i < graphicQueue.Count; i++)
            graphicQueue[i].queued = false;
        graphicQueue.Clear();
        lastUpdateFrame = -1;
        lastTweenFrame = -1;
        LayoutRebuilder.Reset();
        RectMask.Reset();
        ColorTweenRunner.Clear();
        EventSystem.isIgnoerMouseEventProcess = false;
        EventSystem.FirstTouchRaycastStop = false;
        EventSystem.RaycastStopFinger = 0;
    }
}
