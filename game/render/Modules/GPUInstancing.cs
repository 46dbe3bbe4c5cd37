/*
 * Prepares and records the instanced draw of one batch. GPUInstances fills the fields and raises
 * isDirty, calls TryUpdate to build the constant buffer and property block when the flag is up,
 * then calls DrawForwardPass on every draw. Clear runs as its pool's callback and readies the
 * object for another batch.
 */
using System.Numerics;
using Vexa.Rendering;

namespace Glimr.Modules;

/// <summary>One baked batch: a mesh and material drawn once per frame for all of its world matrices.</summary>
public sealed class GPUInstancing
{
    public static readonly int CullModeId = Shader.PropertyId("_CullMode");
    public static readonly int InstancingPerDrawId = Shader.PropertyId("InstancingPerDraw");
    static readonly int lightmapId = Shader.PropertyId("vexa_Lightmap");
    /// <summary>
    /// Scratch list shared by all batches: it is refilled before each probe sampling, one position
    /// per matrix.
    /// </summary>
    public static readonly List<Vector3> postions = new();

    public Mesh? mesh;
    public Material? material;
    public Matrix4x4[] matrices = [];
    public int lightmapIndex = -1;
    public List<Vector4>? lightmapScaleOffset;
    public readonly PropertyBlock propertyBlock = new();
    public bool oddNegativeScaling;
    public GraphicsBuffer? computeBuffer;
    public bool isDirty = true;

    /// <summary>
    /// Drops the buffer because UpdateBuffer keeps any it finds, which would leave a reused object
    /// with the old batch's offsets. lightmapIndex and oddNegativeScaling stay as they are;
    /// AddInstancing overwrites both.
    /// </summary>
    public void Clear()
    {
        isDirty = true;
        propertyBlock.Clear();
        lightmapScaleOffset = null;
        computeBuffer?.Dispose();
        computeBuffer = null;
        mesh = null;
        material = null;
        matrices = [];
    }

    public void TryUpdate(LightmapData[] lightmaps)
    {
        if (!isDirty)
            return;
        isDirty = false;
        UpdateBuffer();
        UpdateMaterialProperty(lightmaps);
    }

    public void UpdateBuffer()
    {
        // A batch made dirty again by a lightmap change keeps its buffer; only the property block
        // is written again.
        if (computeBuffer != null)
            return;
        // One 16-byte Vector4 per entry and at least one: three offsets give 48 bytes, none gives
        // 16.
        int n = Math.Max(1, lightmapScaleOffset?.Count ?? 0);
        computeBuffer = new GraphicsBuffer(GraphicsBufferKind.Constant, 1, 16 * n);
        if (lightmapScaleOffset is { Count: > 0 } list)
        {
            var data = new Vector4[list.Count];
            list.CopyTo(data);
            computeBuffer.SetData(data);
        }
    }

    public void UpdateMaterialProperty(LightmapData[] lightmaps)
    {
        if (lightmapIndex >= 0 && lightmapIndex < lightmaps.Length && lightmaps[lightmapIndex].LightmapColor is { } color)
            propertyBlock.SetTexture(lightmapId, color);
        if (oddNegativeScaling)
            propertyBlock.SetFloat(CullModeId, 1);
        postions.Clear();
        for (int i = 0; i < matrices.Length; i++)
            postions.Add(matrices[i].Translation);
        LightProbeUtility.SampleLightProbe(postions, propertyBlock);
    }

    public void DrawForwardPass(PipelineContext context, CommandBuffer cmd)
    {
        var mat = material;
        var m = mesh;
        if (mat == null || m == null || !mat.IsAlive)
            return;
        int pass = mat.FindPass(ShaderPassName.Forward);
        if (pass < 0)
            pass = mat.FindPass(ShaderPassName.Forward_Mid);
        if (pass < 0)
            pass = mat.FindPass(ShaderPassName.Forward_Low);
        mat.EnableInstancing = true;
        // Set both ways because the keyword state carries over from the batch recorded before in
        // the same command buffer.
        if (lightmapIndex >= 0)
            cmd.EnableKeyword("LIGHTMAP_ON");
        else
            cmd.DisableKeyword("LIGHTMAP_ON");
        if (computeBuffer != null)
            cmd.SetGlobalConstantBuffer(computeBuffer, InstancingPerDrawId, 0, computeBuffer.SizeInBytes);
        cmd.DrawInstanced(m, 0, mat, pass, matrices, matrices.Length, propertyBlock);
    }
}
