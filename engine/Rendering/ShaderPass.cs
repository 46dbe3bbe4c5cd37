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

    /// <summary>Material properties that set parts of the state per material ("ztest [_ZTest]" and the like); -1: fixed.</summary>
    internal int DepthTestProperty = -1;
    internal int ColorMaskProperty = -1;
    internal int StencilRefProperty = -1;
    internal int StencilCompareProperty = -1;
    internal int StencilPassProperty = -1;
    internal int StencilReadMaskProperty = -1;
    internal int StencilWriteMaskProperty = -1;

    /// <summary>The pass's state with the parts that follow material properties taken from <paramref name="material"/>.</summary>
    public RenderState StateFor(Material? material)
    {
        var s = State;
        if (material == null || (DepthTestProperty < 0 && ColorMaskProperty < 0 && StencilRefProperty < 0))
            return s;
        if (DepthTestProperty >= 0)
            s.DepthTest = (CompareOp)Math.Clamp((int)material.GetFloat(DepthTestProperty), 0, 8);
        if (ColorMaskProperty >= 0)
            s.ColorMask = (ColorMask)((int)material.GetFloat(ColorMaskProperty) & (int)ColorMask.All);
        if (StencilRefProperty >= 0)
        {
            // Compare "always" with keep and full masks is no stencil test at all.
            var compare = (CompareOp)Math.Clamp((int)material.GetFloat(StencilCompareProperty), 0, 8);
            var op = (StencilAction)Math.Clamp((int)material.GetFloat(StencilPassProperty), 0, 7);
            s.StencilTest = compare is not (CompareOp.Always or CompareOp.Disabled) || op != StencilAction.Keep;
            s.StencilCompare = compare == CompareOp.Disabled ? CompareOp.Always : compare;
            s.StencilRef = (int)material.GetFloat(StencilRefProperty) & 255;
            s.StencilPass = op;
            s.StencilReadMask = (int)material.GetFloat(StencilReadMaskProperty) & 255;
            s.StencilWriteMask = (int)material.GetFloat(StencilWriteMaskProperty) & 255;
        }
        return s;
    }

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
