/*
 * Builds OpenGL programs from shader source and records what inputs they expect. PrepareVariant
 * compiles two stages with Compile, joins them with Link and passes the program to Introspect,
 * whose tables of uniforms and blocks drive SetUniforms, Dispatch and BindBlocks. PrepareKernel
 * follows the same path with a single stage. Failures are logged and reported as program or shader
 * id 0, and the Attempted flag remembers them so that broken source is not compiled again until it
 * is released.
 */
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Shader programs: compiling variants and listing their uniforms.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Uniforms that SetUniforms fills straight from the draw call or the current view, without a
    /// property lookup. None marks an ordinary property.
    /// </summary>
    enum Builtin : byte
    {
        None,
        ObjectToWorld,
        WorldToObject,
        MatrixV,
        MatrixP,
        MatrixVP,
        Bones,
    }

    /// <summary>
    /// Size counts array elements and is 1 for a plain uniform. Unit is -1 except for samplers and
    /// images, and PropertyId is set only when Builtin is None.
    /// </summary>
    struct UniformInfo
    {
        public int Location;
        public int PropertyId;
        public UniformType Type;
        public int Size;
        public int Unit;
        public Builtin Builtin;
    }

    /// <summary>A uniform or storage block: its binding point and the global (or kernel) buffer name it reads.</summary>
    struct BlockInfo
    {
        public uint Binding;
        public int PropertyId;
        public bool Storage;

        /// <summary>Bytes the shader declares for a uniform block (a bound range must cover them).</summary>
        public int DataSize;
    }

    sealed class GLProgram
    {
        public uint Id;
        public UniformInfo[] Uniforms = [];
        public BlockInfo[] Blocks = [];
    }

    /// <summary>Lists the program's uniforms, gives samplers and images their units and blocks their binding points.</summary>
    GLProgram Introspect(uint prog)
    {
        var p = new GLProgram { Id = prog };
        gl.GetProgram(prog, ProgramPropertyARB.ActiveUniforms, out int count);
        var list = new List<UniformInfo>();
        int unit = 0, image = 0;
        // Uniform1 below writes to the program in use, so the new one must be current before units
        // are assigned. Recording it in currentProgram keeps the later bind checks right.
        gl.UseProgram(prog);
        currentProgram = prog;
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(prog, i, out int size, out UniformType type);
            int loc = gl.GetUniformLocation(prog, name);
            // Members of uniform blocks are listed as active uniforms but have no location of
            // their own; their values come from the bound buffer.
            if (loc < 0)
                continue;
            // OpenGL reports arrays by their first element, so "vx_Bones[0]" is cut to "vx_Bones"
            // to match the names below and the property ids.
            if (name.EndsWith("[0]", StringComparison.Ordinal))
                name = name[..^3];
            var info = new UniformInfo { Location = loc, Type = type, Size = size, Unit = -1 };
            info.Builtin = name switch
            {
                "vx_ObjectToWorld" => Builtin.ObjectToWorld,
                "vx_WorldToObject" => Builtin.WorldToObject,
                "vx_MatrixV" => Builtin.MatrixV,
                "vx_MatrixP" => Builtin.MatrixP,
                "vx_MatrixVP" => Builtin.MatrixVP,
                "vx_Bones" => Builtin.Bones,
                _ => Builtin.None,
            };
            if (info.Builtin == Builtin.None)
                info.PropertyId = ShaderProperties.ToId(name);
            if (type is UniformType.Sampler2D or UniformType.SamplerCube or UniformType.Sampler2DShadow)
            {
                // Samplers and images count separately because OpenGL numbers their units
                // separately: two samplers and one image get texture units 0 and 1 and image unit
                // 0. The unit is stored in the program here once, so draws only have to bind
                // textures.
                info.Unit = unit++;
                gl.Uniform1(loc, info.Unit);
            }
            else if ((GLEnum)type == GLEnum.Image2D)
            {
                info.Unit = image++;
                gl.Uniform1(loc, info.Unit);
            }
            list.Add(info);
        }
        p.Uniforms = list.ToArray();
        var blocks = new List<BlockInfo>();
        gl.GetProgram(prog, ProgramPropertyARB.ActiveUniformBlocks, out int ubos);
        for (uint i = 0; i < ubos; i++)
        {
            gl.GetActiveUniformBlockName(prog, i, 256, out uint len, out string name);
            // The block index doubles as the binding point. Storage blocks below do the same
            // without a clash, since uniform and storage buffers have separate sets of binding
            // points.
            gl.UniformBlockBinding(prog, i, i);
            gl.GetActiveUniformBlock(prog, i, UniformBlockPName.DataSize, out int dataSize);
            blocks.Add(new BlockInfo { Binding = i, PropertyId = ShaderProperties.ToId(name), DataSize = dataSize });
        }
        if (Capabilities.SupportsComputeShaders)
        {
            gl.GetProgramInterface(prog, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out int ssbos);
            for (uint i = 0; i < ssbos; i++)
            {
                gl.GetProgramResourceName(prog, ProgramInterface.ShaderStorageBlock, i, 256, out uint len, out string name);
                gl.ShaderStorageBlockBinding(prog, i, i);
                // DataSize stays 0 for storage blocks, so BindBlocks binds the size its buffer
                // source gives, cut to what is stored.
                blocks.Add(new BlockInfo { Binding = i, PropertyId = ShaderProperties.ToId(name), Storage = true });
            }
        }
        p.Blocks = blocks.ToArray();
        return p;
    }

    /// <summary>
    /// Returns whether the variant can be drawn with, compiling it on first use. An earlier
    /// failure, seen as Native null and IsValid false, is returned at once.
    /// </summary>
    public bool PrepareVariant(ShaderVariant variant)
    {
        // A variant last prepared by another device (tests switch devices) is compiled here anew.
        if (variant.Attempted && (variant.Native is GLProgram || (!variant.IsValid && variant.Native == null)))
            return variant.IsValid;
        // Set before compiling, so that the early returns below leave the variant marked as tried
        // and failed.
        variant.Attempted = true;
        variant.IsValid = false;
        string label = $"{variant.Pass.Shader.Name}/{variant.Pass.Name}";
        uint vs = Compile(ShaderType.VertexShader, variant.BuildSource(true, GlslVersion), label);
        uint fs = Compile(ShaderType.FragmentShader, variant.BuildSource(false, GlslVersion), label);
        // Both stages are compiled before this check, so errors in either are logged in one go.
        // The stage that did compile must be deleted here, as Link, which normally does that, is
        // not reached.
        if (vs == 0 || fs == 0)
        {
            if (vs != 0) gl.DeleteShader(vs);
            if (fs != 0) gl.DeleteShader(fs);
            return false;
        }
        uint prog = Link(vs, fs, label);
        if (prog == 0)
            return false;
        var p = Introspect(prog);
        variant.Native = p;
        variant.IsValid = true;
        Check("PrepareVariant " + label);
        return true;
    }

    /// <summary>Links the stages (fs 0 for a compute program) and deletes them; 0, logged, when linking fails.</summary>
    uint Link(uint first, uint second, string label)
    {
        uint prog = gl.CreateProgram();
        gl.AttachShader(prog, first);
        if (second != 0)
            gl.AttachShader(prog, second);
        gl.LinkProgram(prog);
        // A shader still attached to a program is only flagged for deletion. Detaching first frees
        // it now, and the linked program no longer needs it.
        gl.DetachShader(prog, first);
        gl.DeleteShader(first);
        if (second != 0)
        {
            gl.DetachShader(prog, second);
            gl.DeleteShader(second);
        }
        gl.GetProgram(prog, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked != 0)
            return prog;
        Log.Error($"[GLDevice] link failed for {label}: {gl.GetProgramInfoLog(prog)}");
        gl.DeleteProgram(prog);
        return 0;
    }

    /// <summary>Deletes a program, unbinding it first when it is the one in use.</summary>
    void DeleteProgram(uint id)
    {
        // OpenGL delays deleting a program that is in use. Clearing currentProgram also prevents a
        // later program with the same reused id from being taken for already bound.
        if (currentProgram == id)
        {
            gl.UseProgram(0);
            currentProgram = 0;
        }
        gl.DeleteProgram(id);
    }

    /// <summary>
    /// Returns the shader id, which the caller must pass to Link or delete, or 0 after logging the
    /// compiler's message and deleting the shader.
    /// </summary>
    uint Compile(ShaderType type, string source, string label)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok != 0)
            return s;
        string stage = type switch { ShaderType.VertexShader => "vertex", ShaderType.ComputeShader => "compute", _ => "fragment" };
        Log.Error($"[GLDevice] {stage} stage of {label} failed: {gl.GetShaderInfoLog(s)}");
        gl.DeleteShader(s);
        return 0;
    }

    /// <summary>
    /// Clearing Attempted lets the next PrepareVariant compile again, also for a variant that had
    /// failed.
    /// </summary>
    public void ReleaseVariant(ShaderVariant variant)
    {
        if (variant.Native is GLProgram p)
            DeleteProgram(p.Id);
        variant.Native = null;
        variant.Attempted = false;
        variant.IsValid = false;
    }
}
