using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Global shader state: properties and keywords every draw can read, and the current view and projection.</summary>
public static class ShaderGlobals
{
    public static PropertySheet Properties { get; } = new();

    public static KeywordSet Keywords { get; } = new();

    /// <summary>Buffers bound under a block name (constant buffers every draw can read).</summary>
    public static Dictionary<int, BufferBinding> Buffers { get; } = new();

    public static Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;

    public static Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;

    public static Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    internal static void SetViewProjection(Matrix4x4 view, Matrix4x4 proj)
    {
        View = view;
        Projection = proj;
        ViewProjection = view * proj;
    }

    /// <summary>Forgets every global (tests, device change).</summary>
    public static void Reset()
    {
        Properties.Clear();
        Keywords.Clear();
        Buffers.Clear();
        SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
    }
}
