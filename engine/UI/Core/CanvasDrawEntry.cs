namespace Vexa.UI;

/// <summary>One draw of a sorting root's walk, with what it saw of the graphic when the batches were last built.</summary>
internal struct CanvasDrawEntry
{
    public Graphic Graphic;
    public CanvasDrawKind Kind;
    public float GroupAlpha;
    public StencilState Stencil;
    public bool ColorWrite;
    public RectMask? ClipOwner;
    public bool Clip;
    public Rect ClipRect;
    public bool Culled;
    int transformVersion;
    int rendererVersion;

    public readonly bool IsStale()
    {
        if (Graphic.Transform.Version != transformVersion)
            return true;
        var cr = Graphic.canvasRenderer;
        return cr != null && cr.Version != rendererVersion;
    }

    public void Snapshot()
    {
        transformVersion = Graphic.Transform.Version;
        rendererVersion = Graphic.canvasRenderer?.Version ?? 0;
    }
}
