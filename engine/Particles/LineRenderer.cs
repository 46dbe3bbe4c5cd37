using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Particles;

/// <summary>
/// A camera-facing ribbon through the points it is given, in world space or in its object's space. Width and colour
/// run from the first point (0) to the last (1). Refilled only when its points or looks change.
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly RibbonMesh ribbon = new();
    Vector3[] positions = [];
    int positionCount;
    bool useWorldSpace = true;
    bool loop;
    float startWidth = 1, endWidth = 1;
    Color startColor = Color.White, endColor = Color.White;
    Curve? widthCurve;
    Gradient? colorGradient;
    bool dirty = true;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            positionCount = value;
            dirty = true;
        }
    }

    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; dirty = true; } }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => loop; set { loop = value; dirty = true; } }

    public float StartWidth { get => startWidth; set { startWidth = value; dirty = true; } }

    public float EndWidth { get => endWidth; set { endWidth = value; dirty = true; } }

    public Color StartColor { get => startColor; set { startColor = value; dirty = true; } }

    public Color EndColor { get => endColor; set { endColor = value; dirty = true; } }

    /// <summary>Width along the line; when set it replaces the start and end widths.</summary>
    public Curve? WidthCurve { get => widthCurve; set { widthCurve = value; dirty = true; } }

    /// <summary>Colour along the line; when set it replaces the start and end colours.</summary>
    public Gradient? ColorGradient { get => colorGradient; set { colorGradient = value; dirty = true; } }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
        dirty = true;
    }

    public override Bounds Bounds
    {
        get
        {
            Refresh();
            return useWorldSpace ? ribbon.Mesh.Bounds : ribbon.Mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            Refresh();
            return ribbon.Mesh;
        }
    }

    /// <summary>World-space lines draw with no object transform; local ones with their object's.</summary>
    internal override Matrix4x4 DrawMatrix => useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;

    readonly struct Source(LineRenderer l) : IRibbonSource
    {
        public void Get(int index, out Vector3 position, out float u, out float width, out Color color)
        {
            int n = l.positionCount;
            position = l.positions[index];
            u = n > 1 ? (float)index / (n - 1) : 0;
            width = l.widthCurve?.Evaluate(u) ?? l.startWidth + (l.endWidth - l.startWidth) * u;
            color = l.colorGradient?.Evaluate(u) ?? Color.Lerp(l.startColor, l.endColor, u);
        }
    }

    void Refresh()
    {
        if (!dirty)
            return;
        dirty = false;
        if (SharedMaterials.Length == 0)
            SharedMaterial = ParticleSystemRenderer.DefaultMaterial;
        ribbon.Fill(new Source(this), positionCount, loop);
    }

    internal override void DetachNow()
    {
        base.DetachNow();
        ribbon.Mesh.Release();
    }
}
