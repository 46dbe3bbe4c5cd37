using System.Diagnostics;
using Glimr;

namespace Game.Tests.Net;

/// <summary>The test thread acting as the main thread: it runs the scheduler's steps.</summary>
static class MainThread
{
    public static void Step() => SRPScheduler.Instance.Update();

    /// <summary>Steps until <paramref name="done"/> holds; false on time-out.</summary>
    public static bool StepUntil(Func<bool> done, int timeoutMs = 20000, int frameMs = 0)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                return false;
            Step();
            Thread.Sleep(frameMs);
        }
        return true;
    }

    /// <summary>Steps for a while so that late, unwanted events would show.</summary>
    public static void StepFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Step();
            Thread.Sleep(1);
        }
    }
}
