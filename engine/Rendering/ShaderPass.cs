namespace Vexa.Rendering;

/// <summary>A named pass of a shader: its tag, fixed-function state, GLSL stages and the keywords it varies on.</summary>
public sealed class ShaderPass
{
    readonly Dictionary<ulong, ShaderVariant> variants = new();
    internal int[] KeywordIds = [];

    internal ShaderPass(Shader shader, string name)
    {
        Shader = shader;
        Name = name;
    }

    public Shader Shader { get; }

    public string Name { get; }

    /// <summary>The tag draws select this pass by; "SRPDefaultUnlit" when the pass names none.</summary>
    public PassTag Tag { get; internal set; }

    public RenderState State { get; internal set; } = RenderState.Default;

    public string VertexSource { get; internal set; } = string.Empty;

    public string FragmentSource { get; internal set; } = string.Empty;

    public string[] KeywordNames { get; internal set; } = [];

    /// <summary>Variants made so far (for tests and the frame statistics).</summary>
    public int VariantCount => variants.Count;

    /// <summary>The variant for the keywords on in the material or globally; made on first request and kept.</summary>
    public ShaderVariant GetVariant(KeywordSet? material, KeywordSet? global) => GetVariant(material, global, false);

    /// <summary>As above; an instanced variant reads its world matrix per instance ("INSTANCING_ON" is defined).</summary>
    public ShaderVariant GetVariant(KeywordSet? material, KeywordSet? global, bool instanced)
    {
        ulong key = instanced ? ShaderVariant.InstancedBit : 0;
        for (int i = 0; i < KeywordIds.Length; i++)
        {
            int id = KeywordIds[i];
            if ((material != null && material.IsEnabled(id)) || (global != null && global.IsEnabled(id)))
                key |= 1UL << i;
        }
        if (!variants.TryGetValue(key, out var v))
        {
            v = new ShaderVariant(this, key);
            variants[key] = v;
        }
        return v;
    }

    internal void ReleaseVariants(IRenderDevice? device)
    {
        foreach (var v in variants.Values)
        {
            if (v.Native != null)
                device?.ReleaseVariant(v);
            if (v.SkinnedTwin is { Native: not null } twin)
                device?.ReleaseVariant(twin);
        }
        variants.Clear();
    }
}
