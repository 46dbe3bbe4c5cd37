using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Particles;

/// <summary>
/// Draws the particles of the system on its object as camera-facing quads, all in one draw of one mesh that is
/// refilled each frame (the quads face each camera in the vertex shader, so one fill serves every camera). Drawn
/// wherever its material's queue puts it, normally the transparent pass, ordered by <see cref="Renderer.SortingOrder"/>.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    static Material? defaultMaterial;

    readonly Mesh mesh = new() { Name = "Particles" };
    Vector3[] positions = [];
    Vector2[] uv = [];
    Vector2[] corners = [];
    Vector4[] colors = [];
    Vector3[] along = [];
    Vector4[] across = [];
    int capacity;
    float maxExtent = 0.5f;

    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>Stretched billboards: length added per unit of speed.</summary>
    public float VelocityScale { get; set; }

    /// <summary>Stretched billboards: length as a multiple of the particle's size.</summary>
    public float LengthScale { get; set; } = 2;

    /// <summary>Quads drawn in the last fill.</summary>
    public int QuadCount { get; private set; }

    /// <summary>The engine's particle material (white texture, soft edges where a depth map exists).</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(EngineShaders.Particle) { Name = "Default-Particle" };

    public override Bounds Bounds => mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override Mesh? DrawMesh => mesh;

    /// <summary>Refills the quads from the system's particles (called by the system after it simulated).</summary>
    internal void Build(ParticleSystem ps)
    {
        if (SharedMaterials.Length == 0)
            SharedMaterial = DefaultMaterial;
        var list = ps.Particles;
        int n = list.Length;
        bool stretched = RenderMode == ParticleRenderMode.StretchedBillboard;
        EnsureCapacity(n, stretched);
        bool world = ps.SimulationSpace == SimulationSpace.World;
        var toLocal = world ? Transform.WorldToLocal : Matrix4x4.Identity;
        var turnToLocal = world ? Quaternion.Inverse(Transform.Rotation) : Quaternion.Identity;
        var colorCurve = ps.ColorOverLifetime;
        var sizeCurve = ps.SizeOverLifetime;
        int tilesX = Math.Max(1, ps.SheetTilesX), tilesY = Math.Max(1, ps.SheetTilesY);
        int frames = tilesX * tilesY;
        var frameCurve = ps.SheetFrameOverLifetime;
        int cycles = Math.Max(1, ps.SheetCycles);
        float tileW = 1f / tilesX, tileH = 1f / tilesY;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float biggest = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref list[i];
            float t = p.NormalizedAge;
            var center = world ? Vector3.Transform(p.Position, toLocal) : p.Position;
            float size = p.StartSize * (sizeCurve?.Evaluate(t) ?? 1f);
            float h = size * 0.5f;
            var c = p.StartColor;
            if (colorCurve != null)
                c *= colorCurve.Evaluate(t);
            var rgba = c.ToVector4();
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (frames > 1)
            {
                float f = frameCurve != null ? frameCurve.Evaluate(t) : t;
                int frame = (int)(f * frames * cycles) % frames;
                if (frame < 0)
                    frame += frames;
                int fx = frame % tilesX, fy = frame / tilesX;
                u0 = fx * tileW;
                u1 = u0 + tileW;
                // Rows run from the top of the sheet down; texture v grows upwards.
                v1 = 1f - fy * tileH;
                v0 = v1 - tileH;
            }
            int v = i * 4;
            positions[v] = positions[v + 1] = positions[v + 2] = positions[v + 3] = center;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = rgba;
            uv[v] = new Vector2(u0, v0);
            uv[v + 1] = new Vector2(u0, v1);
            uv[v + 2] = new Vector2(u1, v1);
            uv[v + 3] = new Vector2(u1, v0);
            if (stretched)
            {
                var vel = world ? Vector3.Transform(p.Velocity, turnToLocal) : p.Velocity;
                float speed = vel.Length();
                float length = size * LengthScale + speed * VelocityScale;
                var dir = speed > 1e-6f ? vel / speed * length : new Vector3(0, length, 0);
                along[v] = along[v + 1] = along[v + 2] = along[v + 3] = dir;
                // Corner across and along the stretch; the head leads at the particle, the tail trails behind.
                across[v] = new Vector4(-1, -1, h, 2);
                across[v + 1] = new Vector4(-1, 1, h, 2);
                across[v + 2] = new Vector4(1, 1, h, 2);
                across[v + 3] = new Vector4(1, -1, h, 2);
                h = MathF.Max(h, length * 0.5f);
            }
            else
            {
                float cs = MathF.Cos(p.Rotation) * h, sn = MathF.Sin(p.Rotation) * h;
                // Corners (-1,-1), (-1,1), (1,1), (1,-1) turned by the particle's rotation.
                corners[v] = new Vector2(-cs + sn, -sn - cs);
                corners[v + 1] = new Vector2(-cs - sn, -sn + cs);
                corners[v + 2] = new Vector2(cs - sn, sn + cs);
                corners[v + 3] = new Vector2(cs + sn, sn - cs);
            }
            min = Vector3.Min(min, center);
            max = Vector3.Max(max, center);
            biggest = MathF.Max(biggest, h);
        }
        if (n == 0)
        {
            // Nothing to draw: bounds at the object with the largest start size, so culling still sees the system.
            maxExtent = MathF.Max(0.5f, ps.StartSize.UpperBound * 0.5f);
            min = max = Vector3.Zero;
            biggest = maxExtent;
        }
        var pad = new Vector3(biggest * 1.42f);
        mesh.SetDynamic(positions, uv, stretched ? [] : corners, colors, stretched ? along : [], stretched ? across : [],
            n * 4, n * 6, Vexa.Bounds.FromMinMax(min - pad, max + pad));
        QuadCount = n;
    }

    void EnsureCapacity(int n, bool stretched)
    {
        bool modeChanged = stretched ? along.Length != capacity * 4 : corners.Length != capacity * 4;
        if (n <= capacity && !modeChanged)
            return;
        int cap = Math.Max(capacity, 64);
        while (cap < n)
            cap *= 2;
        int verts = cap * 4;
        if (cap != capacity)
        {
            positions = new Vector3[verts];
            uv = new Vector2[verts];
            colors = new Vector4[verts];
            var tris = new int[cap * 6];
            for (int q = 0; q < cap; q++)
            {
                int v = q * 4, t = q * 6;
                tris[t] = v;
                tris[t + 1] = v + 1;
                tris[t + 2] = v + 2;
                tris[t + 3] = v;
                tris[t + 4] = v + 2;
                tris[t + 5] = v + 3;
            }
            mesh.SetDynamic(positions, uv, [], colors, [], [], 0, 0, default);
            mesh.SetTriangles(tris, 0);
        }
        corners = stretched ? [] : corners.Length == verts ? corners : new Vector2[verts];
        along = stretched ? along.Length == verts ? along : new Vector3[verts] : [];
        across = stretched ? across.Length == verts ? across : new Vector4[verts] : [];
        capacity = cap;
    }

    internal override void DetachNow()
    {
        base.DetachNow();
        mesh.Release();
    }
}
