using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// Rectangular clip mask: maskable graphics below it are clipped to its rectangle (no stencil), and hit only inside it.
/// Registered clippables are told its rectangle, in its root canvas's space, whenever it changes.
/// </summary>
public sealed class RectMask : Behaviour, ICanvasRaycastFilter
{
    static readonly List<RectMask> withClippables = new();

    readonly List<IClippable> clippables = new();
    Rect lastRect;
    bool lastValid;
    bool notifyAll;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.StructureChanged();
        notifyAll = true;
    }

    protected override void OnDisabled()
    {
        CanvasUpdateRegistry.StructureChanged();
        if (lastValid)
        {
            lastValid = false;
            for (int i = clippables.Count - 1; i >= 0; i--)
                clippables[i].SetClipRect(default, false);
        }
    }

    protected override void OnDestroyed()
    {
        withClippables.Remove(this);
        var left = clippables.ToArray();
        clippables.Clear();
        for (int i = 0; i < left.Length; i++)
            left[i].RecalculateClipping();
    }

    /// <summary>Registers a clippable; it is told the rectangle at the next canvas update.</summary>
    public void AddClippable(IClippable clippable)
    {
        ArgumentNullException.ThrowIfNull(clippable);
        if (clippables.Contains(clippable))
            return;
        clippables.Add(clippable);
        notifyAll = true;
        if (clippables.Count == 1)
            withClippables.Add(this);
    }

    /// <summary>Unregisters a clippable; it is told nothing more.</summary>
    public void RemoveClippable(IClippable clippable)
    {
        if (clippable == null || !clippables.Remove(clippable))
            return;
        if (clippables.Count == 0)
            withClippables.Remove(this);
    }

    public int ClippableCount => clippables.Count;

    /// <summary>The nearest enabled mask on the object or above it, or none.</summary>
    public static RectMask? FindFor(Transform? from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled)
                return m;
        }
        return null;
    }

    /// <summary>Tells the clippables of every mask whose rectangle changed (the canvas update calls it before batching).</summary>
    internal static void UpdateClippables()
    {
        for (int i = withClippables.Count - 1; i >= 0; i--)
        {
            if (i < withClippables.Count)
                withClippables[i].Notify();
        }
    }

    void Notify()
    {
        if (!IsAlive || !IsActiveAndEnabled)
            return;
        var canvas = Canvas.FindCanvas(Transform);
        bool valid = canvas != null;
        var rect = default(Rect);
        if (canvas != null)
        {
            Matrix4x4.Invert(canvas.RootCanvas.Transform.LocalToWorld, out var toRoot);
            rect = GetCanvasClipRect(toRoot);
        }
        if (!notifyAll && valid == lastValid && rect == lastRect)
            return;
        notifyAll = false;
        lastValid = valid;
        lastRect = rect;
        for (int i = clippables.Count - 1; i >= 0; i--)
        {
            if (i < clippables.Count)
                clippables[i].SetClipRect(rect, valid);
        }
    }

    /// <summary>The clip rectangle in the space of a canvas: this mask's rectangle cut by every rect mask above it.</summary>
    public Rect GetCanvasClipRect(in Matrix4x4 worldToCanvas)
    {
        var r = CanvasWalker.CanvasRect(RectTransform, worldToCanvas);
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask>();
            if (m != null && m.IsActiveAndEnabled)
            {
                var o = CanvasWalker.CanvasRect(m.RectTransform, worldToCanvas);
                float x0 = MathF.Max(r.XMin, o.XMin), y0 = MathF.Max(r.YMin, o.YMin);
                float x1 = MathF.Min(r.XMax, o.XMax), y1 = MathF.Min(r.YMax, o.YMax);
                r = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
            }
        }
        return r;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera) =>
        !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    internal static void Reset() => withClippables.Clear();
}
