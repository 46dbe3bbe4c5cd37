using System.Diagnostics;

namespace Vexa.Bench;

/// <summary>Per-call timings and their median, shared by the frame benchmarks.</summary>
public static class BenchClock
{
    public static List<double> Time(Action frame, int n)
    {
        var list = new List<double>(n);
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            frame();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }

    /// <summary>
    /// Times <paramref name="ours"/> and <paramref name="reference"/> in alternating rounds of frames, so that drift of
    /// the machine (other work, clocks) hits both alike.
    /// </summary>
    public static (List<double> Ours, List<double> Reference) Alternate(Action ours, Action reference, int frames, int rounds = 4)
    {
        var a = new List<double>(frames);
        var b = new List<double>(frames);
        for (int round = 0; round < rounds; round++)
        {
            a.AddRange(Time(ours, frames / rounds));
            b.AddRange(Time(reference, frames / rounds));
        }
        return (a, b);
    }

    /// <summary>Runs both a few times first (shader variants, buffers, the JIT), alternating.</summary>
    public static void WarmUp(Action ours, Action reference, int frames = 10)
    {
        for (int i = 0; i < frames; i++)
        {
            ours();
            reference();
        }
    }

    /// <summary>Managed bytes one call of <paramref name="frame"/> allocates on this thread, over <paramref name="n"/> calls.</summary>
    public static long AllocatedPerCall(Action frame, int n = 20)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
            frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    }

    /// <summary>Renderer draws the render context issued during one call of <paramref name="frame"/>.</summary>
    public static long DrawsOf(Action frame)
    {
        long before = Vexa.Rendering.RenderLoop.Context!.RendererDrawCount;
        frame();
        return Vexa.Rendering.RenderLoop.Context.RendererDrawCount - before;
    }

    public static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }
}
