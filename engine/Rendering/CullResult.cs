namespace Vexa.Rendering;

/// <summary>What one camera's culling found: visible renderers and lights. Reused by the context from camera to camera.</summary>
public sealed class CullResult
{
    internal readonly List<Renderer> Renderers = new();
    int[] lightIndexMap = new int[8];

    public List<VisibleLight> VisibleLights { get; } = new();

    public int VisibleRendererCount => Renderers.Count;

    public Renderer GetVisibleRenderer(int index) => Renderers[index];

    public Camera? Camera { get; internal set; }

    public CullParams Params { get; internal set; }

    /// <summary>Per visible light, the index shaders see it under in the additional-light arrays (-1: none).</summary>
    public int[] CopyLightIndexMap()
    {
        int n = VisibleLights.Count;
        var copy = new int[n];
        Array.Copy(lightIndexMap, copy, n);
        return copy;
    }

    /// <summary>The live map of the visible lights, changed in place (no copy).</summary>
    public Span<int> LightIndexMap => lightIndexMap.AsSpan(0, VisibleLights.Count);

    public void ReplaceLightIndexMap(int[] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (lightIndexMap.Length < map.Length)
            lightIndexMap = new int[map.Length];
        Array.Copy(map, lightIndexMap, map.Length);
    }

    internal void Reset()
    {
        Renderers.Clear();
        VisibleLights.Clear();
        Camera = null;
    }

    internal void ResetLightIndexMap()
    {
        int n = VisibleLights.Count;
        if (lightIndexMap.Length < n)
            lightIndexMap = new int[Math.Max(n, lightIndexMap.Length * 2)];
        for (int i = 0; i < n; i++)
            lightIndexMap[i] = i;
    }
}
