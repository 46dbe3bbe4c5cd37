namespace Vexa.Rendering;

/// <summary>
/// Shader variants to compile ahead of their first draw: a loading step warms them, so that the frame that first
/// draws with them does not stall on the compile. Each entry names a shader and the keywords of one variant.
/// </summary>
public sealed class ShaderVariantCollection : VexaObject
{
    readonly List<(Shader Shader, string[] Keywords)> entries = new();

    /// <summary>Variants listed.</summary>
    public int Count => entries.Count;

    /// <summary>Lists the variant of <paramref name="shader"/> with <paramref name="keywords"/> on (every pass of it).</summary>
    public void Add(Shader shader, params string[] keywords)
    {
        ArgumentNullException.ThrowIfNull(shader);
        ArgumentNullException.ThrowIfNull(keywords);
        entries.Add((shader, (string[])keywords.Clone()));
    }

    /// <summary>
    /// Makes every listed variant of <paramref name="shader"/>, in each of its passes, and compiles it on
    /// <paramref name="device"/> (the installed device by default; without one the variants wait for their first
    /// draw); returns how many programs the device accepted.
    /// </summary>
    public int WarmUp(Shader shader, IRenderDevice? device = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        device ??= RenderLoop.Device;
        int compiled = 0;
        var keywords = new KeywordSet();
        foreach (var (listed, names) in entries)
        {
            if (!ReferenceEquals(listed, shader))
                continue;
            keywords.Clear();
            foreach (string name in names)
                keywords.Set(ShaderKeyword.GetId(name), true);
            for (int p = 0; p < shader.PassCount; p++)
            {
                var variant = shader.GetPass(p).GetVariant(keywords, null);
                if (device != null && device.PrepareVariant(variant))
                    compiled++;
            }
        }
        return compiled;
    }
}
