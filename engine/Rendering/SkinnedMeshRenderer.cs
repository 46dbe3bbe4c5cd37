using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Draws a skinned mesh posed by its bones. Up to <see cref="ShaderPrelude.MaxSkinBones"/> bones skin in the vertex
/// stage of whatever shader the material has (its skinned variant); a mesh with more bones is skinned on the CPU
/// into a mesh of the renderer's own. <see cref="BakeMesh"/> makes a still copy of the current pose (afterimages).
/// Bone matrices are worked out once per rendered frame, when something draws it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? mesh;
    Transform?[] bones = [];
    Bounds? localBounds;
    Vector4[] palette = [];
    Matrix4x4[] matrices = [];
    int paletteFrame = -1;
    int boundsFrame = -1;
    Bounds cachedBounds;
    Mesh? cpuMesh;
    Vector3[] cpuPositions = [];
    Vector3[] cpuNormals = [];
    bool warnedBones;

    /// <summary>The mesh with its skin (bone indices, weights and bind poses).</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            paletteFrame = -1;
            cpuMesh = null;
        }
    }

    /// <summary>The transforms that pose the mesh, one per bind pose; a copy both ways.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bones = (Transform?[])value.Clone();
            paletteFrame = -1;
        }
    }

    public int BoneCount => bones.Length;

    /// <summary>The transform the bounds follow; the renderer's own when none.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>Bounds in the root bone's space; when never set, they are worked out from where the bones are.</summary>
    public Bounds LocalBounds
    {
        get => localBounds ?? mesh?.Bounds ?? default;
        set => localBounds = value;
    }

    /// <summary>True when this mesh skins on the CPU (more bones than the vertex stage takes).</summary>
    public bool SkinsOnCpu => mesh != null && SkinBones > ShaderPrelude.MaxSkinBones;

    // The mesh's bind poses say how many bones its skin has; bones past them are not used, missing ones stay still.
    int SkinBones => mesh != null && mesh.BindPoses.Length > 0 ? mesh.BindPoses.Length : bones.Length;

    public override Bounds Bounds
    {
        get
        {
            int frame = RenderLoop.FrameCount;
            if (frame == boundsFrame)
                return cachedBounds;
            boundsFrame = frame;
            cachedBounds = ComputeBounds();
            return cachedBounds;
        }
    }

    Bounds ComputeBounds()
    {
        if (localBounds is { } lb)
            return lb.Transformed((RootBone != null && RootBone.IsAlive ? RootBone : Transform).LocalToWorld);
        if (mesh == null)
            return new Bounds(Transform.Position, default);
        // The bones' spread, widened by the mesh's own half size: loose, but it follows any pose.
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b == null || !b.IsAlive)
                continue;
            var p = b.Position;
            min = any ? Vector3.Min(min, p) : p;
            max = any ? Vector3.Max(max, p) : p;
            any = true;
        }
        if (!any)
            return mesh.Bounds.Transformed(Transform.LocalToWorld);
        float pad = mesh.BoundsExtents.Length();
        return Bounds.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
    }

    internal override Mesh? DrawMesh
    {
        get
        {
            if (mesh == null || !SkinsOnCpu)
                return mesh;
            UpdatePalette();
            return cpuMesh;
        }
    }

    internal override Vector4[]? SkinPalette(out int boneCount)
    {
        boneCount = 0;
        if (mesh == null || !mesh.HasSkin || SkinBones == 0 || SkinsOnCpu)
            return null;
        UpdatePalette();
        boneCount = SkinBones;
        return palette;
    }

    /// <summary>Bone matrices into the renderer's space, once per rendered frame (and the CPU skin when it needs one).</summary>
    void UpdatePalette()
    {
        int frame = RenderLoop.FrameCount;
        if (frame == paletteFrame)
            return;
        paletteFrame = frame;
        ComputeMatrices();
        if (SkinsOnCpu)
        {
            if (!warnedBones)
            {
                warnedBones = true;
                Log.Warning($"[SkinnedMeshRenderer] {Name}: {SkinBones} bones, more than the {ShaderPrelude.MaxSkinBones} the vertex stage takes; skinning on the CPU");
            }
            cpuMesh ??= NewTarget(mesh!);
            SkinInto(cpuMesh, ref cpuPositions, ref cpuNormals);
            return;
        }
        int n = matrices.Length;
        if (palette.Length != n * 3)
            palette = new Vector4[n * 3];
        for (int i = 0; i < n; i++)
        {
            ref readonly var m = ref matrices[i];
            palette[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            palette[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            palette[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }

    void ComputeMatrices()
    {
        int n = SkinBones;
        if (matrices.Length != n)
            matrices = new Matrix4x4[n];
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToLocal);
        var bind = mesh!.BindPoses;
        for (int i = 0; i < n; i++)
        {
            var b = i < bones.Length ? bones[i] : null;
            // A missing bone leaves its vertices where the mesh has them.
            matrices[i] = b == null || !b.IsAlive || i >= bind.Length
                ? Matrix4x4.Identity
                : bind[i] * b.LocalToWorld * worldToLocal;
        }
    }

    /// <summary>
    /// Writes the current pose into <paramref name="target"/> in the renderer's space: positions and normals skinned,
    /// texture coordinates, colours and triangles copied, no skin left on it.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (mesh == null || !mesh.IsReadable)
            return;
        ComputeMatrices();
        Vector3[] positions = [], normals = [];
        Fill(target, mesh);
        SkinInto(target, ref positions, ref normals);
    }

    static Mesh NewTarget(Mesh source)
    {
        var m = new Mesh { Name = source.Name + " (skinned)" };
        Fill(m, source);
        return m;
    }

    static void Fill(Mesh target, Mesh source)
    {
        target.Normals = [];
        target.Tangents = [];
        target.Uv = [];
        target.Uv2 = [];
        target.Colors = [];
        target.BoneIndices = [];
        target.BoneWeights = [];
        target.Vertices = (Vector3[])source.Vertices.Clone();
        target.Uv = source.Uv;
        target.Uv2 = source.Uv2;
        target.Colors = source.Colors;
        target.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++)
            target.SetIndices(source.GetTriangles(s), source.GetTopology(s), s);
    }

    void SkinInto(Mesh target, ref Vector3[] positions, ref Vector3[] normals)
    {
        var source = mesh!;
        if (!source.IsReadable || !source.HasSkin)
            return;
        var pos = source.Vertices;
        var nrm = source.Normals;
        var idx = source.BoneIndices;
        var wgt = source.BoneWeights;
        int count = pos.Length;
        if (positions.Length != count)
            positions = new Vector3[count];
        if (nrm.Length == count && normals.Length != count)
            normals = new Vector3[count];
        int bonesCount = matrices.Length;
        for (int v = 0; v < count; v++)
        {
            var w = wgt[v];
            var bi = idx[v];
            Vector3 p = default, n = default;
            for (int k = 0; k < 4; k++)
            {
                float weight = k switch { 0 => w.X, 1 => w.Y, 2 => w.Z, _ => w.W };
                if (weight == 0)
                    continue;
                int b = (int)(k switch { 0 => bi.X, 1 => bi.Y, 2 => bi.Z, _ => bi.W });
                var m = (uint)b < (uint)bonesCount ? matrices[b] : Matrix4x4.Identity;
                p += Vector3.Transform(pos[v], m) * weight;
                if (nrm.Length == count)
                    n += Vector3.TransformNormal(nrm[v], m) * weight;
            }
            positions[v] = p;
            if (nrm.Length == count)
                normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : nrm[v];
        }
        target.Vertices = positions;
        if (nrm.Length == count)
            target.Normals = normals;
    }
}
