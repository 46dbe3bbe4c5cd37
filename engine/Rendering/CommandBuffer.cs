using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// A recorded list of render commands, executed on a <see cref="RenderContext"/>. Take buffers from
/// <see cref="CommandPool"/> and give them back after executing; the name labels the work in captures and logs.
/// </summary>
public sealed class CommandBuffer
{
    internal readonly List<Command> Commands = new();
    internal bool InPool;

    public CommandBuffer(string name = "")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; set; }

    public int Count => Commands.Count;

    public void Clear() => Commands.Clear();

    public void SetTarget(TargetId color) =>
        SetTarget(color, LoadAction.Load, StoreAction.Store);

    public void SetTarget(TargetId color, LoadAction load, StoreAction store) =>
        Commands.Add(new Command { Kind = CommandKind.SetTarget, A = color, LoadA = load, StoreA = store, B = TargetId.None, Flag0 = true });

    /// <summary>Binds a colour target with its own depth buffer and the given actions for both.</summary>
    public void SetTarget(TargetId color, LoadAction colorLoad, StoreAction colorStore,
        LoadAction depthLoad, StoreAction depthStore) =>
        Commands.Add(new Command { Kind = CommandKind.SetTarget, A = color, LoadA = colorLoad, StoreA = colorStore, B = TargetId.None, LoadB = depthLoad, StoreB = depthStore });

    public void SetTarget(TargetId color, TargetId depth) =>
        SetTarget(color, LoadAction.Load, StoreAction.Store, depth, LoadAction.Load, StoreAction.Store);

    public void SetTarget(TargetId color, LoadAction colorLoad, StoreAction colorStore,
        TargetId depth, LoadAction depthLoad, StoreAction depthStore) =>
        Commands.Add(new Command { Kind = CommandKind.SetTarget, A = color, LoadA = colorLoad, StoreA = colorStore, B = depth, LoadB = depthLoad, StoreB = depthStore, Flag1 = true });

    public void ClearTarget(bool clearDepth, bool clearColor, Color color, float depth = 1f) =>
        Commands.Add(new Command { Kind = CommandKind.Clear, Flag0 = clearDepth, Flag1 = clearColor, Vector = color.ToVector4(), Matrix = new Matrix4x4 { M11 = depth } });

    public void GetTemporary(int propertyId, TextureDesc desc, FilterMode filter = FilterMode.Bilinear) =>
        Commands.Add(new Command { Kind = CommandKind.GetTemporary, Id = propertyId, Descriptor = desc, Filter = filter });

    public void ReleaseTemporary(int propertyId) => Commands.Add(new Command { Kind = CommandKind.ReleaseTemporary, Id = propertyId });

    /// <summary>Draws <paramref name="source"/> into <paramref name="dest"/> through a material pass ("_MainTex" is the source).</summary>
    public void Blit(TargetId source, TargetId dest, Material? material = null, int pass = 0) =>
        Commands.Add(new Command { Kind = CommandKind.Blit, A = source, B = dest, Material = material, Int0 = pass });

    public void SetGlobalFloat(int id, float v) => Commands.Add(new Command { Kind = CommandKind.SetGlobalFloat, Id = id, Vector = new Vector4(v, 0, 0, 0) });

    public void SetGlobalVector(int id, Vector4 v) => Commands.Add(new Command { Kind = CommandKind.SetGlobalVector, Id = id, Vector = v });

    public void SetGlobalColor(int id, Color c) => SetGlobalVector(id, c.ToVector4());

    public void SetGlobalMatrix(int id, Matrix4x4 m) => Commands.Add(new Command { Kind = CommandKind.SetGlobalMatrix, Id = id, Matrix = m });

    public void SetGlobalTexture(int id, TargetId texture) => Commands.Add(new Command { Kind = CommandKind.SetGlobalTexture, Id = id, A = texture });

    /// <summary>The array is read when the buffer executes, not copied now.</summary>
    public void SetGlobalVectorArray(int id, Vector4[] values) =>
        Commands.Add(new Command { Kind = CommandKind.SetGlobalVectorArray, Id = id, Vectors = values ?? throw new ArgumentNullException(nameof(values)) });

    /// <summary>The array is read when the buffer executes, not copied now.</summary>
    public void SetGlobalMatrixArray(int id, Matrix4x4[] values) =>
        Commands.Add(new Command { Kind = CommandKind.SetGlobalMatrixArray, Id = id, Ref = values ?? throw new ArgumentNullException(nameof(values)) });

    public void EnableKeyword(string keyword) => Commands.Add(new Command { Kind = CommandKind.EnableKeyword, Id = ShaderKeyword.GetId(keyword) });

    public void DisableKeyword(string keyword) => Commands.Add(new Command { Kind = CommandKind.DisableKeyword, Id = ShaderKeyword.GetId(keyword) });

    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection) =>
        Commands.Add(new Command { Kind = CommandKind.SetViewProjection, Matrix = view, Matrix2 = projection });

    public void SetViewport(Rect pixelRect) =>
        Commands.Add(new Command { Kind = CommandKind.SetViewport, Vector = new Vector4(pixelRect.X, pixelRect.Y, pixelRect.Width, pixelRect.Height) });

    public void SetScissor(Rect pixelRect) =>
        Commands.Add(new Command { Kind = CommandKind.Scissor, Flag0 = true, Vector = new Vector4(pixelRect.X, pixelRect.Y, pixelRect.Width, pixelRect.Height) });

    public void ClearScissor() => Commands.Add(new Command { Kind = CommandKind.Scissor, Flag0 = false });

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int pass = 0, PropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Commands.Add(new Command { Kind = CommandKind.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, Int0 = subMesh, Int1 = pass, Block = properties });
    }

    /// <summary>One instanced draw, a world matrix per instance; the array is read when the buffer executes.</summary>
    public void DrawInstanced(Mesh mesh, int subMesh, Material material, int pass, Matrix4x4[] matrices, int count, PropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        Commands.Add(new Command { Kind = CommandKind.DrawInstanced, Mesh = mesh, Material = material, Int0 = subMesh, Int1 = pass, Matrices = matrices, Id = Math.Min(count, matrices.Length), Block = properties });
    }

    /// <summary>Records a compute dispatch of a kernel; devices without compute skip it with one warning.</summary>
    public void DispatchCompute(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if ((uint)kernel >= (uint)shader.KernelCount)
            throw new ArgumentOutOfRangeException(nameof(kernel), $"{shader.Name} has no kernel {kernel}.");
        Commands.Add(new Command { Kind = CommandKind.Dispatch, Ref = shader.GetKernel(kernel), Int0 = groupsX, Int1 = groupsY, Id = groupsZ });
    }

    /// <summary>Binds a target (at a mip level, for image parameters) to a kernel parameter, resolved when the buffer executes.</summary>
    public void SetComputeTextureParam(ComputeShader shader, int kernel, int id, TargetId texture, int mip = 0)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Commands.Add(new Command { Kind = CommandKind.SetComputeTexture, Ref = shader.GetKernel(kernel), Id = id, A = texture, Int0 = mip });
    }

    public void SetComputeVectorParam(ComputeShader shader, int id, Vector4 v)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Commands.Add(new Command { Kind = CommandKind.SetComputeValue, Ref = shader, Id = id, Vector = v });
    }

    public void SetComputeFloatParam(ComputeShader shader, int id, float v) => SetComputeVectorParam(shader, id, new Vector4(v, 0, 0, 0));

    public void SetComputeIntParam(ComputeShader shader, int id, int v) => SetComputeVectorParam(shader, id, new Vector4(v, 0, 0, 0));

    public void SetComputeBufferParam(ComputeShader shader, int kernel, int id, GraphicsBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(shader);
        ArgumentNullException.ThrowIfNull(buffer);
        Commands.Add(new Command { Kind = CommandKind.SetComputeBuffer, Ref = shader.GetKernel(kernel), Ref2 = buffer, Id = id });
    }

    /// <summary>Binds a range of a buffer as the constant buffer every shader block of that name reads.</summary>
    public void SetGlobalConstantBuffer(GraphicsBuffer buffer, int id, int offset, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Commands.Add(new Command { Kind = CommandKind.SetGlobalBuffer, Ref = buffer, Id = id, Int0 = offset, Int1 = size });
    }

    /// <summary>Swaps front and back faces for the draws that follow (mirrored views).</summary>
    public void SetInvertCulling(bool invert) => Commands.Add(new Command { Kind = CommandKind.InvertCulling, Flag0 = invert });
}
