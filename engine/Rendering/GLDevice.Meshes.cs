/*
 * Turns Mesh data into an OpenGL vertex array with one buffer per vertex stream and a single index
 * buffer joined from the submeshes. UploadMesh fills both and records in the mesh where each
 * submesh starts and how many indices it has, which Draw reads later. Stream and ShareStream act
 * on the vertex array bound at that moment, so UploadMesh binds it first. The index scratch array
 * is shared between meshes and is valid only during an upload.
 */
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Vertex arrays and index buffers of meshes.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Vbos is indexed by attribute slot, and 0 means that no buffer was created for that slot.
    /// </summary>
    sealed class GLMesh
    {
        public uint Vao;
        public uint Ebo;
        public readonly uint[] Vbos = new uint[16];
    }

    public void UploadMesh(Mesh mesh)
    {
        if (mesh.Native is GLMesh && !mesh.Dirty)
            return;
        // Without readable data there is nothing to send, so an existing device copy stays in use
        // and a missing one stays missing; Draw checks for that.
        if (!mesh.IsReadable)
            return;
        var m = mesh.Native as GLMesh;
        if (m == null)
        {
            m = new GLMesh { Vao = gl.GenVertexArray(), Ebo = gl.GenBuffer() };
            mesh.Native = m;
        }
        // Attribute pointers and the index buffer binding are stored in the bound vertex array, so
        // this bind must precede the streams and the index upload. Updating currentVao keeps Draw
        // from assuming that another mesh is still bound.
        gl.BindVertexArray(m.Vao);
        currentVao = m.Vao;
        int n = mesh.ActiveVertices;
        Stream(m, ShaderPrelude.PositionSlot, mesh.Vertices, 3, n);
        Stream(m, ShaderPrelude.NormalSlot, mesh.Normals, 3, n);
        Stream(m, ShaderPrelude.Uv0Slot, mesh.Uv, 2, n);
        Stream(m, ShaderPrelude.ColorSlot, mesh.Colors, 4, n);
        Stream(m, ShaderPrelude.TangentSlot, mesh.Tangents, 4, n);
        // The second channel goes to two slots from one buffer: its first two components and all four.
        if (mesh.Uv2Full.Length > 0)
        {
            Stream(m, ShaderPrelude.Uv1Slot, mesh.Uv2Full, 4, n);
            ShareStream(m, ShaderPrelude.Uv1FullSlot, ShaderPrelude.Uv1Slot, 4);
        }
        else
        {
            Stream(m, ShaderPrelude.Uv1Slot, mesh.Uv2, 2, n);
            // The shared slot must use the component count of the source, because ShareStream
            // derives the stride from it. Passing 0 for an empty channel turns the slot off even
            // if an earlier upload left a buffer there.
            ShareStream(m, ShaderPrelude.Uv1FullSlot, ShaderPrelude.Uv1Slot, mesh.Uv2.Length > 0 ? 2 : 0);
        }
        Stream(m, ShaderPrelude.Uv2Slot, mesh.Uv3, 4, n);
        Stream(m, ShaderPrelude.Uv3Slot, mesh.Uv4, 4, n);
        Stream(m, ShaderPrelude.BoneIndexSlot, mesh.BoneIndices, 4, n);
        Stream(m, ShaderPrelude.BoneWeightSlot, mesh.BoneWeights, 4, n);
        int subs = mesh.SubMeshCount;
        // Meshes refilled every frame keep their indices on the device between refills.
        if (mesh.StreamsOnly && mesh.UploadedCounts.Length == subs)
        {
            mesh.Dirty = false;
            Check("UploadMesh");
            return;
        }
        int total = 0;
        for (int i = 0; i < subs; i++)
            total += mesh.GetIndexCount(i);
        // Meshes filled again every frame (the UI's) reuse one scratch buffer and their own offset tables.
        if (indexScratch.Length < total)
            indexScratch = new uint[Math.Max(total, indexScratch.Length * 2)];
        var all = indexScratch;
        var starts = mesh.UploadedStarts.Length == subs ? mesh.UploadedStarts : new int[subs];
        var counts = mesh.UploadedCounts.Length == subs ? mesh.UploadedCounts : new int[subs];
        // Submeshes are laid end to end: with 6 and 3 indices, starts become 0 and 6, counts 6 and
        // 3, and the total is 9.
        int at = 0;
        for (int i = 0; i < subs; i++)
        {
            var tris = mesh.GetSubMeshArray(i);
            starts[i] = at;
            counts[i] = tris.Length;
            for (int k = 0; k < tris.Length; k++)
                all[at++] = (uint)tris[k];
        }
        // Only the first total entries are sent, 4 bytes each, as the scratch array may be longer
        // and hold indices of another mesh behind them.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m.Ebo);
        fixed (uint* p = all)
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 4), p, BufferUsageARB.StaticDraw);
        mesh.UploadedStarts = starts;
        mesh.UploadedCounts = counts;
        mesh.UploadedIndexCount = total;
        mesh.Dirty = false;
        Check("UploadMesh");
    }

    /// <summary>
    /// Uploads one vertex stream and points its slot at it. A non-negative count limits the upload,
    /// so 100 active vertices of a 400-element array send 100; a negative one sends the whole
    /// array. The element type must consist of floats, at least as many as components, since its
    /// size is the stride. An empty array disables the slot, and the shader then reads the
    /// attribute's constant value.
    /// </summary>
    void Stream<T>(GLMesh m, int slot, T[] data, int components, int count = -1) where T : unmanaged
    {
        int length = count >= 0 ? Math.Min(count, data.Length) : data.Length;
        if (data.Length == 0)
        {
            gl.DisableVertexAttribArray((uint)slot);
            return;
        }
        if (m.Vbos[slot] == 0)
            m.Vbos[slot] = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, m.Vbos[slot]);
        fixed (T* p = data)
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(length * sizeof(T)), p, BufferUsageARB.StaticDraw);
        gl.EnableVertexAttribArray((uint)slot);
        gl.VertexAttribPointer((uint)slot, components, VertexAttribPointerType.Float, false, (uint)sizeof(T), (void*)0);
    }

    /// <summary>Points another attribute slot at the buffer of <paramref name="source"/> (0 components: off).</summary>
    void ShareStream(GLMesh m, int slot, int source, int components)
    {
        if (components == 0 || m.Vbos[source] == 0)
        {
            gl.DisableVertexAttribArray((uint)slot);
            return;
        }
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, m.Vbos[source]);
        gl.EnableVertexAttribArray((uint)slot);
        gl.VertexAttribPointer((uint)slot, components, VertexAttribPointerType.Float, false, (uint)(components * sizeof(float)), (void*)0);
    }

    public void ReleaseMesh(Mesh mesh)
    {
        if (mesh.Native is not GLMesh m)
            return;
        // OpenGL may hand out a deleted name again. If currentVao kept the old one, Draw could
        // take a new mesh's array for already bound and skip the bind.
        if (currentVao == m.Vao)
        {
            gl.BindVertexArray(0);
            currentVao = 0;
        }
        gl.DeleteVertexArray(m.Vao);
        gl.DeleteBuffer(m.Ebo);
        foreach (var b in m.Vbos)
            if (b != 0)
                gl.DeleteBuffer(b);
        mesh.Native = null;
        Check("ReleaseMesh");
    }
}
