namespace Vexa.Rendering;

/// <summary>Which renderers a draw takes: queue range, layer mask and rendering-layer mask.</summary>
public struct DrawFilter
{
    public QueueRange Queues;
    public int LayerMask;
    public uint RenderingLayerMask;
    public bool SkipMotionVectorObjects;

    public DrawFilter(QueueRange queues, int layerMask = -1, uint renderingLayerMask = uint.MaxValue)
    {
        Queues = queues;
        LayerMask = layerMask;
        RenderingLayerMask = renderingLayerMask;
    }
}
