using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Everything the device needs for one mesh draw.</summary>
public struct DrawCall
{
    public Mesh Mesh;
    public int SubMesh;
    public ShaderVariant Variant;
    public RenderState State;
    public Material Material;
    public PropertySheet? Block;
    public Matrix4x4 ObjectToWorld;
    public int InstanceCount;

    /// <summary>World matrices of an instanced draw (the first <see cref="InstanceCount"/>), one per instance; null otherwise.</summary>
    public Matrix4x4[]? Instances;

    /// <summary>Skinned draws: three rows of each bone's matrix into the renderer's space, for the vertex stage.</summary>
    public Vector4[]? Bones;

    public int BoneCount;

    /// <summary>Who asked for the draw (a renderer's object name, or a command buffer's name); kept by the null device.</summary>
    public string Source;

    public int Queue;
}
