using Vexa;

namespace Engine.Tests.Video;

/// <summary>Steps of the headless engine for tests that wait on work beside it (a decoder's threads, say).</summary>
public static class HeadlessSteps
{
    /// <summary>Steps frames of <paramref name="dt"/> seconds until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public static void StepUntil(Func<bool> done, float dt = 0.02f, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            HeadlessEngine.Step(1, dt);
            Thread.Sleep(2);
        }
        Assert.True(done(), "timed out");
    }
}
