using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Particles;

/// <summary>
/// Leaves a camera-facing ribbon behind its moving object: a point is dropped each time the object has moved
/// <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/> seconds. Width and colour run from the
/// head (0) to the tail (1). Points are kept in world space, so the trail stays where the object went.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    static readonly List<TrailRenderer> running = new();

    readonly RibbonMesh ribbon = new();
    Vector3[] points = new Vector3[16];
    float[] born = new float[16];
    int head;
    int count;
    int registryIndex = -1;
    float time = 5;
    float clock;

    /// <summary>Seconds each point lives.</summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Time must be finite and not negative.", nameof(Time));
            time = value;
        }
    }

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width from head (0) to tail (1); none: <see cref="WidthMultiplier"/> all along.</summary>
    public Curve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1;

    /// <summary>Colour from head (0) to tail (1); none: white.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>While false no points are added; the trail already there fades as usual.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Kept points, the head included.</summary>
    public int PointCount => count;

    public override Bounds Bounds => ribbon.Mesh.Bounds;

    internal override Mesh? DrawMesh => ribbon.Mesh;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        Rebuild();
    }

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        return points[(head + index) % points.Length];
    }

    internal static void UpdateAll()
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].IsActiveAndEnabled)
                continue;
            try
            {
                running[i].Simulate(Vexa.Time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void ResetAll() => running.Clear();

    /// <summary>Ages the trail by <paramref name="dt"/> seconds and drops a point where the object is (the engine calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0)
            throw new ArgumentException("Delta must be finite and not negative.", nameof(dt));
        clock += dt;
        // Old points leave from the tail (index 0 is the oldest).
        while (count > 0 && clock - born[head] >= time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (Emitting && time > 0)
        {
            var p = Transform.Position;
            if (count == 0 || Vector3.DistanceSquared(GetPoint(count - 1), p) >= MinVertexDistance * MinVertexDistance)
                Push(p);
        }
        Rebuild();
    }

    void Push(Vector3 p)
    {
        if (count == points.Length)
        {
            var np = new Vector3[points.Length * 2];
            var nb = new float[points.Length * 2];
            for (int i = 0; i < count; i++)
            {
                np[i] = points[(head + i) % points.Length];
                nb[i] = born[(head + i) % points.Length];
            }
            points = np;
            born = nb;
            head = 0;
        }
        int at = (head + count) % points.Length;
        points[at] = p;
        born[at] = clock;
        count++;
    }

    readonly struct Source(TrailRenderer t, Vector3 headPoint) : IRibbonSource
    {
        public void Get(int index, out Vector3 position, out float u, out float width, out Color color)
        {
            // The newest point is the head; the ribbon runs from it (u 0) back to the tail (u 1).
            int n = t.count + 1;
            position = index == 0 ? headPoint : t.GetPoint(t.count - index);
            u = n > 1 ? (float)index / (n - 1) : 0;
            width = (t.WidthCurve?.Evaluate(u) ?? 1f) * t.WidthMultiplier;
            color = t.ColorGradient?.Evaluate(u) ?? Color.White;
        }
    }

    void Rebuild()
    {
        if (SharedMaterials.Length == 0)
            SharedMaterial = ParticleSystemRenderer.DefaultMaterial;
        // The object's own position leads the ribbon, so the trail is joined to it between dropped points.
        ribbon.Fill(new Source(this, Transform.Position), count > 0 ? count + 1 : 0, false);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        // Trails stay listed from creation to destruction; a switched-off one is skipped.
        RenderRegistry.Add(running, this, ref registryIndex);
    }

    internal override void DetachNow()
    {
        base.DetachNow();
        RenderRegistry.Remove(running, this, ref registryIndex, static (t, i) => t.registryIndex = i);
        ribbon.Mesh.Release();
    }
}
