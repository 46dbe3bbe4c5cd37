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

    public static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }
}
