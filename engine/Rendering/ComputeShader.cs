using System.Numerics;
using System.Reflection;

namespace Vexa.Rendering;

/// <summary>
/// A compute shader in the engine's text format (GLSL 4.30 kernels: image load and store, storage and constant
/// buffers), run where the device offers compute:
/// <code>
/// compute "Name"
/// common
///   ...GLSL shared by every kernel...
/// end
/// kernel "CopyDepth" 32 16 1     // name and thread-group size
///   ...GLSL with void main()...
/// end
/// </code>
/// </summary>
public sealed class ComputeShader : VexaObject
{
    static readonly Dictionary<string, ComputeShader> registry = new(StringComparer.Ordinal);
    readonly List<ComputeKernel> kernels = new();

    ComputeShader(string name)
    {
        Name = name;
    }

    public string Common { get; private set; } = string.Empty;

    /// <summary>Values (floats, vectors, matrices) every kernel of this shader reads before the globals.</summary>
    public PropertySheet Properties { get; } = new();

    public int KernelCount => kernels.Count;

    public ComputeKernel GetKernel(int index) => kernels[index];

    /// <summary>Index of the kernel with that name, or -1.</summary>
    public int FindKernel(string name)
    {
        for (int i = 0; i < kernels.Count; i++)
            if (kernels[i].Name == name)
                return i;
        return -1;
    }

    public bool HasKernel(string name) => FindKernel(name) >= 0;

    public void GetKernelThreadGroupSizes(int kernel, out int x, out int y, out int z)
    {
        var k = kernels[kernel];
        x = k.GroupSizeX;
        y = k.GroupSizeY;
        z = k.GroupSizeZ;
    }

    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);

    public void SetInt(int id, int v) => Properties.SetFloat(id, v);

    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);

    public void SetMatrix(int id, Matrix4x4 m) => Properties.SetMatrix(id, m);

    /// <summary>Binds a texture to a kernel: an image parameter at <paramref name="mip"/>, or a sampler.</summary>
    public void SetTexture(int kernel, int id, Texture? texture, int mip = 0) => kernels[kernel].Textures[id] = (texture, mip);

    public void SetBuffer(int kernel, int id, GraphicsBuffer buffer) =>
        kernels[kernel].Buffers[id] = buffer ?? throw new ArgumentNullException(nameof(buffer));

    public static ComputeShader? Find(string name) => registry.TryGetValue(name, out var s) ? s : null;

    /// <summary>Parses compute shader text and registers it under its name (replacing an older one).</summary>
    public static ComputeShader Load(string text)
    {
        var s = Parse(text);
        if (registry.TryGetValue(s.Name, out var old))
            old.ReleaseKernels();
        registry[s.Name] = s;
        return s;
    }

    /// <summary>Loads every embedded resource of the assembly whose name ends in ".compute".</summary>
    public static int LoadEmbedded(Assembly assembly) => Shader.LoadEmbedded(assembly, ".compute", "[ComputeShader]", static text => Load(text));

    public void ReleaseKernels()
    {
        foreach (var k in kernels)
        {
            if (k.Native != null)
                RenderLoop.Device?.ReleaseKernel(k);
            k.Native = null;
            k.Attempted = false;
            k.IsValid = false;
        }
    }

    protected override void OnAssetDestroyed() => ReleaseKernels();

    public static ComputeShader Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        ComputeShader? shader = null;
        int i = 0;
        while (i < lines.Length)
        {
            int lineNo = i + 1;
            string line = lines[i++].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            var words = Shader.SplitWords(line);
            if (shader == null)
            {
                if (words[0] != "compute" || words.Count < 2)
                    throw new ShaderFormatException(lineNo, "expected 'compute \"Name\"'");
                shader = new ComputeShader(words[1]);
                continue;
            }
            switch (words[0])
            {
                case "common":
                    shader.Common = Shader.ReadBlock(lines, ref i, lineNo);
                    break;
                case "kernel":
                    string name = Shader.Word(words, 1, lineNo);
                    int x = Shader.ParseInt(words, 2, lineNo), y = Shader.ParseInt(words, 3, lineNo), z = Shader.ParseInt(words, 4, lineNo);
                    if (x < 1 || y < 1 || z < 1 || (long)x * y * z > 1024)
                        throw new ShaderFormatException(lineNo, $"kernel '{name}': group size {x} x {y} x {z} is outside 1..1024 threads");
                    if (shader.FindKernel(name) >= 0)
                        throw new ShaderFormatException(lineNo, $"kernel '{name}' is defined twice");
                    shader.kernels.Add(new ComputeKernel(shader, name, x, y, z, Shader.ReadBlock(lines, ref i, lineNo)));
                    break;
                default:
                    throw new ShaderFormatException(lineNo, $"unexpected '{words[0]}'");
            }
        }
        if (shader == null)
            throw new ShaderFormatException(1, "empty compute shader text");
        if (shader.kernels.Count == 0)
            throw new ShaderFormatException(lines.Length, "a compute shader needs at least one kernel");
        return shader;
    }
}
