/*
 * Carries a mesh's geometry and optional skin to and from a byte payload. Encode validates, then
 * writes a version, a byte of stream flags and the streams in a fixed order; Decode reads them in
 * that order, builds the asset and validates it by the same rules. A failed rule raises
 * ArgumentException when encoding and BundleFormatException when decoding. RuntimeAssets.MeshOf
 * makes the drawable mesh from the result.
 */
using System.Numerics;
using Vexa.Assets;

namespace Vexa;

/// <summary>
/// Mesh data as the builder converted it: vertex streams (left-handed, Y up), triangle lists per sub-mesh,
/// bounds and, for skinned meshes, four joints and weights per vertex with the bind poses.
/// </summary>
public sealed class MeshAsset : Asset
{
    public const string Tag = "mesh";

    public override string TypeTag => Tag;

    public Vector3[] Positions { get; init; } = [];
    public Vector3[]? Normals { get; init; }
    public Vector4[]? Tangents { get; init; }
    public Vector2[]? Uv0 { get; init; }
    public Vector2[]? Uv1 { get; init; }
    public Vector4[]? Colors { get; init; }
    /// <summary>Four joint indices per vertex.</summary>
    public ushort[]? Joints { get; init; }
    public Vector4[]? Weights { get; init; }
    /// <summary>
    /// Its length sets how many bones the skin may use. Validate does not compare joint values with
    /// it; RuntimeAssets drops the weights of joints past it.
    /// </summary>
    public Matrix4x4[]? BindPoses { get; init; }
    public string[]? JointNames { get; init; }
    public uint[] Indices { get; init; } = [];
    public SubMeshData[] SubMeshes { get; init; } = [];
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }

    public int VertexCount => Positions.Length;

    /// <summary>
    /// One bit per optional stream, stored in the payload, so the values must stay as they are.
    /// Normals with Uv0, for example, give 1 + 4 = 5. Skin covers joints, weights, bind poses and
    /// joint names together.
    /// </summary>
    enum Stream : byte { Normals = 1, Tangents = 2, Uv0 = 4, Uv1 = 8, Colors = 16, Skin = 32 }

    public byte[] Encode()
    {
        // Checking first keeps out streams and indices that Decode would refuse, and guarantees
        // that Weights is set whenever Joints is, which the skin branch below relies on.
        Validate(msg => new ArgumentException(msg));
        var w = new PayloadWriter();
        w.Byte(1);
        Stream s = 0;
        if (Normals != null) s |= Stream.Normals;
        if (Tangents != null) s |= Stream.Tangents;
        if (Uv0 != null) s |= Stream.Uv0;
        if (Uv1 != null) s |= Stream.Uv1;
        if (Colors != null) s |= Stream.Colors;
        if (Joints != null) s |= Stream.Skin;
        w.Byte((byte)s);
        w.Array<Vector3>(Positions);
        if (Normals != null) w.Array<Vector3>(Normals);
        if (Tangents != null) w.Array<Vector4>(Tangents);
        if (Uv0 != null) w.Array<Vector2>(Uv0);
        if (Uv1 != null) w.Array<Vector2>(Uv1);
        if (Colors != null) w.Array<Vector4>(Colors);
        if (Joints != null)
        {
            w.Array<ushort>(Joints);
            w.Array<Vector4>(Weights!);
            // Missing bind poses or joint names are written as empty arrays, so they come back
            // empty and not null.
            w.Array<Matrix4x4>(BindPoses ?? []);
            var names = JointNames ?? [];
            w.I32(names.Length);
            foreach (var n in names)
                w.Str(n);
        }
        w.Array<uint>(Indices);
        w.I32(SubMeshes.Length);
        foreach (var sm in SubMeshes)
        {
            w.I32(sm.IndexStart);
            w.I32(sm.IndexCount);
        }
        w.Vec3(BoundsMin);
        w.Vec3(BoundsMax);
        return w.ToArray();
    }

    public static MeshAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown mesh version");
        var s = (Stream)r.Byte();
        var positions = r.Array<Vector3>();
        var normals = (s & Stream.Normals) != 0 ? r.Array<Vector3>() : null;
        var tangents = (s & Stream.Tangents) != 0 ? r.Array<Vector4>() : null;
        var uv0 = (s & Stream.Uv0) != 0 ? r.Array<Vector2>() : null;
        var uv1 = (s & Stream.Uv1) != 0 ? r.Array<Vector2>() : null;
        var colors = (s & Stream.Colors) != 0 ? r.Array<Vector4>() : null;
        ushort[]? joints = null;
        Vector4[]? weights = null;
        Matrix4x4[]? bindPoses = null;
        string[]? jointNames = null;
        if ((s & Stream.Skin) != 0)
        {
            joints = r.Array<ushort>();
            weights = r.Array<Vector4>();
            bindPoses = r.Array<Matrix4x4>();
            int n = r.Count(4);
            jointNames = new string[n];
            for (int i = 0; i < n; i++)
                jointNames[i] = r.Str();
        }
        var indices = r.Array<uint>();
        // Each sub-mesh is two 4-byte numbers, start then count, hence at least 8 bytes.
        int subCount = r.Count(8);
        var subs = new SubMeshData[subCount];
        for (int i = 0; i < subCount; i++)
            subs[i] = new SubMeshData(r.I32(), r.I32());
        var min = r.Vec3();
        var max = r.Vec3();
        if (!r.AtEnd)
            throw new BundleFormatException("mesh has trailing bytes");
        var mesh = new MeshAsset
        {
            Positions = positions, Normals = normals, Tangents = tangents, Uv0 = uv0, Uv1 = uv1, Colors = colors,
            Joints = joints, Weights = weights, BindPoses = bindPoses, JointNames = jointNames,
            Indices = indices, SubMeshes = subs, BoundsMin = min, BoundsMax = max,
        };
        mesh.Validate(msg => new BundleFormatException(msg));
        return mesh;
    }

    void Validate(Func<string, Exception> fail)
    {
        int n = Positions.Length;
        if ((Normals != null && Normals.Length != n) || (Tangents != null && Tangents.Length != n)
            || (Uv0 != null && Uv0.Length != n) || (Uv1 != null && Uv1.Length != n) || (Colors != null && Colors.Length != n))
            throw fail("mesh vertex streams differ in length");
        // Joints are flat, four to a vertex, while weights are one Vector4 to a vertex: 100
        // vertices need 400 joints and 100 weights.
        if (Joints != null && (Joints.Length != n * 4 || Weights == null || Weights.Length != n))
            throw fail("mesh skin streams do not match the vertices");
        // With no vertices, any index at all fails.
        for (int i = 0; i < Indices.Length; i++)
            if (Indices[i] >= (uint)n)
                throw fail($"mesh index {Indices[i]} outside {n} vertices");
        // The sum is taken as long so that two large ints cannot wrap to a negative and pass. With
        // 36 indices, start 30 and count 6 just fit, while count 9 reaches 39 and fails.
        foreach (var sm in SubMeshes)
            if (sm.IndexStart < 0 || sm.IndexCount < 0 || (long)sm.IndexStart + sm.IndexCount > Indices.Length)
                throw fail("mesh sub-mesh outside the indices");
    }
}
