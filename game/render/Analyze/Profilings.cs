using Vexa;

namespace Glimr.Analyze;

/// <summary>
/// The pipeline's named profiling samples, filtered by a level: a level above <see cref="maxProfillingLevel"/> costs
/// one comparison. Samplers are kept per name and reused, so a name opened several times at once has as many
/// samplers as are open together, and none is made after the first frame that used it. Calls pair and nest:
/// <see cref="End"/> closes the most recently opened sampler.
/// </summary>
public static class Profilings
{
    public const string SamplerPrefix = "Inl_";

    public static ProfilingLevel maxProfillingLevel;
    public static readonly Dictionary<string, Stack<ProfilingSampler>> freeSampleDic = new(StringComparer.Ordinal);
    public static readonly Stack<ProfilingSampler> samplingStatck = new();

    /// <summary>Samplers open now (a frame that failed halfway leaves some; see <see cref="CloseOpenSamples"/>).</summary>
    public static int OpenSamples => samplingStatck.Count;

    public static void Begin(string name, ProfilingLevel level)
    {
        if (level > maxProfillingLevel)
            return;
        if (!freeSampleDic.TryGetValue(name, out var idle))
        {
            idle = new Stack<ProfilingSampler>();
            freeSampleDic.Add(name, idle);
        }
        var sampler = idle.Count > 0 ? idle.Pop() : new ProfilingSampler(SamplerPrefix + name);
        sampler.Begin();
        samplingStatck.Push(sampler);
    }

    public static void End(string name, ProfilingLevel level)
    {
        if (level > maxProfillingLevel || samplingStatck.Count == 0)
            return;
        if (!freeSampleDic.TryGetValue(name, out var idle))
        {
            Log.Error("[ProfilingSamplers] 提供的名字不匹配");
            return;
        }
        var sampler = samplingStatck.Pop();
        sampler.End();
        idle.Push(sampler);
    }

    /// <summary>Ends every open sample and gives each back to its own name (after a frame was abandoned halfway).</summary>
    public static void CloseOpenSamples()
    {
        while (samplingStatck.Count > 0)
        {
            var sampler = samplingStatck.Pop();
            sampler.End();
            if (freeSampleDic.TryGetValue(sampler.Name.Substring(SamplerPrefix.Length), out var idle))
                idle.Push(sampler);
        }
    }
}
