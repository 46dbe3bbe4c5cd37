namespace Vexa.Rendering;

/// <summary>One compiled form of a pass: the pass's keywords that were on when it was first needed.</summary>
public sealed class ShaderVariant
{
    internal ShaderVariant(ShaderPass pass, ulong key, bool skinned = false)
    {
        Pass = pass;
        Key = key;
        IsSkinned = skinned;
        var list = new List<string>();
        for (int i = 0; i < pass.KeywordNames.Length; i++)
            if ((key & (1UL << i)) != 0)
                list.Add(pass.KeywordNames[i]);
        if (skinned)
            list.Add(ShaderPrelude.SkinnedKeyword);
        Keywords = list.ToArray();
    }

    /// <summary>Key bit of instanced variants (the pass's keywords use the bits below it).</summary>
    internal const ulong InstancedBit = 1UL << 63;

    /// <summary>True for the twin that skins its vertices by bone matrices.</summary>
    public bool IsSkinned { get; }

    internal ShaderVariant? SkinnedTwin;

    /// <summary>The same keywords for skinned renderers; made on first request and kept.</summary>
    public ShaderVariant Skinned => IsSkinned ? this : SkinnedTwin ??= new ShaderVariant(Pass, Key, skinned: true);

    public ShaderPass Pass { get; }

    /// <summary>Draws of this variant give each instance its own world matrix.</summary>
    public bool Instanced => (Key & InstancedBit) != 0;

    /// <summary>Bit i set = the pass's i-th keyword is defined.</summary>
    public ulong Key { get; }

    public string[] Keywords { get; }

    /// <summary>True once the device accepted the program; false after a failed compile (then it is never retried).</summary>
    public bool IsValid { get; internal set; }

    internal bool Attempted;

    internal object? Native;

    /// <summary>Full source of a stage with the engine prelude and keyword defines, as the device compiles it.</summary>
    public string BuildSource(bool vertex, string version)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("#version ").Append(version).Append('\n');
        foreach (var k in Keywords)
            sb.Append("#define ").Append(k).Append(" 1\n");
        if (Instanced)
            sb.Append("#define INSTANCING_ON 1\n");
        sb.Append(vertex ? "#define VX_VERTEX 1\n" : "#define VX_FRAGMENT 1\n");
        sb.Append(ShaderPrelude.Common);
        if (vertex)
            sb.Append(ShaderPrelude.VertexInputs);
        if (Pass.Shader.Common.Length > 0)
            sb.Append(Pass.Shader.Common).Append('\n');
        sb.Append(vertex ? Pass.VertexSource : Pass.FragmentSource);
        return sb.ToString();
    }
}
