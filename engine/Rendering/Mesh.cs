using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Vertex streams (positions, normals, texture coordinates, colours, tangents), sub-meshes of triangle indices and bounds.
/// Triangles wind clockwise when seen from their front side.
/// </summary>
public sealed class Mesh : VexaObject
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Vector2[] uv2 = [];
    Vector4[] colors = [];
    Vector4[] tangents = [];
    Vector4[] uv2Full = [];
    Vector4[] uv3 = [];
    Vector4[] uv4 = [];
    Vector4[] boneIndices = [];
    Vector4[] boneWeights = [];
    Matrix4x4[] bindPoses = [];
    int[][] subMeshes = [[]];
    MeshTopology[] topologies = [MeshTopology.Triangles];
    bool readable = true;

    internal object? Native;
    internal bool Dirty = true;

    /// <summary>Vertices and indices to send and draw when only a prefix of the streams is in use (-1: all).</summary>
    internal int ActiveVertices = -1;
    internal int ActiveIndices = -1;

    /// <summary>Set when only the vertex streams changed since the last upload: the indices stay on the device.</summary>
    internal bool StreamsOnly;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    /// <summary>False after <see cref="Upload"/> with no-longer-readable: the CPU copy is gone.</summary>
    public bool IsReadable => readable;

    public int VertexCount { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            CheckReadable();
            vertices = value ?? throw new ArgumentNullException(nameof(value));
            VertexCount = vertices.Length;
            ComputeBounds();
            Dirty = true;
        }
    }

    public Vector3[] Normals { get => normals; set => SetStream(ref normals, value); }

    public Vector2[] Uv { get => uv; set => SetStream(ref uv, value); }

    public Vector2[] Uv2 { get => uv2; set => SetStream(ref uv2, value); }

    /// <summary>Vertex colours as linear RGBA 0..1.</summary>
    public Vector4[] Colors { get => colors; set => SetStream(ref colors, value); }

    public Vector4[] Tangents { get => tangents; set => SetStream(ref tangents, value); }

    /// <summary>The second texture channel with all four components; when set it is sent in place of <see cref="Uv2"/>.</summary>
    public Vector4[] Uv2Full { get => uv2Full; set => SetStream(ref uv2Full, value); }

    /// <summary>The third texture channel (four components).</summary>
    public Vector4[] Uv3 { get => uv3; set => SetStream(ref uv3, value); }

    /// <summary>The fourth texture channel (four components).</summary>
    public Vector4[] Uv4 { get => uv4; set => SetStream(ref uv4, value); }
    /// <summary>Skin: four bone indices per vertex (into <see cref="BindPoses"/> and a renderer's bones).</summary>
    public Vector4[] BoneIndices { get => boneIndices; set => SetStream(ref boneIndices, value); }

    /// <summary>Skin: the weights of the four bones per vertex, adding up to 1.</summary>
    public Vector4[] BoneWeights { get => boneWeights; set => SetStream(ref boneWeights, value); }

    /// <summary>Per bone: mesh space to the bone's space in the pose the mesh was modelled in.</summary>
    public Matrix4x4[] BindPoses
    {
        get => bindPoses;
        set => bindPoses = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when every vertex has bone indices and weights.</summary>
    public bool HasSkin => VertexCount > 0 && boneWeights.Length == VertexCount && boneIndices.Length == VertexCount;

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == subMeshes.Length)
                return;
            Array.Resize(ref subMeshes, value);
            Array.Resize(ref topologies, value);
            for (int i = 0; i < value; i++)
                subMeshes[i] ??= [];
            Dirty = true;
        }
    }

    /// <summary>All indices of sub-mesh 0 (the usual single-material mesh).</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set => SetTriangles(value, 0);
    }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds
    {
        get => Bounds.FromMinMax(BoundsMin, BoundsMax);
        set
        {
            BoundsMin = value.Min;
            BoundsMax = value.Max;
        }
    }

    /// <summary>Local-space bounds centre.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Local-space bounds half size.</summary>
    public Vector3 BoundsExtents => (BoundsMax - BoundsMin) * 0.5f;

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Index count of one sub-mesh.</summary>
    public int GetIndexCount(int subMesh) => subMeshes[subMesh].Length;

    /// <summary>First index of a sub-mesh inside the concatenated index buffer.</summary>
    public int GetIndexStart(int subMesh)
    {
        int start = 0;
        for (int i = 0; i < subMesh; i++)
            start += subMeshes[i].Length;
        return start;
    }

    public void SetTriangles(int[] triangles, int subMesh) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>Sets a sub-mesh's indices as triangles (three each) or lines (two each).</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        CheckReadable();
        ArgumentNullException.ThrowIfNull(indices);
        if ((uint)subMesh >= (uint)subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh));
        int per = topology == MeshTopology.Lines ? 2 : 3;
        if (indices.Length % per != 0)
            throw new ArgumentException($"Index count must be a multiple of {per}.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)VertexCount)
                throw new ArgumentException($"Index {indices[i]} is outside the {VertexCount} vertices.", nameof(indices));
        subMeshes[subMesh] = indices;
        topologies[subMesh] = topology;
        Dirty = true;
        StreamsOnly = false;
    }

    public MeshTopology GetTopology(int subMesh) => topologies[subMesh];

    /// <summary>
    /// Refills the streams of a mesh rebuilt every frame (particles, trails): the arrays are kept at a capacity and only
    /// the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices are sent and drawn.
    /// No copies and no checks: the caller owns the arrays and keeps the indices of sub-mesh 0 in range.
    /// </summary>
    internal void SetDynamic(Vector3[] positions, Vector2[] uv0, Vector2[] uv1, Vector4[] rgba, Vector3[] normalStream,
        Vector4[] tangentStream, int vertexCount, int indexCount, Bounds bounds)
    {
        CheckReadable();
        vertices = positions;
        VertexCount = positions.Length;
        uv = uv0;
        uv2 = uv1;
        colors = rgba;
        normals = normalStream;
        tangents = tangentStream;
        ActiveVertices = vertexCount;
        ActiveIndices = indexCount;
        BoundsMin = bounds.Min;
        BoundsMax = bounds.Max;
        bool indicesKept = Native != null && !Dirty || StreamsOnly;
        Dirty = true;
        StreamsOnly = indicesKept;
    }

    public void ComputeBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals from the triangles of every sub-mesh.</summary>
    public void ComputeNormals()
    {
        CheckReadable();
        var n = new Vector3[vertices.Length];
        for (int s = 0; s < subMeshes.Length; s++)
        {
            if (topologies[s] != MeshTopology.Triangles)
                continue;
            var tris = subMeshes[s];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f;
                n[tris[i + 1]] += f;
                n[tris[i + 2]] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Dirty = true;
    }

    /// <summary>Sends the data to the device now; with <paramref name="markNoLongerReadable"/> the CPU copy is dropped.</summary>
    public void Upload(bool markNoLongerReadable)
    {
        RenderLoop.Device?.UploadMesh(this);
        if (!markNoLongerReadable)
            return;
        // Keep the data until a drawing device holds it: the null device keeps nothing.
        if (RenderLoop.Device is null || RenderLoop.Device.IsNull)
            return;
        readable = false;
        normals = [];
        uv = [];
        uv2 = [];
        colors = [];
        tangents = [];
        uv2Full = [];
        uv3 = [];
        uv4 = [];
        boneIndices = [];
        boneWeights = [];
        vertices = [];
        for (int i = 0; i < subMeshes.Length; i++)
            subMeshes[i] = [];
    }

    internal int[] GetSubMeshArray(int i) => subMeshes[i];

    /// <summary>Total index count over every sub-mesh (kept after the CPU copy is dropped).</summary>
    internal int UploadedIndexCount;

    internal int[] UploadedStarts = [];

    internal int[] UploadedCounts = [];

    public void Release()
    {
        RenderLoop.Device?.ReleaseMesh(this);
        Native = null;
        Dirty = true;
    }

    protected override void OnAssetDestroyed() => Release();

    void SetStream<T>(ref T[] stream, T[] value)
    {
        CheckReadable();
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != VertexCount)
            throw new ArgumentException($"Stream has {value.Length} entries for {VertexCount} vertices.", nameof(value));
        stream = value;
        Dirty = true;
    }

    void CheckReadable()
    {
        if (!readable)
            throw new InvalidOperationException($"Mesh '{Name}' is no longer readable.");
    }

    /// <summary>A unit cube centred on the origin with per-face normals and texture coordinates.</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        float h = size * 0.5f;
        var v = new List<Vector3>();
        var nrm = new List<Vector3>();
        var t = new List<Vector2>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int b = v.Count;
            var c = normal * h;
            v.Add(c - right * h - up * h);
            v.Add(c - right * h + up * h);
            v.Add(c + right * h + up * h);
            v.Add(c + right * h - up * h);
            for (int i = 0; i < 4; i++)
                nrm.Add(normal);
            t.Add(new Vector2(0, 0));
            t.Add(new Vector2(0, 1));
            t.Add(new Vector2(1, 1));
            t.Add(new Vector2(1, 0));
            // Bottom-left, top-left, top-right is clockwise seen from outside.
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // Left-handed: the viewer of a face looks along -normal, so its right is normal x up.
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var m = new Mesh { Name = "Cube" };
        m.Vertices = v.ToArray();
        m.Normals = nrm.ToArray();
        m.Uv = t.ToArray();
        m.Triangles = idx.ToArray();
        return m;
    }

    /// <summary>A flat square in the XY plane facing -Z (towards a camera looking down +Z).</summary>
    public static Mesh CreateQuad(float size = 1f)
    {
        float h = size * 0.5f;
        var m = new Mesh { Name = "Quad" };
        m.Vertices = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)];
        m.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        m.Triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }
}
