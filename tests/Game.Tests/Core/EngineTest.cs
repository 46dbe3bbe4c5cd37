using Corvane;
using Vexa;

namespace Game.Tests.Core;

/// <summary>A started headless engine on a manual clock, shut down after each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 0.125f;

    protected EngineTest()
    {
        Time.ManualClock = true;
        Engine.Start();
        Scheduler.Clear();
    }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Dt);
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        Scheduler.Clear();
        Time.ManualClock = false;
        GC.SuppressFinalize(this);
    }
}
