namespace Vexa.Rendering;

/// <summary>One entry point of a compute shader, with its fixed thread-group size and the resources bound to it.</summary>
public sealed class ComputeKernel
{
    internal readonly Dictionary<int, (Texture? Texture, int Mip)> Textures = new();
    internal readonly Dictionary<int, GraphicsBuffer> Buffers = new();

    internal ComputeKernel(ComputeShader shader, string name, int x, int y, int z, string source)
    {
        Shader = shader;
        Name = name;
        GroupSizeX = x;
        GroupSizeY = y;
        GroupSizeZ = z;
        Source = source;
    }

    public ComputeShader Shader { get; }

    public string Name { get; }

    public int GroupSizeX { get; }

    public int GroupSizeY { get; }

    public int GroupSizeZ { get; }

    public string Source { get; }

    /// <summary>True once the device accepted the program; a failed compile is not retried.</summary>
    public bool IsValid { get; internal set; }

    internal bool Attempted;
    internal object? Native;

    /// <summary>Full GLSL of the kernel as the device compiles it.</summary>
    public string BuildSource()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("#version 430 core\n");
        sb.Append("layout(local_size_x = ").Append(GroupSizeX).Append(", local_size_y = ").Append(GroupSizeY)
            .Append(", local_size_z = ").Append(GroupSizeZ).Append(") in;\n");
        if (Shader.Common.Length > 0)
            sb.Append(Shader.Common).Append('\n');
        sb.Append(Source);
        return sb.ToString();
    }
}
