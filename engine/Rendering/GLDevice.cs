using System.Numerics;
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>
/// The OpenGL device, on a context someone else made current (the window's). All GL calls of the engine are here.
/// State is shadowed: a call is made only when the requested value differs from the last one applied, and errors are
/// checked after every resource operation and draw.
/// </summary>
public sealed unsafe class GLDevice : IRenderDevice
{
    const int maxLoggedErrors = 50;
    const int textureUnits = 16;

    readonly GL gl;
    readonly Func<(int Width, int Height)> backBufferSize;
    readonly Dictionary<(uint Color, uint Depth), uint> framebuffers = new();
    readonly Dictionary<TargetFormat, bool> formatSupport = new();
    readonly uint[] boundTextures = new uint[textureUnits];
    readonly TextureTarget[] boundTargets = new TextureTarget[textureUnits];

    RenderState applied;
    bool stateKnown;
    uint currentProgram;
    uint currentVao;
    uint currentFbo;
    IntRect viewport;
    bool viewportKnown;
    IntRect? scissor;
    bool scissorKnown;
    int loggedErrors;
    TargetBinding currentBinding;
    bool disposed;
    bool frontFaceClockwise;
    // Stencil state is shadowed apart from the rest: clears need the write mask open whatever the last draw left.
    int stencilEnabled = -1;
    int stencilWriteMask = -1;
    (CompareOp Compare, int Ref, int ReadMask, StencilAction Pass) stencilFunc;
    bool stencilFuncKnown;
    uint[] indexScratch = [];
    // Depth textures that carry a stencil part, attached as depth-stencil.
    readonly HashSet<uint> stencilTextures = new();

    public GLDevice(Func<string, nint> getProcAddress, Func<(int Width, int Height)> backBufferSize)
    {
        ArgumentNullException.ThrowIfNull(getProcAddress);
        this.backBufferSize = backBufferSize ?? throw new ArgumentNullException(nameof(backBufferSize));
        gl = GL.GetApi(getProcAddress);
        string version = gl.GetStringS(StringName.Version) ?? string.Empty;
        string renderer = gl.GetStringS(StringName.Renderer) ?? string.Empty;
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        gl.GetInteger(GetPName.MaxTextureSize, out int maxTex);
        bool compute = major > 4 || (major == 4 && minor >= 3);
        int gx = 0, gy = 0, gz = 0, inv = 0;
        if (compute)
        {
            gl.GetInteger(GLEnum.MaxComputeWorkGroupSize, 0, out gx);
            gl.GetInteger(GLEnum.MaxComputeWorkGroupSize, 1, out gy);
            gl.GetInteger(GLEnum.MaxComputeWorkGroupSize, 2, out gz);
            gl.GetInteger(GLEnum.MaxComputeWorkGroupInvocations, out inv);
        }
        Capabilities = new DeviceCapabilities(SupportsFormat)
        {
            DeviceName = renderer,
            DeviceVersion = version,
            SupportsComputeShaders = compute,
            SupportsAsyncCompute = false,
            // Desktop GL has no render-pass load and store actions.
            UsesLoadStoreActions = false,
            SupportsInstancing = major >= 3 && (major > 3 || minor >= 1),
            MaxComputeWorkGroupSizeX = gx,
            MaxComputeWorkGroupSizeY = gy,
            MaxComputeWorkGroupSizeZ = gz,
            MaxComputeWorkGroupInvocations = inv,
            MaxTextureSize = maxTex,
        };
        GlslVersion = major > 3 || (major == 3 && minor >= 3) ? "330 core" : "150";
        Drain();
        currentBinding.ColorIsBackBuffer = true;
        InvalidateState();
        Log.Info($"[GLDevice] {renderer} / {version}");
    }

    /// <summary>A device on the GL context current on this thread, its functions looked up through libGL's loader.</summary>
    public static GLDevice CreateForCurrentContext(Func<(int Width, int Height)> backBufferSize) =>
        new(GLLoader.GetProcAddress, backBufferSize);

    public string Name => "OpenGL";

    public bool IsNull => false;

    public DeviceCapabilities Capabilities { get; }

    public string GlslVersion { get; }

    public int BackBufferWidth => backBufferSize().Width;

    public int BackBufferHeight => backBufferSize().Height;

    public long DrawCount { get; private set; }

    /// <summary>GL errors seen (tests assert none).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The window library draws through the same context between our frames: start from a known state.</summary>
    public void BeginFrame() => InvalidateState();

    public void EndFrame()
    {
        // Leave the context as the window library expects it for its own drawing and the swap.
        BindFramebuffer(0);
        gl.BindVertexArray(0);
        currentVao = 0;
        gl.UseProgram(0);
        currentProgram = 0;
        // The window library winds its front faces counter-clockwise and knows nothing of our stencil use.
        gl.FrontFace(FrontFaceDirection.Ccw);
        frontFaceClockwise = false;
        gl.Disable(EnableCap.StencilTest);
        stencilEnabled = 0;
        Check("EndFrame");
    }

    /// <summary>Waits until the GPU has finished all work so far (timing).</summary>
    public void Finish() => gl.Finish();

    // --- meshes ------------------------------------------------------------------------------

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
        if (!mesh.IsReadable)
            return;
        var m = mesh.Native as GLMesh;
        if (m == null)
        {
            m = new GLMesh { Vao = gl.GenVertexArray(), Ebo = gl.GenBuffer() };
            mesh.Native = m;
        }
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
            ShareStream(m, ShaderPrelude.Uv1FullSlot, ShaderPrelude.Uv1Slot, mesh.Uv2.Length > 0 ? 2 : 0);
        }
        Stream(m, ShaderPrelude.Uv2Slot, mesh.Uv3, 4, n);
        Stream(m, ShaderPrelude.Uv3Slot, mesh.Uv4, 4, n);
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
        int at = 0;
        for (int i = 0; i < subs; i++)
        {
            var tris = mesh.GetSubMeshArray(i);
            starts[i] = at;
            counts[i] = tris.Length;
            for (int k = 0; k < tris.Length; k++)
                all[at++] = (uint)tris[k];
        }
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m.Ebo);
        fixed (uint* p = all)
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 4), p, BufferUsageARB.StaticDraw);
        mesh.UploadedStarts = starts;
        mesh.UploadedCounts = counts;
        mesh.UploadedIndexCount = total;
        mesh.Dirty = false;
        Check("UploadMesh");
    }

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

    // --- textures ----------------------------------------------------------------------------

    sealed class GLTexture
    {
        public uint Tex;
        public uint DepthTex;
        public TextureTarget Target;
    }

    public void UploadTexture(Texture texture)
    {
        if (texture.Native is GLTexture && !texture.Dirty)
            return;
        var t = texture.Native as GLTexture;
        bool fresh = t == null;
        if (t == null)
        {
            t = new GLTexture { Target = texture.Dimension == TextureKind.Cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D };
            texture.Native = t;
        }
        switch (texture)
        {
            case Texture2D t2:
                if (t.Tex == 0)
                    t.Tex = gl.GenTexture();
                BindTextureForEdit(t.Target, t.Tex);
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                var (ifmt, fmt, type) = t2.Format switch
                {
                    TexelFormat.RGB24 => (InternalFormat.Rgb8, PixelFormat.Rgb, PixelType.UnsignedByte),
                    TexelFormat.Alpha8 => (InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
                    TexelFormat.RFloat => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
                    TexelFormat.RGBAHalf => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
                    _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
                };
                fixed (byte* p = t2.PixelData)
                    gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, (uint)t2.Width, (uint)t2.Height, 0, fmt, type, p);
                if (t2.Format == TexelFormat.Alpha8)
                {
                    // One coverage byte per pixel samples as white with that alpha (glyph atlases).
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
                }
                if (texture.FilterMode == FilterMode.Trilinear)
                    gl.GenerateMipmap(TextureTarget.Texture2D);
                break;
            case CubeTexture cube:
                if (t.Tex == 0)
                    t.Tex = gl.GenTexture();
                BindTextureForEdit(t.Target, t.Tex);
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                for (int f = 0; f < 6; f++)
                    fixed (byte* p = cube.GetFaceData((CubeFace)f))
                        gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + f, 0, InternalFormat.Rgba8, (uint)cube.Width, (uint)cube.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                break;
            case RenderTexture rt when fresh:
                CreateRenderTexture(rt, t);
                break;
        }
        if (t.Tex != 0)
        {
            BindTextureForEdit(t.Target, t.Tex);
            bool mips = texture.FilterMode == FilterMode.Trilinear && texture is Texture2D;
            var min = texture.FilterMode == FilterMode.Point ? GLEnum.Nearest : mips ? GLEnum.LinearMipmapLinear : GLEnum.Linear;
            var mag = texture.FilterMode == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
            var wrap = texture.WrapMode switch { WrapMode.Clamp => GLEnum.ClampToEdge, WrapMode.Mirror => GLEnum.MirroredRepeat, _ => GLEnum.Repeat };
            gl.TexParameter(t.Target, TextureParameterName.TextureMinFilter, (int)min);
            gl.TexParameter(t.Target, TextureParameterName.TextureMagFilter, (int)mag);
            gl.TexParameter(t.Target, TextureParameterName.TextureWrapS, (int)wrap);
            gl.TexParameter(t.Target, TextureParameterName.TextureWrapT, (int)wrap);
            if (t.Target == TextureTarget.TextureCubeMap)
                gl.TexParameter(t.Target, TextureParameterName.TextureWrapR, (int)wrap);
        }
        texture.Dirty = false;
        Check("UploadTexture " + texture.Name);
    }

    void CreateRenderTexture(RenderTexture rt, GLTexture t)
    {
        var desc = rt.Descriptor;
        if (!rt.IsDepthOnly)
        {
            t.Tex = gl.GenTexture();
            BindTextureForEdit(TextureTarget.Texture2D, t.Tex);
            var (ifmt, fmt, type) = GLColorFormat(desc.Format);
            gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, (uint)desc.Width, (uint)desc.Height, 0, fmt, type, null);
        }
        int bits = desc.DepthBits;
        if (rt.IsDepthOnly && bits == 0)
            bits = 24;
        if (bits > 0)
        {
            t.DepthTex = gl.GenTexture();
            BindTextureForEdit(TextureTarget.Texture2D, t.DepthTex);
            var ifmt = bits == 16 ? InternalFormat.DepthComponent16 : InternalFormat.Depth24Stencil8;
            var fmt = bits == 16 ? PixelFormat.DepthComponent : PixelFormat.DepthStencil;
            var type = bits == 16 ? PixelType.UnsignedShort : PixelType.UnsignedInt248;
            gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, (uint)desc.Width, (uint)desc.Height, 0, fmt, type, null);
            if (bits != 16)
                stencilTextures.Add(t.DepthTex);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
            if (rt.IsDepthOnly)
                t.Tex = t.DepthTex;
        }
    }

    static (InternalFormat, PixelFormat, PixelType) GLColorFormat(TargetFormat f) => f switch
    {
        TargetFormat.ARGBHalf or TargetFormat.DefaultHDR => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
        TargetFormat.RGB111110Float => (InternalFormat.R11fG11fB10f, PixelFormat.Rgb, PixelType.Float),
        TargetFormat.RGB565 => (InternalFormat.Rgb565, PixelFormat.Rgb, PixelType.UnsignedShort565),
        TargetFormat.RHalf => (InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat),
        TargetFormat.RFloat => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
        _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
    };

    bool SupportsFormat(TargetFormat f)
    {
        if (formatSupport.TryGetValue(f, out bool ok))
            return ok;
        // Ask by trying: a tiny texture in an FBO must be complete.
        Drain();
        uint tex = gl.GenTexture();
        BindTextureForEdit(TextureTarget.Texture2D, tex);
        var (ifmt, fmt, type) = GLColorFormat(f);
        gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, 4, 4, 0, fmt, type, null);
        uint fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, tex, 0);
        ok = f != TargetFormat.Depth && gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete && gl.GetError() == GLEnum.NoError;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, currentFbo);
        gl.DeleteFramebuffer(fbo);
        gl.DeleteTexture(tex);
        Drain();
        formatSupport[f] = ok;
        return ok;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.Native is not GLTexture t)
            return;
        if (framebuffers.Count > 0)
        {
            List<(uint, uint)>? dead = null;
            foreach (var kv in framebuffers)
                if ((t.Tex != 0 && kv.Key.Color == t.Tex) || (kv.Key.Depth != 0 && (kv.Key.Depth == t.DepthTex || kv.Key.Depth == t.Tex)))
                    (dead ??= new()).Add(kv.Key);
            if (dead != null)
                foreach (var k in dead)
                {
                    uint fbo = framebuffers[k];
                    if (currentFbo == fbo)
                        BindFramebuffer(0);
                    gl.DeleteFramebuffer(fbo);
                    framebuffers.Remove(k);
                }
        }
        for (int i = 0; i < textureUnits; i++)
            if (boundTextures[i] == t.Tex || boundTextures[i] == t.DepthTex)
                boundTextures[i] = uint.MaxValue;
        if (t.Tex != 0)
            gl.DeleteTexture(t.Tex);
        if (t.DepthTex != 0 && t.DepthTex != t.Tex)
            gl.DeleteTexture(t.DepthTex);
        stencilTextures.Remove(t.DepthTex);
        texture.Native = null;
        texture.Dirty = true;
        Check("ReleaseTexture");
    }

    void BindTextureForEdit(TextureTarget target, uint tex)
    {
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(target, tex);
        boundTextures[0] = tex;
        boundTargets[0] = target;
    }

    // --- programs ----------------------------------------------------------------------------

    enum Builtin : byte
    {
        None,
        ObjectToWorld,
        WorldToObject,
        MatrixV,
        MatrixP,
        MatrixVP,
    }

    struct UniformInfo
    {
        public int Location;
        public int PropertyId;
        public UniformType Type;
        public int Size;
        public int Unit;
        public Builtin Builtin;
    }

    sealed class GLProgram
    {
        public uint Id;
        public UniformInfo[] Uniforms = [];
    }

    public bool PrepareVariant(ShaderVariant variant)
    {
        // A variant last prepared by another device (tests switch devices) is compiled here anew.
        if (variant.Attempted && (variant.Native is GLProgram || (!variant.IsValid && variant.Native == null)))
            return variant.IsValid;
        variant.Attempted = true;
        variant.IsValid = false;
        string label = $"{variant.Pass.Shader.Name}/{variant.Pass.Name}";
        uint vs = Compile(ShaderType.VertexShader, variant.BuildSource(true, GlslVersion), label);
        uint fs = Compile(ShaderType.FragmentShader, variant.BuildSource(false, GlslVersion), label);
        if (vs == 0 || fs == 0)
        {
            if (vs != 0) gl.DeleteShader(vs);
            if (fs != 0) gl.DeleteShader(fs);
            return false;
        }
        uint prog = gl.CreateProgram();
        gl.AttachShader(prog, vs);
        gl.AttachShader(prog, fs);
        gl.LinkProgram(prog);
        gl.DetachShader(prog, vs);
        gl.DetachShader(prog, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(prog, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            Log.Error($"[GLDevice] link failed for {label}: {gl.GetProgramInfoLog(prog)}");
            gl.DeleteProgram(prog);
            return false;
        }
        var p = new GLProgram { Id = prog };
        gl.GetProgram(prog, ProgramPropertyARB.ActiveUniforms, out int count);
        var list = new List<UniformInfo>();
        int unit = 0;
        gl.UseProgram(prog);
        currentProgram = prog;
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(prog, i, out int size, out UniformType type);
            int loc = gl.GetUniformLocation(prog, name);
            if (loc < 0)
                continue;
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
                _ => Builtin.None,
            };
            if (info.Builtin == Builtin.None)
                info.PropertyId = ShaderProperties.ToId(name);
            if (type is UniformType.Sampler2D or UniformType.SamplerCube or UniformType.Sampler2DShadow)
            {
                info.Unit = unit++;
                gl.Uniform1(loc, info.Unit);
            }
            list.Add(info);
        }
        p.Uniforms = list.ToArray();
        variant.Native = p;
        variant.IsValid = true;
        Check("PrepareVariant " + label);
        return true;
    }

    uint Compile(ShaderType type, string source, string label)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok != 0)
            return s;
        Log.Error($"[GLDevice] {(type == ShaderType.VertexShader ? "vertex" : "fragment")} stage of {label} failed: {gl.GetShaderInfoLog(s)}");
        gl.DeleteShader(s);
        return 0;
    }

    public void ReleaseVariant(ShaderVariant variant)
    {
        if (variant.Native is GLProgram p)
        {
            if (currentProgram == p.Id)
            {
                gl.UseProgram(0);
                currentProgram = 0;
            }
            gl.DeleteProgram(p.Id);
        }
        variant.Native = null;
        variant.Attempted = false;
        variant.IsValid = false;
    }

    // --- targets -----------------------------------------------------------------------------

    public void BindTarget(in TargetBinding binding, string label)
    {
        currentBinding = binding;
        uint fbo = 0;
        if (binding.Color != null || (!binding.ColorIsBackBuffer && binding.Depth != null))
        {
            uint color = 0, depth = 0;
            if (binding.Color != null)
            {
                UploadTexture(binding.Color);
                var ct = (GLTexture)binding.Color.Native!;
                if (binding.Color.IsDepthOnly)
                    depth = ct.DepthTex;
                else
                {
                    color = ct.Tex;
                    if (!binding.NoDepth)
                        depth = ct.DepthTex;
                }
            }
            if (binding.Depth != null && !binding.NoDepth)
            {
                UploadTexture(binding.Depth);
                depth = ((GLTexture)binding.Depth.Native!).DepthTex;
            }
            fbo = GetFramebuffer(color, depth, label);
        }
        BindFramebuffer(fbo);
        int w = binding.Width(this), h = binding.Height(this);
        SetViewport(new IntRect(0, 0, w, h));
    }

    uint GetFramebuffer(uint color, uint depth, string label)
    {
        if (framebuffers.TryGetValue((color, depth), out uint fbo))
            return fbo;
        fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        currentFbo = fbo;
        if (color != 0)
        {
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, color, 0);
            gl.DrawBuffer(DrawBufferMode.ColorAttachment0);
            gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
        }
        else
        {
            gl.DrawBuffer(DrawBufferMode.None);
            gl.ReadBuffer(ReadBufferMode.None);
        }
        if (depth != 0)
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer,
                stencilTextures.Contains(depth) ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment,
                TextureTarget.Texture2D, depth, 0);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            Log.Error($"[GLDevice] framebuffer for {label} is incomplete: {status}");
        framebuffers[(color, depth)] = fbo;
        Check("GetFramebuffer " + label);
        return fbo;
    }

    void BindFramebuffer(uint fbo)
    {
        if (fbo == currentFbo)
            return;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        currentFbo = fbo;
    }

    public void SetViewport(IntRect rect)
    {
        if (viewportKnown && rect == viewport)
            return;
        viewport = rect;
        viewportKnown = true;
        gl.Viewport(rect.X, rect.Y, (uint)Math.Max(0, rect.Width), (uint)Math.Max(0, rect.Height));
    }

    public void SetScissor(IntRect? rect)
    {
        if (scissorKnown && rect == scissor)
            return;
        scissorKnown = true;
        scissor = rect;
        if (rect is { } r)
        {
            gl.Enable(EnableCap.ScissorTest);
            gl.Scissor(r.X, r.Y, (uint)Math.Max(0, r.Width), (uint)Math.Max(0, r.Height));
        }
        else
            gl.Disable(EnableCap.ScissorTest);
    }

    public void Clear(ClearFlag flags, Vector4 color, float depth)
    {
        if (flags == ClearFlag.None)
            return;
        uint mask = 0;
        if ((flags & ClearFlag.Color) != 0 && (currentBinding.Color == null || !currentBinding.Color.IsDepthOnly))
        {
            gl.ClearColor(color.X, color.Y, color.Z, color.W);
            if (!stateKnown || applied.ColorMask != ColorMask.All)
            {
                gl.ColorMask(true, true, true, true);
                applied.ColorMask = ColorMask.All;
            }
            mask |= (uint)ClearBufferMask.ColorBufferBit;
        }
        if ((flags & ClearFlag.Depth) != 0)
        {
            gl.ClearDepth(depth);
            if (!stateKnown || !applied.DepthWrite)
            {
                gl.DepthMask(true);
                applied.DepthWrite = true;
            }
            gl.ClearStencil(0);
            SetStencilWriteMask(255);
            mask |= (uint)(ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
        }
        // The scissor rectangle, when on, limits the clear (cameras drawing into part of a target rely on it).
        gl.Clear(mask);
        Check("Clear");
    }

    // --- draws -------------------------------------------------------------------------------

    public void Draw(in DrawCall call)
    {
        var mesh = call.Mesh;
        if (mesh.Native is not GLMesh || mesh.Dirty)
            UploadMesh(mesh);
        if (mesh.Native is not GLMesh m || (uint)call.SubMesh >= (uint)mesh.UploadedCounts.Length)
            return;
        if (!PrepareVariant(call.Variant) || call.Variant.Native is not GLProgram prog)
            return;
        ApplyState(call.State);
        if (currentProgram != prog.Id)
        {
            gl.UseProgram(prog.Id);
            currentProgram = prog.Id;
        }
        SetUniforms(prog, in call);
        if (currentVao != m.Vao)
        {
            gl.BindVertexArray(m.Vao);
            currentVao = m.Vao;
        }
        int count = mesh.UploadedCounts[call.SubMesh];
        if (mesh.ActiveIndices >= 0)
            count = Math.Min(count, mesh.ActiveIndices);
        if (count == 0)
            return;
        nint offset = mesh.UploadedStarts[call.SubMesh] * 4;
        if (call.InstanceCount > 1)
            gl.DrawElementsInstanced(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)offset, (uint)call.InstanceCount);
        else
            gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)offset);
        DrawCount++;
        Check("Draw");
    }

    void SetUniforms(GLProgram prog, in DrawCall call)
    {
        var uniforms = prog.Uniforms;
        var material = call.Material;
        var defaults = material.Shader.Defaults;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly var u = ref uniforms[i];
            if (u.Builtin != Builtin.None)
            {
                Matrix4x4 mat = u.Builtin switch
                {
                    Builtin.ObjectToWorld => call.ObjectToWorld,
                    Builtin.WorldToObject => Matrix4x4.Invert(call.ObjectToWorld, out var inv) ? inv : Matrix4x4.Identity,
                    Builtin.MatrixV => ShaderGlobals.View,
                    Builtin.MatrixP => ShaderGlobals.Projection,
                    _ => ShaderGlobals.ViewProjection,
                };
                // Row-vector matrices uploaded as they lie in memory read as their transpose in GLSL: M * v there equals v * M here.
                gl.UniformMatrix4(u.Location, 1, false, (float*)&mat);
                continue;
            }
            PropertyValue v;
            // Properties the shader declares belong to the material (its default when unset); the rest are globals.
            bool found = (call.Block != null && call.Block.TryGet(u.PropertyId, out v))
                || material.Properties.TryGet(u.PropertyId, out v)
                || defaults.TryGet(u.PropertyId, out v)
                || ShaderGlobals.Properties.TryGet(u.PropertyId, out v);
            if (u.Unit >= 0)
            {
                var tex = found ? v.Texture : null;
                BindSampler(u.Unit, tex, u.Type == UniformType.SamplerCube);
                continue;
            }
            if (!found)
                continue;
            switch (u.Type)
            {
                case UniformType.Float:
                    if (v.Kind == PropertyKind.FloatArray && v.FloatArray != null)
                        fixed (float* p = v.FloatArray)
                            gl.Uniform1(u.Location, (uint)Math.Min(u.Size, v.FloatArray.Length), p);
                    else
                        gl.Uniform1(u.Location, v.Vector.X);
                    break;
                case UniformType.FloatVec2:
                    gl.Uniform2(u.Location, v.Vector.X, v.Vector.Y);
                    break;
                case UniformType.FloatVec3:
                    gl.Uniform3(u.Location, v.Vector.X, v.Vector.Y, v.Vector.Z);
                    break;
                case UniformType.FloatVec4:
                    if (v.Kind == PropertyKind.VectorArray && v.VectorArray != null)
                        fixed (Vector4* p = v.VectorArray)
                            gl.Uniform4(u.Location, (uint)Math.Min(u.Size, v.VectorArray.Length), (float*)p);
                    else
                        gl.Uniform4(u.Location, v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
                    break;
                case UniformType.FloatMat4:
                    var mat = v.Matrix;
                    gl.UniformMatrix4(u.Location, 1, false, (float*)&mat);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    gl.Uniform1(u.Location, (int)v.Vector.X);
                    break;
            }
        }
    }

    void BindSampler(int unit, Texture? tex, bool cube)
    {
        if (unit >= textureUnits)
            return;
        if (tex == null || tex.Released)
            tex = cube ? null : Texture2D.WhiteTexture;
        uint id = 0;
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        if (tex != null)
        {
            if (tex.Native is not GLTexture || tex.Dirty)
                UploadTexture(tex);
            var t = (GLTexture)tex.Native!;
            id = t.Tex;
            target = t.Target;
        }
        if (boundTextures[unit] == id && boundTargets[unit] == target)
            return;
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(target, id);
        boundTextures[unit] = id;
        boundTargets[unit] = target;
    }

    void ApplyState(in RenderState s)
    {
        if (!frontFaceClockwise)
        {
            gl.FrontFace(FrontFaceDirection.CW);
            frontFaceClockwise = true;
        }
        ApplyStencil(in s);
        if (stateKnown && s.Equals(applied))
            return;
        if (!stateKnown || s.Cull != applied.Cull)
        {
            if (s.Cull == CullMode.Off)
                gl.Disable(EnableCap.CullFace);
            else
            {
                gl.Enable(EnableCap.CullFace);
                gl.CullFace(s.Cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
            }
        }
        if (!stateKnown || s.DepthTest != applied.DepthTest)
        {
            if (s.DepthTest == CompareOp.Disabled)
                gl.Disable(EnableCap.DepthTest);
            else
            {
                gl.Enable(EnableCap.DepthTest);
                gl.DepthFunc(s.DepthTest switch
                {
                    CompareOp.Never => DepthFunction.Never,
                    CompareOp.Less => DepthFunction.Less,
                    CompareOp.Equal => DepthFunction.Equal,
                    CompareOp.Greater => DepthFunction.Greater,
                    CompareOp.NotEqual => DepthFunction.Notequal,
                    CompareOp.GreaterEqual => DepthFunction.Gequal,
                    CompareOp.Always => DepthFunction.Always,
                    _ => DepthFunction.Lequal,
                });
            }
        }
        if (!stateKnown || s.DepthWrite != applied.DepthWrite)
            gl.DepthMask(s.DepthWrite);
        if (!stateKnown || s.Blend != applied.Blend)
        {
            if (s.Blend)
                gl.Enable(EnableCap.Blend);
            else
                gl.Disable(EnableCap.Blend);
        }
        if (s.Blend && (!stateKnown || s.SrcColor != applied.SrcColor || s.DstColor != applied.DstColor || s.SrcAlpha != applied.SrcAlpha || s.DstAlpha != applied.DstAlpha || !applied.Blend))
            gl.BlendFuncSeparate(Factor(s.SrcColor), Factor(s.DstColor), Factor(s.SrcAlpha), Factor(s.DstAlpha));
        if (!stateKnown || s.ColorMask != applied.ColorMask)
            gl.ColorMask((s.ColorMask & ColorMask.Red) != 0, (s.ColorMask & ColorMask.Green) != 0, (s.ColorMask & ColorMask.Blue) != 0, (s.ColorMask & ColorMask.Alpha) != 0);
        applied = s;
        stateKnown = true;
    }

    void ApplyStencil(in RenderState s)
    {
        int on = s.StencilTest ? 1 : 0;
        if (stencilEnabled != on)
        {
            if (s.StencilTest)
                gl.Enable(EnableCap.StencilTest);
            else
                gl.Disable(EnableCap.StencilTest);
            stencilEnabled = on;
        }
        if (!s.StencilTest)
            return;
        var func = (s.StencilCompare, s.StencilRef, s.StencilReadMask, s.StencilPass);
        if (!stencilFuncKnown || func != stencilFunc)
        {
            gl.StencilFunc(Stencil(s.StencilCompare), s.StencilRef, (uint)s.StencilReadMask);
            gl.StencilOp(GLEnum.Keep, GLEnum.Keep, StencilOpOf(s.StencilPass));
            stencilFunc = func;
            stencilFuncKnown = true;
        }
        SetStencilWriteMask(s.StencilWriteMask);
    }

    void SetStencilWriteMask(int mask)
    {
        if (stencilWriteMask == mask)
            return;
        gl.StencilMask((uint)mask);
        stencilWriteMask = mask;
    }

    static StencilFunction Stencil(CompareOp op) => op switch
    {
        CompareOp.Never => StencilFunction.Never,
        CompareOp.Less => StencilFunction.Less,
        CompareOp.Equal => StencilFunction.Equal,
        CompareOp.LessEqual => StencilFunction.Lequal,
        CompareOp.Greater => StencilFunction.Greater,
        CompareOp.NotEqual => StencilFunction.Notequal,
        CompareOp.GreaterEqual => StencilFunction.Gequal,
        _ => StencilFunction.Always,
    };

    static GLEnum StencilOpOf(StencilAction a) => a switch
    {
        StencilAction.Zero => GLEnum.Zero,
        StencilAction.Replace => GLEnum.Replace,
        StencilAction.IncrementSaturate => GLEnum.Incr,
        StencilAction.DecrementSaturate => GLEnum.Decr,
        StencilAction.Invert => GLEnum.Invert,
        StencilAction.IncrementWrap => GLEnum.IncrWrap,
        StencilAction.DecrementWrap => GLEnum.DecrWrap,
        _ => GLEnum.Keep,
    };

    static BlendingFactor Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.One => BlendingFactor.One,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        BlendFactor.OneMinusDstAlpha => BlendingFactor.OneMinusDstAlpha,
        _ => BlendingFactor.OneMinusSrcAlpha,
    };

    public void ReadPixels(IntRect rect, Span<byte> rgba)
    {
        int row = rect.Width * 4;
        if (rgba.Length < row * rect.Height)
            throw new ArgumentException("Buffer too small for the rectangle.", nameof(rgba));
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        var tmp = new byte[row * rect.Height];
        fixed (byte* p = tmp)
            gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // GL reads bottom row first; callers get top row first, as images are stored.
        for (int y = 0; y < rect.Height; y++)
            tmp.AsSpan((rect.Height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
        Check("ReadPixels");
    }

    public void Flush() => gl.Flush();

    public void InvalidateState()
    {
        stateKnown = false;
        stencilEnabled = -1;
        stencilWriteMask = -1;
        stencilFuncKnown = false;
        viewportKnown = false;
        scissorKnown = false;
        currentProgram = uint.MaxValue;
        currentVao = uint.MaxValue;
        gl.GetInteger(GetPName.DrawFramebufferBinding, out int fb);
        currentFbo = (uint)fb;
        Array.Fill(boundTextures, uint.MaxValue);
        // Front faces wind clockwise in our left-handed world.
        gl.FrontFace(FrontFaceDirection.CW);
        frontFaceClockwise = true;
        gl.VertexAttrib4(ShaderPrelude.NormalSlot, 0f, 1f, 0f, 0f);
        gl.VertexAttrib4(ShaderPrelude.ColorSlot, 1f, 1f, 1f, 1f);
        gl.VertexAttrib4(ShaderPrelude.TangentSlot, 1f, 0f, 0f, 1f);
        gl.Disable(EnableCap.ScissorTest);
        Check("InvalidateState");
    }

    void Check(string op)
    {
        for (int guard = 0; guard < 16; guard++)
        {
            var e = gl.GetError();
            if (e == GLEnum.NoError)
                return;
            ErrorCount++;
            if (loggedErrors++ < maxLoggedErrors)
                Log.Error($"[GLDevice] {op}: GL error 0x{(int)e:X4}");
        }
    }

    void Drain()
    {
        for (int guard = 0; guard < 16 && gl.GetError() != GLEnum.NoError; guard++)
        {
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var fbo in framebuffers.Values)
            gl.DeleteFramebuffer(fbo);
        framebuffers.Clear();
        gl.Dispose();
    }
}
