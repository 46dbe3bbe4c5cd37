/*
 * Moves GraphicsBuffer data to and from OpenGL and runs compute kernels. Dispatch drives the
 * compute path: PrepareKernel compiles and links on first use, the kernel's uniforms, images and
 * samplers are set, BindBlocks uploads and binds the buffers, and then the groups run. BindBlocks
 * also serves Draw, which passes no kernel and so reads only ShaderGlobals. Buffers and kernels
 * hold their device objects in Native, and a buffer's Dirty flag means its CPU data is newer than
 * the device copy. ProbeCompute stands apart and tests with a tiny kernel whether compute works.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Buffers (uniform and storage blocks), compute kernels and their dispatch.</summary>
public sealed unsafe partial class GLDevice
{
    const int minBlockBytes = 16384;

    /// <summary>
    /// Size is the number of bytes allocated on the device, which for a constant buffer can exceed
    /// the data length. BindBlocks relies on it to keep ranges inside the storage.
    /// </summary>
    sealed class GLBuffer
    {
        public uint Id;
        public int Size;
    }

    /// <summary>
    /// Does nothing for a disposed buffer or one whose device copy is current, so callers may call
    /// it before each use. A new GLBuffer starts with Size 0, which makes the first upload of any
    /// data allocate storage.
    /// </summary>
    public void UploadBuffer(GraphicsBuffer buffer)
    {
        if (buffer.IsDisposed || (buffer.Native is GLBuffer && !buffer.Dirty))
            return;
        var b = buffer.Native as GLBuffer;
        if (b == null)
        {
            b = new GLBuffer { Id = gl.GenBuffer() };
            buffer.Native = b;
        }
        var target = buffer.Kind == GraphicsBufferKind.Constant ? BufferTargetARB.UniformBuffer : BufferTargetARB.ShaderStorageBuffer;
        gl.BindBuffer(target, b.Id);
        // Constant buffers get at least the 16 KiB every context allows a block: shaders declare fixed-size arrays,
        // and a bound range must cover the whole block even where the data is shorter.
        int storage = buffer.Kind == GraphicsBufferKind.Constant ? Math.Max(buffer.Data.Length, minBlockBytes) : buffer.Data.Length;
        // Storage is reallocated only when its size changes. A constant buffer growing from 100 to
        // 200 bytes stays at 16384, so just the data is rewritten by BufferSubData.
        if (b.Size != storage)
            gl.BufferData(target, (nuint)storage, null, BufferUsageARB.DynamicDraw);
        fixed (byte* p = buffer.Data)
            gl.BufferSubData(target, 0, (nuint)buffer.Data.Length, p);
        gl.BindBuffer(target, 0);
        b.Size = storage;
        buffer.Dirty = false;
        Check("UploadBuffer");
    }

    /// <summary>
    /// Marking the buffer dirty makes a later UploadBuffer create a new device buffer and send the
    /// CPU data again.
    /// </summary>
    public void ReleaseBuffer(GraphicsBuffer buffer)
    {
        if (buffer.Native is GLBuffer b)
            gl.DeleteBuffer(b.Id);
        buffer.Native = null;
        buffer.Dirty = true;
    }

    /// <summary>
    /// Copies device contents back into buffer.Data, for instance after a kernel wrote them. A
    /// dirty buffer is left alone, because its CPU data has not been uploaded yet and the read
    /// would overwrite it with older contents.
    /// </summary>
    public void ReadBuffer(GraphicsBuffer buffer)
    {
        if (buffer.Native is not GLBuffer b || buffer.Dirty)
            return;
        var target = buffer.Kind == GraphicsBufferKind.Constant ? BufferTargetARB.UniformBuffer : BufferTargetARB.ShaderStorageBuffer;
        gl.BindBuffer(target, b.Id);
        fixed (byte* p = buffer.Data)
            gl.GetBufferSubData(target, 0, (nuint)buffer.Data.Length, p);
        gl.BindBuffer(target, 0);
        Check("ReadBuffer");
    }

    /// <summary>Binds the buffers a program's blocks read: the kernel's own first, then the globals.</summary>
    void BindBlocks(GLProgram prog, ComputeKernel? kernel)
    {
        var blocks = prog.Blocks;
        for (int i = 0; i < blocks.Length; i++)
        {
            ref readonly var bl = ref blocks[i];
            GraphicsBuffer? buffer = null;
            int offset = 0, size = 0;
            if (kernel != null && kernel.Buffers.TryGetValue(bl.PropertyId, out var kb))
            {
                buffer = kb;
                size = kb.SizeInBytes;
            }
            else if (ShaderGlobals.Buffers.TryGetValue(bl.PropertyId, out var g))
            {
                buffer = g.Buffer;
                offset = g.Offset;
                size = g.Size;
            }
            // A block with no live buffer is skipped, so its binding point keeps whatever was
            // bound there before.
            if (buffer == null || buffer.IsDisposed)
                continue;
            UploadBuffer(buffer);
            int stored = ((GLBuffer)buffer.Native!).Size;
            // The range is widened to what the shader declares, then cut to what is stored after
            // the offset. With 64 bytes of data and a 256-byte block, 256 are bound out of 16384
            // stored; at offset 16256 only 128 remain, so 128 are bound.
            size = Math.Min(Math.Max(size, bl.DataSize), stored - offset);
            if (size <= 0)
                continue;
            var target = bl.Storage ? BufferTargetARB.ShaderStorageBuffer : BufferTargetARB.UniformBuffer;
            gl.BindBufferRange(target, bl.Binding, ((GLBuffer)buffer.Native!).Id, offset, (nuint)size);
        }
    }

    /// <summary>
    /// Returns whether the kernel can run, compiling it at most once until ReleaseKernel. A failed
    /// attempt leaves Native null and IsValid false, which the first test recognises, so a broken
    /// kernel is not compiled and logged again on each dispatch. A Native object of another type
    /// does not count as prepared and leads to a new compile.
    /// </summary>
    public bool PrepareKernel(ComputeKernel kernel)
    {
        if (kernel.Attempted && (kernel.Native is GLProgram || (!kernel.IsValid && kernel.Native == null)))
            return kernel.IsValid;
        kernel.Attempted = true;
        kernel.IsValid = false;
        if (!Capabilities.SupportsComputeShaders)
            return false;
        string label = $"{kernel.Shader.Name}/{kernel.Name}";
        uint cs = Compile(ShaderType.ComputeShader, kernel.BuildSource(), label);
        if (cs == 0)
            return false;
        uint prog = Link(cs, 0, label);
        if (prog == 0)
            return false;
        kernel.Native = Introspect(prog);
        kernel.IsValid = true;
        Check("PrepareKernel " + label);
        return true;
    }

    public void ReleaseKernel(ComputeKernel kernel)
    {
        if (kernel.Native is GLProgram p)
            DeleteProgram(p.Id);
        kernel.Native = null;
        kernel.Attempted = false;
        kernel.IsValid = false;
    }

    /// <summary>
    /// Runs the kernel, or silently does nothing when a group count is below 1 or the kernel cannot
    /// be prepared.
    /// </summary>
    public void Dispatch(in DispatchCall call)
    {
        var kernel = call.Kernel;
        if (call.GroupsX < 1 || call.GroupsY < 1 || call.GroupsZ < 1)
            return;
        if (!PrepareKernel(kernel) || kernel.Native is not GLProgram prog)
            return;
        if (currentProgram != prog.Id)
        {
            gl.UseProgram(prog.Id);
            currentProgram = prog.Id;
        }
        var uniforms = prog.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly var u = ref uniforms[i];
            // Images must be tested before samplers: they have a Unit too, but it counts image
            // units, not texture units.
            if ((GLEnum)u.Type == GLEnum.Image2D)
            {
                BindImage(u.Unit, kernel.Textures.TryGetValue(u.PropertyId, out var img) ? img : default);
                continue;
            }
            if (u.Unit >= 0)
            {
                // A texture set on the kernel wins over the global one of the same name, even when
                // it is null; BindSampler then picks the fallback.
                var tex = kernel.Textures.TryGetValue(u.PropertyId, out var t) ? t.Texture
                    : ShaderGlobals.Properties.GetTexture(u.PropertyId);
                BindSampler(u.Unit, tex, u.Type == UniformType.SamplerCube);
                continue;
            }
            // Values come from the kernel's shader first, then the globals. When neither has one,
            // the program keeps the value it already holds.
            if (kernel.Shader.Properties.TryGet(u.PropertyId, out var v) || ShaderGlobals.Properties.TryGet(u.PropertyId, out v))
                SetValue(in u, in v);
        }
        BindBlocks(prog, kernel);
        gl.DispatchCompute((uint)call.GroupsX, (uint)call.GroupsY, (uint)call.GroupsZ);
        // Later draws sample, read back or render into what the kernel wrote.
        gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        Check("Dispatch", kernel.Name);
    }

    /// <summary>
    /// Binds one mip level for reading and writing. A missing, released or depth-only target, or a
    /// texture that is no RenderTexture, unbinds the unit so that the kernel cannot write into an
    /// image left from an earlier dispatch.
    /// </summary>
    void BindImage(int unit, (Texture? Texture, int Mip) image)
    {
        if (image.Texture is not RenderTexture rt || rt.Released || rt.IsDepthOnly)
        {
            gl.BindImageTexture((uint)unit, 0, 0, false, 0, BufferAccessARB.ReadWrite, InternalFormat.R32f);
            return;
        }
        if (rt.Native is not GLTexture || rt.Dirty)
            UploadTexture(rt);
        var t = (GLTexture)rt.Native!;
        var (ifmt, _, _) = GLColorFormat(rt.Format);
        // Keeps the level within the texture: with 4 levels, a request for mip 9 binds mip 3.
        int mip = Math.Clamp(image.Mip, 0, t.Levels - 1);
        gl.BindImageTexture((uint)unit, t.Tex, mip, false, 0, BufferAccessARB.ReadWrite, ifmt);
    }

    /// <summary>Whether compute really runs here: a kernel that writes a storage buffer must compile, link and run.</summary>
    bool ProbeCompute()
    {
        // The verdict below includes GetError, so errors pending from earlier calls must not be
        // left for it to find.
        Drain();
        const string src = "#version 430 core\nlayout(local_size_x = 1) in;\nlayout(std430) buffer Probe { uint v[]; };\nvoid main() { v[0] = 7u; }\n";
        uint cs = gl.CreateShader(ShaderType.ComputeShader);
        gl.ShaderSource(cs, src);
        gl.CompileShader(cs);
        gl.GetShader(cs, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            gl.DeleteShader(cs);
            Drain();
            return false;
        }
        uint prog = gl.CreateProgram();
        gl.AttachShader(prog, cs);
        gl.LinkProgram(prog);
        gl.DeleteShader(cs);
        gl.GetProgram(prog, ProgramPropertyARB.LinkStatus, out int linked);
        // Both this variable and the buffer start at 0 while the shader writes 7, so reading 7
        // back proves that the dispatch ran and its write arrived. If linking fails it stays 0 and
        // the probe reports false.
        uint result = 0;
        if (linked != 0)
        {
            uint buf = gl.GenBuffer();
            uint zero = 0;
            gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, buf);
            gl.BufferData(BufferTargetARB.ShaderStorageBuffer, 4, &zero, BufferUsageARB.DynamicRead);
            gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, 0, buf);
            gl.UseProgram(prog);
            gl.DispatchCompute(1, 1, 1);
            gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
            gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, 0, 4, &result);
            gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
            gl.DeleteBuffer(buf);
            gl.UseProgram(0);
        }
        gl.DeleteProgram(prog);
        bool clean = gl.GetError() == GLEnum.NoError;
        Drain();
        return result == 7 && clean;
    }
}
