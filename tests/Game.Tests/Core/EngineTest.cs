using Corvane;
using Vexa;

namespace Game.Tests.Core;

/// <summary>A started headless engine on a manual clock, shut down after each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 0.125f;

    protected EngineTest()
    {
        HeadlessEngine.Start();
        Scheduler.Clear();
    }

    protected static void Step(int frames = 1)
    {
        HeadlessEngine.Step(frames, Dt);
    }

    public virtual void Dispose()
    {
        HeadlessEngine.Stop();
        Scheduler.Clear();
        GC.SuppressFinalize(this);
    }
}
