using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent), pivot (fraction of
/// its own rectangle), anchored position and size delta. It is a component that drives the object's one
/// <see cref="Vexa.Transform"/>: it writes the local x and y of the transform, which stays the single source of world
/// placement (rotation, scale and z remain the transform's own).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 pivot = new(0.5f, 0.5f);
    Rect lastRect;
    bool hasLastRect;

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value, nameof(AnchorMax));
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value, nameof(AnchoredPosition));
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value, nameof(SizeDelta));
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value, nameof(Pivot));
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in the element's own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect.Size;
            return (anchorMax - anchorMin) * parentSize + sizeDelta;
        }
    }

    /// <summary>The parent element's rectangle, or an empty rectangle at the origin.</summary>
    public Rect ParentRect
    {
        get
        {
            var p = Parent;
            return p != null ? p.Rect : default;
        }
    }

    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    internal override void OnAttached() => Apply();

    internal override void OnTransformParentChanged()
    {
        Apply();
        NotifyDimensions();
    }

    void Set(ref Vector2 field, Vector2 value, string name)
    {
        if (field == value)
            return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException("Value must be finite.", name);
        field = value;
        Changed();
    }

    void Changed()
    {
        Apply();
        NotifyDimensions();
    }

    /// <summary>Writes the local x and y of the transform from the anchors and the parent rectangle.</summary>
    internal void Apply()
    {
        var parentRect = ParentRect;
        var aMin = parentRect.Position + parentRect.Size * anchorMin;
        var aMax = parentRect.Position + parentRect.Size * anchorMax;
        var reference = aMin + (aMax - aMin) * pivot;
        var p = reference + anchoredPosition;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    /// <summary>Tells this element and the elements below it that rectangles may have moved or resized.</summary>
    void NotifyDimensions()
    {
        var rect = Rect;
        bool resized = !hasLastRect || rect != lastRect;
        lastRect = rect;
        hasLastRect = true;
        var obj = SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is IRectTransformListener l)
                l.OnRectTransformChanged(resized);
        }
        var parent = Transform.Parent;
        if (parent != null)
        {
            var po = parent.SceneObject;
            for (int i = 0; i < po.ComponentCount; i++)
            {
                if (po.GetComponentAt(i) is IRectTransformListener l)
                    l.OnChildRectTransformChanged();
            }
        }
        if (!resized)
            return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null)
            {
                child.Apply();
                child.NotifyDimensions();
            }
        }
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorld;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Keeps the anchors and sets the size along one axis.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect.Size;
        var sd = sizeDelta;
        float span = a == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (a == 0)
            sd.X = size - span;
        else
            sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Anchors the element to one edge of its parent, at an inset from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge == Edge.Top || edge == Edge.Bottom ? 1 : 0;
        bool end = edge == Edge.Top || edge == Edge.Right;
        float anchorValue = end ? 1f : 0f;
        var aMin = anchorMin;
        var aMax = anchorMax;
        var sd = sizeDelta;
        var ap = anchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchorValue;
            sd.X = size;
            ap.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchorValue;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = sd;
        anchoredPosition = ap;
        Changed();
    }

    /// <summary>Sets every placement value at once, with one notification.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        this.pivot = pivot;
        Changed();
    }

    /// <summary>Stretches the element over its parent (anchors 0..1, no offsets).</summary>
    public void Stretch() => SetPlacement(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, pivot);

    /// <summary>The rectangle transform of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }
}
