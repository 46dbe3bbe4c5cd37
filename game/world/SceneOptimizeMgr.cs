/// <summary>
/// STAND-IN until the world subsystem lands: the scene optimiser's mesh streamer hook called at the start
/// of each render frame. It only counts the calls.
/// </summary>
public static class SceneOptimizeMgr
{
    internal static int MonitorRenderBeginCount;

    public static void OnPipelineMonitorRenderBegin() => MonitorRenderBeginCount++;

    /// <summary>The transform scene objects are shown around; with no scene optimiser in place nothing happens.</summary>
    public static void SetCenterPoint(Vexa.Transform? centerPoint)
    {
    }
}
