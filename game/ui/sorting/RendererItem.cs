using Vexa.Rendering;

/// <summary>A renderer of a UI effect or model with the order it is sorted by (its recorded sorting order).</summary>
public struct RendererItem
{
    public Renderer renderer;
    public int order;

    static readonly Comparison<RendererItem> byOrder = static (a, b) => a.order.CompareTo(b.order);

    /// <summary>
    /// Sorts the items by order and gives them sorting orders from <paramref name="order"/>: items of one order share
    /// one, each further order takes the next, none above <paramref name="maxOrder"/> - 1 (before
    /// <paramref name="offset"/>). <paramref name="incOrder"/> counts the steps, clamped ones included. Gone
    /// renderers are skipped.
    /// </summary>
    public static void Assign(List<RendererItem> items, bool sort, int order, int maxOrder, int offset, out int incOrder)
    {
        ArgumentNullException.ThrowIfNull(items);
        incOrder = 0;
        if (items.Count == 0)
            return;
        if (sort)
            items.Sort(byOrder);
        int cap = maxOrder - 1;
        int current = Math.Min(cap, order);
        int previous = items[0].order;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.renderer == null || !item.renderer.IsAlive)
                continue;
            if (item.order != previous)
            {
                current = Math.Min(cap, current + 1);
                incOrder++;
                previous = item.order;
            }
            item.renderer.SortingOrder = current + offset;
        }
    }
}
