using System.Numerics;
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>
/// The OpenGL device, on a context someone else made current (the window's). All GL calls of the engine are here.
/// State is shadowed: a call is made only when the requested value differs from the last one applied, and errors are
/// checked after every resource operation and draw.
/// </summary>
public sealed unsafe partial class GLDevice : IRenderDevice
{
    const int maxLoggedErrors = 50;
    const int textureUnits = 16;
    const int editUnit = textureUnits - 1;

    readonly GL gl;
    readonly Func<(int Width, int Height)> backBufferSize;
    readonly Dictionary<(uint Color, uint Depth, int Mip), uint> framebuffers = new();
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
    uint instanceBuffer;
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
        // The window library asks for 3.3, but the driver may hand out more: compute counts only where a kernel really runs.
        bool compute = (major > 4 || (major == 4 && minor >= 3)) && ProbeCompute();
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
        Log.Info($"[GLDevice] {renderer} / {version}, compute {(compute ? "on" : "off")}");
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

    void Check(string op) => Check(op, null);

    /// <summary>Logs pending GL errors under "op subject"; the two are joined only when there is one (calls made every frame).</summary>
    void Check(string op, string? subject)
    {
        for (int guard = 0; guard < 16; guard++)
        {
            var e = gl.GetError();
            if (e == GLEnum.NoError)
                return;
            ErrorCount++;
            if (loggedErrors++ < maxLoggedErrors)
                Log.Error(subject == null ? $"[GLDevice] {op}: GL error 0x{(int)e:X4}" : $"[GLDevice] {op} {subject}: GL error 0x{(int)e:X4}");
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
        if (instanceBuffer != 0)
            gl.DeleteBuffer(instanceBuffer);
        gl.Dispose();
    }
}
