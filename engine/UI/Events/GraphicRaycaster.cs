/*
 * Finds which canvas graphics lie under a pointer and appends them to the caller's result list.
 * Raycast first filters the draw entries of the canvas's SortingRoot with cheap tests, then sorts
 * the survivors by depth, and last works out facing, distance and world position. The scratch list
 * is static and shared by all instances, so one Raycast must finish before another starts.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>Hits the raycast-target graphics of the canvas on its object, topmost (last drawn) first.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    static readonly List<Graphic> hits = new();
    /// <summary>
    /// Comparing b with a gives descending order: depths 2, 7, 5 become 7, 5, 2.
    /// </summary>
    static readonly Comparison<Graphic> byDepth = static (a, b) => b.Depth.CompareTo(a.Depth);

    Canvas? canvas;
    bool ignoreReversedGraphics = true;

    /// <summary>
    /// A found canvas is cached until the next enable; a null result is not, so the lookup repeats.
    /// </summary>
    public Canvas? Canvas => canvas ??= SceneObject.GetComponent<Canvas>();

    /// <summary>Graphics turned away from the camera take no hits.</summary>
    public bool IgnoreReversedGraphics
    {
        get => ignoreReversedGraphics;
        set => ignoreReversedGraphics = value;
    }

    public override IUICamera? EventCamera => Canvas?.EventCamera;

    /// <summary>
    /// Canvases in other modes report the lowest value, which ranks them below overlay canvases.
    /// </summary>
    public override int SortOrderPriority => Canvas != null && Canvas.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? Canvas.RenderOrderSortingOrder : int.MinValue;

    public override int RenderOrderPriority => Canvas != null && Canvas.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? Canvas.RootCanvas.RegistrationOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var c = Canvas;
        if (c == null || !c.IsActiveAndEnabled)
            return;
        var cam = EventCamera;
        var pos = eventData.Position;
        if (cam != null && !cam.PixelRect.Contains(pos))
            return;
        var root = c.SortingRoot;
        hits.Clear();
        var entries = root.entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Skipped before Graphic is read, as this entry only closes a mask.
            if (e.Kind == CanvasDrawKind.MaskPop)
                continue;
            var g = e.Graphic;
            if (!g.RaycastTarget || g.Depth < 0 || !g.IsActiveAndEnabled || g.CanvasRenderer.Cull)
                continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, pos, cam))
                continue;
            if (g.Raycast(pos, cam))
                hits.Add(g);
        }
        hits.Sort(byDepth);
        var ray = RectTransformUtility.ScreenPointToRay(cam, pos);
        for (int i = 0; i < hits.Count; i++)
        {
            var g = hits[i];
            var t = g.Transform;
            var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, t.LocalToWorld));
            // A graphic facing along the ray gives a dot product of 1 and stays; turned half round
            // it gives -1 and is dropped, as is one seen exactly edge-on.
            if (ignoreReversedGraphics && Vector3.Dot(ray.Direction, forward) <= 0)
                continue;
            float distance = 0;
            if (cam != null)
            {
                float d = Vector3.Dot(forward, ray.Direction);
                // Intersects the ray with the graphic's plane: origin z 0, plane z 10 and both
                // directions +Z give 10 / 1 = 10. A nearly parallel ray would divide by almost
                // zero, so it gets 0; a negative result lies behind the origin.
                distance = MathF.Abs(d) < 1e-8f ? 0 : Vector3.Dot(forward, t.Position - ray.Origin) / d;
                if (distance < 0)
                    continue;
            }
            // Index is the list length before the add, so it continues from hits already in the
            // list.
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = this,
                Distance = distance,
                ScreenPosition = pos,
                Index = results.Count,
                Depth = g.Depth,
                SortingOrder = root.RenderOrderSortingOrder,
                WorldPosition = ray.Origin + ray.Direction * distance,
                WorldNormal = -forward,
            });
        }
        hits.Clear();
    }

    protected override void OnEnabled()
    {
        canvas = null;
        base.OnEnabled();
    }
}
